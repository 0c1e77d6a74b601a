/*
 * Gives tests a component whose life can be watched and steered. Creation, first frame, frame and
 * destruction are written to a static journal, while physics steps go to counters on the instance.
 * Callbacks let a test act inside a hook.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests.Core;

/// <summary>Records every hook it gets into a shared journal, as "name:hook".</summary>
public class Probe : Component
{
    /// <summary>
    /// Static, so it outlives worlds and tests; a test comparing its whole content must clear it
    /// first.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string Label = "probe";

    /// <summary>
    /// Runs after the journal entry, so the entry is there even if the callback throws.
    /// </summary>
    public Action<Probe>? WhenCreated;

    public Action<Probe>? EveryFrame;

    public float LastStepDelta;

    public int Steps;

    protected internal override void OnCreated()
    {
        Journal.Add(Label + ":created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnFirstFrame() => Journal.Add(Label + ":first");

    protected internal override void OnFrame()
    {
        Journal.Add(Label + ":frame");
        EveryFrame?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        // Inside a physics step the delta is the step's length, not the frame's.
        LastStepDelta = Time.DeltaTime;
    }

    protected internal override void OnDestroyed() => Journal.Add(Label + ":destroyed");
}
