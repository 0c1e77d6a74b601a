using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;

namespace CraneHaul.Engine.Hosting;

/// <summary>
/// Runs the game without a window: a simulated clock of 1/60 s a frame, scripted input, as fast as the
/// machine goes.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private static readonly List<Action> s_SharedResets = new();

    /// <summary>Names a process-wide cache (loaded game data, for example) that <see cref="ResetShared"/> clears.</summary>
    public static void OnResetShared(Action reset)
    {
        lock (s_SharedResets)
        {
            if (!s_SharedResets.Contains(reset))
            {
                s_SharedResets.Add(reset);
            }
        }
    }

    /// <summary>
    /// Clears every process-wide cache registered with <see cref="OnResetShared"/>, so a run that starts after
    /// another in the same process (a test) begins as a fresh process would.
    /// </summary>
    public static void ResetShared()
    {
        Action[] resets;
        lock (s_SharedResets)
        {
            resets = s_SharedResets.ToArray();
        }

        foreach (Action reset in resets)
        {
            reset();
        }
    }

    public HeadlessHost(RuntimeOptions? options = null)
        : this(new Runtime(options))
    {
    }

    /// <summary>Drives a runtime made elsewhere; its input becomes this host's script, and it draws to nothing unless it has a renderer.</summary>
    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        Input = new ScriptedInput();
        Runtime.InputSource = Input;
        if (Runtime.Renderer is null)
        {
            NullRenderer = new NullRenderer();
            Runtime.Renderer = NullRenderer;
        }
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    /// <summary>The draw-side work of each frame without a window; null when the runtime came with its own renderer.</summary>
    public NullRenderer? NullRenderer { get; }

    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Loads the first scene at once (before any frame).</summary>
    public void Start(int buildIndex)
    {
        SceneDefinition scene = Runtime.FindScene(buildIndex)
            ?? throw new ArgumentException("There is no scene with build index " + buildIndex, nameof(buildIndex));
        Runtime.LoadNow(scene);
    }

    public void Start(string name)
    {
        SceneDefinition scene = Runtime.FindScene(name)
            ?? throw new ArgumentException("There is no scene named " + name, nameof(name));
        Runtime.LoadNow(scene);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.RunFrame(FrameTime);
        }

        return condition();
    }

    public void Shutdown() => Runtime.Shutdown();
}
