using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;

namespace CraneHaul.Bench;

/// <summary>
/// Random input on the whole game, no pilot: pointer presses, drags, releases and quick taps, and taps
/// or holds of the keys a player may press (never Esc, which quits). Its randomness is its own seeded
/// generator, so the game's shared one stays the game's. Every frame it checks that nothing threw, that
/// every object's pose is a finite number, and that a result leads back to a fresh menu.
/// </summary>
public sealed class Monkey
{
    /// <summary>The keys the monkey presses; Esc is left out on purpose.</summary>
    private static readonly Key[] s_Keys = { Key.Space, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.F1 };

    /// <summary>Errors the game logs by design when a scene is set up wrong; counted apart from faults.</summary>
    private static readonly string[] s_NamedErrors =
    {
        "End transforms are missing on : ",
        "End transforms are missing on parent : ",
        "Camera was resetted to its default state after an unsupported phase state was set.",
    };

    private readonly Random m_Random;
    private readonly int[] m_KeyFramesLeft = new int[s_Keys.Length];
    private readonly List<Transform> m_Walk = new();
    private bool m_Held;
    private Vector2 m_Pointer;
    private int m_HoldFramesLeft;

    public Monkey(int seed)
    {
        Seed = seed;
        m_Random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>Frames a result may take to lead back to the menu before the run counts as stuck.</summary>
    public int StuckFrames { get; init; } = 3600;

    /// <summary>
    /// Frames of one attempt in play after which, with no result reached by then, the monkey ends it as the
    /// end zone would (won and lost in turn), so the result views and their way back get random input too.
    /// Zero leaves every attempt to the game.
    /// </summary>
    public int EndAttemptAfter { get; init; } = 2400;

    /// <summary>The window size the game is told it has.</summary>
    public Vector2 ScreenSize { get; init; } = new(540f, 960f);

    /// <summary>The game's data folder for this run; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Plays <paramref name="frames"/> frames from the start-up scene and reports what it saw.</summary>
    public MonkeyResult Run(int frames)
    {
        var result = new MonkeyResult { Seeds = 1 };
        bool wasOnStandardError = Log.ToStandardError;
        Log.ToStandardError = false;
        using LogCapture log = Log.Capture();
        GameRandom.Seed(Seed);
        var host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir });
        try
        {
            host.Input.ScreenSize = ScreenSize;
            GameScenes.Register(host.Runtime);
            host.Start(GameScenes.StartupIndex);
            Play(host, frames, log, result);
        }
        finally
        {
            try
            {
                host.Shutdown();
            }
            catch (Exception e)
            {
                Note(result, "shutting down threw " + e.GetType().Name + ": " + e.Message);
                result.Exceptions++;
            }

            Tally(log, result, 0);
            // The console is process-wide: a monkey's F1 must not leave it open for whatever runs next.
            if (DebugConsole.Default.IsOpen)
            {
                DebugConsole.Default.Close();
            }

            Log.ToStandardError = wasOnStandardError;
        }

        return result;
    }

    private void Play(HeadlessHost host, int frames, LogCapture log, MonkeyResult result)
    {
        FSMManager? lastFsm = null;
        int resultFrame = -1;
        int playFrames = 0;
        int tallied = 0;
        for (int frame = 0; frame < frames && !host.Runtime.QuitRequested; frame++)
        {
            Act(host.Input);
            try
            {
                host.Runtime.RunFrame(host.FrameTime);
            }
            catch (Exception e)
            {
                // The frame loop itself broke: the game is in no state to go on with this seed.
                result.Exceptions++;
                result.Frames++;
                Note(result, "frame " + frame + " threw " + e);
                return;
            }

            result.Frames++;
            tallied = Tally(log, result, tallied);
            if (!PosesFinite(host.Runtime, out string? where))
            {
                result.NonFinite++;
                Note(result, "frame " + frame + ": a pose that is not a number on " + where);
            }

            FSMManager? fsm = FSMManager.Instance;
            if (fsm == null)
            {
                continue;
            }

            GamePhase phase = fsm.CurrentPhase;
            result.PhasesSeen |= 1 << (int)phase;
            playFrames = phase == GamePhase.GAME ? playFrames + 1 : 0;
            if (EndAttemptAfter > 0 && playFrames > EndAttemptAfter)
            {
                GamePhase end = result.ForcedResults % 2 == 0 ? GamePhase.SUCCESS : GamePhase.FAILURE;
                result.ForcedResults++;
                playFrames = 0;
                fsm.ChangePhase(end);
                phase = end;
            }

            if (!ReferenceEquals(fsm, lastFsm))
            {
                if (lastFsm is not null)
                {
                    result.Loads++;
                }

                if (resultFrame >= 0 && phase == GamePhase.MAIN_MENU)
                {
                    result.BackToMenu++;
                    resultFrame = -1;
                }

                lastFsm = fsm;
            }

            if (resultFrame < 0 && (phase == GamePhase.SUCCESS || phase == GamePhase.FAILURE))
            {
                result.Results++;
                resultFrame = frame;
            }
            else if (resultFrame >= 0 && frame - resultFrame > StuckFrames)
            {
                result.Stuck++;
                Note(result, "frame " + frame + ": still no menu " + StuckFrames + " frames after the result " + phase);
                resultFrame = -1;
            }
        }
    }

    /// <summary>One frame's worth of random input.</summary>
    private void Act(ScriptedInput input)
    {
        Vector2 screen = input.ScreenSize;
        if (m_Held)
        {
            if (--m_HoldFramesLeft <= 0 || Chance(0.01))
            {
                input.Release();
                m_Held = false;
            }
            else if (Chance(0.02))
            {
                // A jump across the screen, as a second finger or a fast flick would give.
                m_Pointer = RandomPoint(screen);
                input.MoveTo(m_Pointer);
            }
            else if (Chance(0.4))
            {
                m_Pointer = Vector2.Clamp(m_Pointer + new Vector2(Spread(40f), Spread(40f)), Vector2.Zero, screen);
                input.MoveTo(m_Pointer);
            }
        }
        else if (Chance(0.03))
        {
            m_Pointer = RandomPoint(screen);
            m_Held = true;
            // Mostly short presses; now and then a long hold, as driving the truck or the crane takes.
            m_HoldFramesLeft = Chance(0.2) ? m_Random.Next(60, 600) : m_Random.Next(1, 40);
            input.Press(m_Pointer);
        }
        else if (Chance(0.02))
        {
            m_Pointer = RandomPoint(screen);
            input.Tap(m_Pointer);
        }

        for (int i = 0; i < s_Keys.Length; i++)
        {
            if (m_KeyFramesLeft[i] > 0 && --m_KeyFramesLeft[i] == 0)
            {
                input.KeyUp(s_Keys[i]);
            }
        }

        if (Chance(0.03))
        {
            int k = m_Random.Next(s_Keys.Length);
            if (m_KeyFramesLeft[k] == 0)
            {
                m_KeyFramesLeft[k] = Chance(0.15) ? m_Random.Next(60, 400) : m_Random.Next(1, 12);
                input.KeyDown(s_Keys[k]);
            }
        }
    }

    /// <summary>Anywhere on the screen half the time, else the lower third where the controls are.</summary>
    private Vector2 RandomPoint(Vector2 screen)
    {
        float x = (float)m_Random.NextDouble() * screen.X;
        float y = (float)m_Random.NextDouble() * screen.Y;
        if (Chance(0.5))
        {
            y *= 0.34f;
        }

        return new Vector2(x, y);
    }

    private float Spread(float size) => ((float)m_Random.NextDouble() * 2f - 1f) * size;

    private bool Chance(double p) => m_Random.NextDouble() < p;

    /// <summary>Counts the log entries written since <paramref name="from"/>; returns the new count.</summary>
    private static int Tally(LogCapture log, MonkeyResult result, int from)
    {
        IReadOnlyList<LogEntry> entries = log.Entries;
        for (int i = from; i < entries.Count; i++)
        {
            LogEntry e = entries[i];
            if (e.Level == LogLevel.Warning)
            {
                result.Warnings++;
            }
            else if (e.Level == LogLevel.Error)
            {
                if (IsHookFailure(e.Message))
                {
                    result.Exceptions++;
                    Note(result, e.Message);
                }
                else if (IsNamed(e.Message))
                {
                    result.NamedErrors++;
                }
                else
                {
                    result.Errors++;
                    Note(result, e.Message);
                }
            }
        }

        return entries.Count;
    }

    /// <summary>The runtime logs an exception that left a hook, a routine or a scene builder this way.</summary>
    private static bool IsHookFailure(string message) =>
        (message.StartsWith("The ", StringComparison.Ordinal) && message.Contains(" hook of ", StringComparison.Ordinal))
        || message.StartsWith("Building the scene ", StringComparison.Ordinal);

    private static bool IsNamed(string message)
    {
        foreach (string named in s_NamedErrors)
        {
            if (message.StartsWith(named, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private bool PosesFinite(Runtime runtime, out string? where)
    {
        where = null;
        IReadOnlyList<Scene> scenes = runtime.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            Scene scene = scenes[s];
            for (int r = 0; r < scene.RootCount; r++)
            {
                m_Walk.Add(scene.GetRoot(r).Transform);
            }
        }

        bool finite = true;
        while (m_Walk.Count > 0)
        {
            Transform t = m_Walk[^1];
            m_Walk.RemoveAt(m_Walk.Count - 1);
            if (finite && !(Finite(t.Position) && Finite(t.Rotation)))
            {
                finite = false;
                where = t.Name;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                m_Walk.Add(t.GetChild(i));
            }
        }

        return finite;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static void Note(MonkeyResult result, string problem) => result.FirstProblem ??= problem;
}
