using CraneHaul.Autoplay;
using CraneHaul.Engine.Input;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot's frame (look, decide, press) allocates nothing once it is under way.</summary>
public sealed class PilotAllocationTests
{
    [Theory]
    [InlineData((int)LoadStep.Approach)]
    [InlineData((int)LoadStep.Carry)]
    [InlineData((int)LoadStep.Lower)]
    public void Its_frames_allocate_nothing(int stepNumber)
    {
        var step = (LoadStep)stepNumber;
        using var h = new GameHarness(prepare: StoredLevel.At(12));
        Autopilot pilot = Autopilot.Install(h.Runtime);
        Assert.True(h.StepUntil(() => pilot.Brain.Loading.Step == step, 60 * 60));

        // The same frame's reading again and again: the pilot's own work, without the game's.
        var state = new InputState();
        for (int i = 0; i < 3; i++)
        {
            pilot.Sample(state);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            pilot.Sample(state);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Choosing_the_next_block_allocates_nothing()
    {
        using var h = new GameHarness(prepare: StoredLevel.At(12));
        Autopilot pilot = Autopilot.Install(h.Runtime);
        Assert.True(h.StepUntil(() => pilot.Brain.Loading.Step == LoadStep.Settle, 60 * 60));
        Assert.True(h.StepUntil(() => pilot.Brain.Loading.Step == LoadStep.Choose, 60 * 10));

        // Choosing plans on paper every frame until the dropped block counts and nothing moves.
        var state = new InputState();
        pilot.Sample(state);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20 && pilot.Brain.Loading.Step == LoadStep.Choose; i++)
        {
            pilot.Sample(state);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
