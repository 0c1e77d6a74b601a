/*
 * Checks that HeadlessHost keeps one entry for a reset callback registered twice, so two resets
 * take the static counter to 1 and 2, not 2 and 4.
 */
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Engine.Tests.Hosting;

public class SharedResetTests
{
    private static int s_Resets;

    private static void CountReset() => s_Resets++;

    [Fact]
    public void A_cache_registered_twice_is_cleared_once_per_reset()
    {
        s_Resets = 0;
        HeadlessHost.OnResetShared(CountReset);
        HeadlessHost.OnResetShared(CountReset);
        HeadlessHost.ResetShared();
        Assert.Equal(1, s_Resets);
        HeadlessHost.ResetShared();
        Assert.Equal(2, s_Resets);
    }
}
