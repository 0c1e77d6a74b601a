using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Plays the runtime in a resizable window: real frame time, the window's input, drawing at the end of
/// every frame. Esc and the close button quit cleanly (the caller then shuts the runtime down).
/// </summary>
public sealed class WindowHost : IRenderer, IDisposable
{
    private readonly WindowOptions m_Options;
    private readonly SceneRenderer m_Scene;
    private readonly UiRenderer m_Ui;
    /// <summary>How long a minimised window sleeps between looks at its events.</summary>
    private const int MinimisedWaitMs = 50;

    private readonly FrameClock m_Clock = new();
    private readonly RenderStageTimer m_Stages = new();
    private readonly RaylibInput m_Input;
    private readonly Action m_Poll;
    private bool m_Borderless;
    private bool m_Waiting;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        Runtime = runtime;
        m_Options = options;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(x11) && X11Probe.Problem(x11) is string problem)
        {
            throw new WindowUnavailableException(problem);
        }

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // No multisampling: under a software renderer it costs as much as the whole scene.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new WindowUnavailableException("The game window could not be opened on display '" + display + "'.");
        }

        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        m_Scene = new SceneRenderer(m_Stages);
        m_Ui = new UiRenderer();
        m_Scene.DrawInWorld = m_Ui.DrawWorldCanvases;
        m_Input = new RaylibInput();
        m_Poll = m_Input.Poll;
        runtime.InputSource = m_Input;
        runtime.QuitOnEscape = true;
        runtime.Renderer = this;
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Times the drawing stage by stage (<see cref="DrawStageSummary"/>). Each stage then waits for GL to
    /// finish, which costs a little of the overlap a frame would otherwise have: for measuring only.
    /// </summary>
    public bool TimeDrawStages
    {
        get => m_Stages.Enabled;
        set => m_Stages.Enabled = value;
    }

    /// <summary>Average milliseconds a frame spent in <paramref name="stage"/> since the last reset.</summary>
    public double DrawStageMs(RenderStage stage) => m_Stages.AverageMs(stage);

    /// <summary>The stage averages since the last reset, in one line.</summary>
    public string DrawStageSummary() => m_Stages.Summary();

    public void ResetDrawStages() => m_Stages.Reset();

    public string? ScreenshotWritten { get; private set; }

    /// <summary>Called after every drawn frame, with the picture still on screen (screenshots on change).</summary>
    public Action? AfterDraw { get; set; }

    /// <summary>Whether a window could be opened here at all (a display is reachable).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Runs frames until the window closes, Esc, a quit request or the frame limit.</summary>
    public void Run()
    {
        // The frame clock paces the frames itself, so it can tell the frame's work apart from the wait.
        RL.SetTargetFPS(0);
        while (!RL.WindowShouldClose() && !Runtime.QuitRequested)
        {
            if (HasNoSize())
            {
                // Minimised: there is nothing to lay the canvas out in or draw to, so the game waits,
                // taking in the window's events, until the window is back.
                if (!m_Waiting)
                {
                    m_Waiting = true;
                    Log.Info("The window is minimised: the game waits until it is shown again");
                }

                m_Poll();
                Thread.Sleep(MinimisedWaitMs);
                continue;
            }

            m_Waiting = false;

            m_Clock.BeginFrame();
            Runtime.RunFrame(RL.GetFrameTime());
            if (Runtime.Input.GetKeyDown(Input.Key.F11))
            {
                ToggleFullScreen();
            }

            m_Clock.EndFrame(Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : 60, m_Poll);
            if (m_Options.MaxFrames > 0 && Runtime.FrameCount >= m_Options.MaxFrames)
            {
                break;
            }

            if (m_Options.ScreenshotFile is not null && ScreenshotWritten is not null)
            {
                break;
            }
        }

        if (m_Clock.MeasuredFrames > 0)
        {
            Log.Info(m_Clock.Summary());
        }

        if (m_Stages.Enabled && m_Stages.Frames > 0)
        {
            Log.Info(m_Stages.Summary());
        }
    }

    public void Draw(Runtime runtime)
    {
        if (HasNoSize())
        {
            return;
        }

        RL.BeginDrawing();
        m_Stages.BeginFrame();
        m_Scene.Draw();
        m_Ui.Draw(runtime);
        m_Stages.Mark(RenderStage.ScreenUi);
        RL.EndDrawing();
        m_Stages.Mark(RenderStage.Swap);

        if (m_Options.ScreenshotFile is not null && ScreenshotWritten is null && runtime.FrameCount >= m_Options.ScreenshotFrame)
        {
            ScreenshotWritten = SaveScreenshot(m_Options.ScreenshotFile) ?? "";
        }

        AfterDraw?.Invoke();
    }

    public void Dispose()
    {
        m_Input.Dispose();
        m_Scene.Dispose();
        m_Ui.Dispose();
        if (RL.IsWindowReady())
        {
            RL.CloseWindow();
        }
    }

    private static bool HasNoSize() => RL.IsWindowMinimized() || RL.GetScreenWidth() <= 0 || RL.GetScreenHeight() <= 0;

    /// <summary>
    /// Full screen as a borderless window the size of the monitor: the window's own size changes, so the
    /// canvas is laid out for it and the pointer keeps matching what is drawn. (Exclusive full screen keeps
    /// the old size inside a bigger framebuffer where the display cannot change its mode.)
    /// </summary>
    private void ToggleFullScreen()
    {
        RL.ToggleBorderlessWindowed();
        m_Borderless = !m_Borderless;
        Log.Info(m_Borderless ? "Full screen on (F11 again to leave it)" : "Full screen off");
    }

    /// <summary>Saves the picture on screen as PNG; the full path, or null (logged) when it could not be written.</summary>
    public string? SaveScreenshot(string file)
    {
        string full = Path.GetFullPath(file);
        Raylib_cs.Image image = RL.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (RL.ExportImage(image, full))
            {
                Log.Info("Screenshot saved to " + full);
                return full;
            }

            Log.Error("The screenshot could not be saved to " + full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The screenshot could not be saved to " + full + ": " + e.Message);
            return null;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
