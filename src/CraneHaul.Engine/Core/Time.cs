namespace CraneHaul.Engine.Core;

/// <summary>The current runtime's clock.</summary>
public static class Time
{
    /// <summary>Frame time; the step length during physics steps and contact and trigger hooks.</summary>
    public static float DeltaTime => Runtime.Current?.DeltaTime ?? 0f;

    public static float FixedDeltaTime => Runtime.Current?.FixedStep ?? 0.02f;

    /// <summary>Seconds since the program started, constant within a frame.</summary>
    public static float GameTime => Runtime.Current?.GameTime ?? 0f;

    public static int FrameCount => Runtime.Current?.FrameCount ?? 0;

    /// <summary>The runtime's pause: game time stands still while it is set.</summary>
    public static bool Paused
    {
        get => Runtime.Current?.Paused ?? false;
        set
        {
            if (Runtime.Current is not null)
            {
                Runtime.Current.Paused = value;
            }
        }
    }

    public static int TargetFrameRate
    {
        get => Runtime.Current?.TargetFrameRate ?? -1;
        set
        {
            if (Runtime.Current is not null)
            {
                Runtime.Current.TargetFrameRate = value;
            }
        }
    }
}
