/*
 * Checks that game time stays exact over long runs, that timed waits end on the expected frame and
 * that unusable physics steps are refused. Each test builds its own headless world, advances it by
 * whole frames and reads the runtime's counters afterwards.
 */
using System.Collections;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Core;

public class ClockTests
{
    [Fact]
    public void A_long_run_of_sixtieth_second_frames_keeps_its_game_time()
    {
        using var world = new TestWorld();
        world.Step(100_000);

        // 100,000 frames of 1/60 s make 1666.67 s; a float total summed frame by frame would drift
        // from that.
        Assert.Equal(1666.67, Math.Round(world.Runtime.PreciseGameTime, 2));
        Assert.Equal(1666.67f, world.Runtime.GameTime, 0.01f);
    }

    [Theory]
    [InlineData(0, 6, 0.1f)]
    [InlineData(0, 60, 1f)]
    [InlineData(3, 3, 0.05f)]
    [InlineData(8, 6, 0.1f)]
    [InlineData(90_000, 6, 0.1f)]
    [InlineData(90_000, 30, 0.5f)]
    [InlineData(90_000, 60, 1f)]
    public void A_wait_of_whole_frames_ends_on_that_frame(int framesBefore, int frames, float seconds)
    {
        // Stays -1 if the routine never wakes, which no expected frame number can match.
        int resumedAt = -1;
        IEnumerator Sleeper()
        {
            yield return new WaitSeconds(seconds);
            resumedAt = Time.FrameCount;
        }

        using var world = new TestWorld(_ => new GameObject("sleeper").AddComponent<Probe>());
        // 90,000 frames put the clock at 1500 s, where neighbouring floats lie about 0.0001 s
        // apart, enough to make a wait miss its frame.
        world.Step(framesBefore);
        int startedAt = Time.FrameCount;
        Objects.FindFirst<Probe>()!.StartRoutine(Sleeper());
        // Two frames more than needed, so a late wake is recorded with its real frame.
        world.Step(frames + 2);

        Assert.Equal(startedAt + frames, resumedAt);
    }

    [Theory]
    [InlineData(-1e-9f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_physics_step_that_could_never_end_a_frame_is_refused(float step)
    {
        using var world = new TestWorld();
        // A valid value first, so the later check shows that a refused value leaves the previous
        // one in place.
        world.Runtime.FixedStep = 0.01f;

        world.Runtime.FixedStep = step;
        world.Step(3);

        Assert.Equal(0.01f, world.Runtime.FixedStep);
        Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.Contains("physics step"));
        Assert.Equal(3, world.Runtime.FrameCount);
    }
}
