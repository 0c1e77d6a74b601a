using System.Numerics;
using CraneHaul.Bench;

namespace CraneHaul.Game.Tests.Reliability;

/// <summary>The whole game played by random input in windows of odd shapes, down to a minimised one.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(100, 100)]
    [InlineData(4000, 300)]
    [InlineData(300, 4000)]
    [InlineData(0, 0)]
    public void Odd_window_sizes_break_nothing(int width, int height)
    {
        var monkey = new Monkey(21) { ScreenSize = new Vector2(width, height) };

        MonkeyResult result = monkey.Run(3000);

        Assert.True(result.Clean, result.FirstProblem);
        Assert.True(result.SawPhase(GamePhase.GAME), "the monkey never got past the menu");
    }
}
