/*
 * Pins the number results of IntPower and Remap, including negative powers, overflow and values
 * outside the input range.
 */
using CustomPackages;

namespace CraneHaul.Game.Tests.Util;

public class ArithmeticTests
{
    /// <summary>
    /// 2 to the power -1 is 0.5 and truncates to 0, while 2 to the power 31 is one above
    /// int.MaxValue and is expected to stop there.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 1024)]
    [InlineData(2, -1, 0)]
    [InlineData(-1, -3, -1)]
    [InlineData(7, 0, 1)]
    [InlineData(-2, 3, -8)]
    [InlineData(10, 9, 1000000000)]
    [InlineData(2, 31, int.MaxValue)]
    public void IntPower_truncates_the_double_result(int value, int power, int expected)
    {
        Assert.Equal(expected, Arithmetic.IntPower(value, power));
    }

    /// <summary>
    /// An input of 20 on 0 to 10 lies at twice the range, giving 100 + 2 * 100 = 300. A reversed
    /// output range works too: 2.5 gives 200 - 0.25 * 100 = 175.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(20f, 0f, 10f, 100f, 200f, 300f)]
    [InlineData(-10f, 0f, 10f, 100f, 200f, 0f)]
    [InlineData(2.5f, 0f, 10f, 200f, 100f, 175f)]
    [InlineData(1f, 1f, 3f, -1f, 1f, -1f)]
    public void Remap_is_linear_and_unclamped(float value, float minIn, float maxIn, float minOut, float maxOut, float expected)
    {
        Assert.Equal(expected, Arithmetic.Remap(value, minIn, maxIn, minOut, maxOut), 4);
    }
}
