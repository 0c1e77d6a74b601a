/*
 * Checks that the harness turns hidden trouble into failed tests: an exception thrown in a
 * component's hook comes out of Step, and a logged error comes out of Dispose unless AllowErrors
 * is set.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Flow;

public sealed class HarnessTests
{
    [Fact]
    public void A_hook_that_throws_after_its_work_fails_the_test()
    {
        using var game = new GameHarness();
        var hook = new GameObject("thrower").AddComponent<HookThatThrows>();

        var e = Assert.Throws<InvalidOperationException>(() => game.Step(2));
        Assert.Equal("thrown after its work", e.Message);
        Assert.Equal(1, hook.Frames);
        // Destroyed so that the last Step and the closing Dispose run without the throwing hook.
        Objects.Destroy(hook);
        game.Step();
    }

    [Fact]
    public void An_error_in_the_log_fails_the_test_unless_it_was_expected()
    {
        // Declared without using, because Dispose is the call under test and has to throw here.
        var game = new GameHarness();
        Log.Error("something broke");
        Assert.Contains("something broke", Assert.ThrowsAny<Exception>(game.Dispose).Message);

        using var expecting = new GameHarness { AllowErrors = true };
        Log.Error("a damaged file, as the test meant");
    }
}
