namespace CraneHaul.Engine.Raylib;

/// <summary>The parts of the window's drawing that <see cref="RenderStageTimer"/> keeps apart, in drawing order.</summary>
public enum RenderStage
{
    /// <summary>Sorting out the frame: the render queue, static batches merged, the matrices.</summary>
    Queue,

    /// <summary>The sun's shadow map.</summary>
    Shadows,

    /// <summary>The sky gradient behind the scene.</summary>
    Sky,

    /// <summary>Lit opaque surfaces, static batches included.</summary>
    Opaque,

    /// <summary>Particle blocks.</summary>
    Particles,

    /// <summary>World-space canvases such as the results board.</summary>
    WorldUi,

    /// <summary>See-through surfaces.</summary>
    Transparent,

    /// <summary>The edge-smoothed copy of the 3D image to the screen.</summary>
    Smoothing,

    /// <summary>Screen-space canvases and the overlay.</summary>
    ScreenUi,

    /// <summary>Handing the finished picture to the window.</summary>
    Swap,

    Count,
}
