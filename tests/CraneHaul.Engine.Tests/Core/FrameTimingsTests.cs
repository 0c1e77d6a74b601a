/*
 * Checks that time and allocated bytes land in the stage that caused them. A probe's frame hook
 * produces a known cost, the world steps a few frames, and the timings are read back per stage.
 * The counters are reset after a first step, so start-up and first-call costs stay out of the
 * measured frames.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Core;

/// <summary>The runtime books each part of a frame to its own stage.</summary>
public sealed class FrameTimingsTests
{
    private const int SleepMs = 15;

    [Fact]
    public void Time_spent_in_a_frame_hook_is_booked_to_the_frame_hooks_and_a_reset_starts_again()
    {
        using var world = new TestWorld(_ =>
        {
            Probe p = new GameObject("Slow").AddComponent<Probe>();
            p.EveryFrame = _ => Thread.Sleep(SleepMs);
        });
        world.Step();
        world.Runtime.Timings.Reset();

        world.Step(3);

        FrameTimings timings = world.Runtime.Timings;
        Assert.Equal(3, timings.Frames);
        // Three sleeps of 15 ms give 45 ms; one millisecond is allowed for timer rounding, so 44
        // passes.
        Assert.True(timings.Milliseconds(FrameStage.FrameHooks) >= 3 * SleepMs - 1, timings.Milliseconds(FrameStage.FrameHooks) + " ms in frame hooks");
        Assert.True(timings.TotalMilliseconds >= timings.Milliseconds(FrameStage.FrameHooks));
        Assert.True(timings.Milliseconds(FrameStage.Solver) > 0, "the solver ran but was not booked");

        // A reset has to clear the frame count as well as the booked time.
        timings.Reset();
        Assert.Equal(0, timings.Frames);
        Assert.Equal(0, timings.TotalMilliseconds);
    }

    [Fact]
    public void Bytes_a_hook_allocates_are_booked_to_its_stage()
    {
        using var world = new TestWorld(_ =>
        {
            Probe p = new GameObject("Allocating").AddComponent<Probe>();
            // 1000 UTF-16 characters take at least 2000 bytes, so four frames must book 8000 or
            // more.
            p.EveryFrame = probe => probe.Label = new string('x', 1000);
        });
        world.Step();
        world.Runtime.Timings.Reset();

        world.Step(4);

        FrameTimings timings = world.Runtime.Timings;
        Assert.True(timings.Bytes(FrameStage.FrameHooks) >= 4 * 2000, timings.Bytes(FrameStage.FrameHooks) + " bytes in frame hooks");
        // No routine is started here, so bytes booked to that stage would have leaked from another
        // one.
        Assert.Equal(0, timings.Bytes(FrameStage.Routines));
    }
}
