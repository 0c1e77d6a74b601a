using CraneHaul.Bench;

namespace CraneHaul.Game.Tests.Reliability;

/// <summary>A few thousand frames of random presses, drags and key taps on the whole game, pilot off.</summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_input_breaks_nothing_and_results_lead_back_to_the_menu(int seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        var monkey = new Monkey(seed) { DataDir = dataDir, EndAttemptAfter = 600 };

        MonkeyResult result;
        try
        {
            result = monkey.Run(4000);
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, true);
            }
        }

        Assert.True(result.Clean, result.FirstProblem);
        Assert.Equal(0, result.Exceptions);
        Assert.Equal(0, result.NonFinite);
        Assert.Equal(0, result.Errors);
        // The last result may fall at the end of the run, before its continue.
        Assert.True(result.BackToMenu >= result.Results - 1, result.BackToMenu + " of " + result.Results + " results led back to the menu");
        Assert.True(result.SawPhase(GamePhase.MAIN_MENU));
        Assert.True(result.SawPhase(GamePhase.GAME), "the monkey never got past the menu");
        Assert.True(result.SawPhase(GamePhase.SUCCESS) && result.SawPhase(GamePhase.FAILURE), "a result view never got random input");
    }
}
