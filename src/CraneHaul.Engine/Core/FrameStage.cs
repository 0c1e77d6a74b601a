namespace CraneHaul.Engine.Core;

/// <summary>The parts of a frame the runtime keeps time for, in the order a frame runs them.</summary>
public enum FrameStage
{
    /// <summary>Sampling the input source.</summary>
    Input,

    /// <summary>First-frame hooks of new components.</summary>
    FirstFrame,

    /// <summary>Bringing bodies to the scene's poses and the scene back to the bodies', triggers found.</summary>
    PhysicsSync,

    /// <summary>The physics-step hooks.</summary>
    PhysicsHooks,

    /// <summary>The rigid-body solver itself.</summary>
    Solver,

    /// <summary>Contact and trigger hooks.</summary>
    Contacts,

    /// <summary>Per-frame hooks.</summary>
    FrameHooks,

    /// <summary>Frame routines.</summary>
    Routines,

    /// <summary>Animators, clicks and key bindings of the interface.</summary>
    Ui,

    /// <summary>Deferred destroys and their hooks.</summary>
    Destroys,

    /// <summary>A scene load at the end of the frame.</summary>
    SceneLoad,

    /// <summary>The renderer: queue, layout and, with a window, the draw calls and the buffer swap.</summary>
    Draw,

    Count,
}
