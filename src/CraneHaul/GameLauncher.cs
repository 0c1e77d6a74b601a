/*
 * Runs one session of the game from a LaunchOptions to an exit code. Launch prepares the data
 * folder, log, seed and attempt tally, builds the Runtime, then passes control to RunHeadless or
 * RunWindow. Both open the first scene through Open and call EndWhenOver after their frames, which
 * raises QuitRequested when the tally says the run is over. After the loop Launch prints the
 * summary and settles the exit code, and its finally block shuts everything down.
 */
using System.Diagnostics;
using System.Globalization;
using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Raylib;
using CraneHaul.Engine.Services;

namespace CraneHaul;

/// <summary>Builds the runtime for the chosen host, runs it and prints the closing summary line.</summary>
internal static class GameLauncher
{
    /// <summary>Headless runs with no other limit stop after one simulated minute.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>Headless runs with --levels and no --frames get this many frames (ten simulated minutes) a level.</summary>
    public const int HeadlessFramesPerLevel = 36000;

    /// <summary>The exit code of a run whose frame limit came before its --levels.</summary>
    public const int LevelsNotReached = 1;

    /// <summary>
    /// Ignores case, so "game" finds "Game". CommandLine calls this before launch, which is what
    /// lets Open look a scene up without testing for null.
    /// </summary>
    public static bool IsKnownScene(string name)
    {
        foreach (var d in GameScenes.All)
        {
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lazy: names are produced as the caller enumerates, in the order of GameScenes.All.
    /// CommandLine joins them into its unknown-scene message.
    /// </summary>
    public static IEnumerable<string> SceneNames()
    {
        foreach (var d in GameScenes.All)
        {
            yield return d.Name;
        }
    }

    /// <summary>
    /// This overload and the next only fill in the console writers; the work is in the
    /// three-argument one. Passing an output writer captures the summary line.
    /// </summary>
    public static int Launch(LaunchOptions options) => Launch(options, Console.Out, Console.Error);

    public static int Launch(LaunchOptions options, TextWriter output) => Launch(options, output, Console.Error);

    public static int Launch(LaunchOptions options, TextWriter output, TextWriter error)
    {
        // Comes before the folder, log and tally are touched, so this early return has nothing to
        // undo. Headless runs skip the display test altogether.
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine(NoWindowLine("No display found to open the game window."));
            return 1;
        }

        string chosen = options.DataDir ?? DataFolder.Default();
        // Prepare may give null, in which case no log file is opened and the runtime is built with
        // a null DataDir; the run still goes on.
        string? dataDir = DataFolder.Prepare(chosen, Path.GetTempPath(), out string? folderWarning);
        if (dataDir is not null)
        {
            Log.OpenFile(Path.Combine(dataDir, "cranehaul.log"));
        }

        // Logged only after OpenFile, so the log file is already open when the warning is raised.
        if (folderWarning is not null)
        {
            Log.Warning(folderWarning);
        }

        // Must precede building the runtime and loading a scene: numbers drawn before seeding
        // would differ from run to run.
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        var wall = Stopwatch.StartNew();
        var tally = new AttemptTally { Wanted = options.Levels };
        tally.Attach();
        // Declared outside the try so the finally block can reach it; it is still null there if
        // the constructor throws.
        Runtime? runtime = null;
        using var signals = new QuitSignals();
        try
        {
            runtime = new Runtime(new RuntimeOptions { DataDir = dataDir });
            signals.Watch(runtime);
            GameScenes.Register(runtime);
            int limit = FrameLimit(options);
            int exit = options.Headless ? RunHeadless(runtime, options, tally, limit) : RunWindow(runtime, options, tally, limit);
            // Has to run before the finally block's Shutdown, because it reads the live runtime,
            // its settings and the current phase. An exception skips it.
            Summarise(runtime, wall, tally, output);
            // Exit codes have a priority: a signal's code first, then LevelsNotReached, then the
            // host's own result.
            if (signals.ExitCode is int signalled)
            {
                return signalled;
            }

            // Only a run stopped by its frame limit counts as falling short. Quitting earlier with
            // attempts missing returns the host's code, and a limit of 0 rules this case out.
            if (options.Levels is int wanted && tally.Ended < wanted && limit > 0 && runtime.FrameCount >= limit)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Stopped after {runtime.FrameCount} frames with {tally.Ended} of {wanted} level attempts ended."));
                return LevelsNotReached;
            }

            return exit;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(NoWindowLine(e.Message));
            return 1;
        }
        finally
        {
            // The last settings write happens on every way out: a normal end, a signal, a failure.
            runtime?.Shutdown();
            tally.Detach();
            Log.CloseFile();
        }
    }

    private static string NoWindowLine(string why) =>
        why + " Run with --headless to play without a window (for example: --headless --frames 600).";

    /// <summary>The run's frame limit; 0 for none (a window without --frames).</summary>
    public static int FrameLimit(LaunchOptions options)
    {
        // An explicit --frames wins over --levels: --frames 100 --levels 5 gives 100.
        if (options.Frames is int frames)
        {
            return frames;
        }

        if (!options.Headless)
        {
            return 0;
        }

        // Multiplied as long, then capped, so the product can't wrap to a negative limit that
        // would skip the loop. 2 levels give 72000 frames; 60000 would give 2160000000, above
        // int.MaxValue, and are capped to it.
        return options.Levels is int levels ? (int)Math.Min(int.MaxValue, (long)levels * HeadlessFramesPerLevel) : DefaultHeadlessFrames;
    }

    private static int RunHeadless(Runtime runtime, LaunchOptions options, AttemptTally tally, int limit)
    {
        var host = new HeadlessHost(runtime);
        Autopilot? pilot = Open(runtime, options.Scene, options.Autoplay);
        // QuitRequested is tested before each step, so a quit raised by EndWhenOver or elsewhere
        // ends the loop without another frame.
        for (int i = 0; i < limit && !runtime.QuitRequested; i++)
        {
            host.Step();
            EndWhenOver(runtime, tally, pilot);
        }

        return 0;
    }

    private static int RunWindow(Runtime runtime, LaunchOptions options, AttemptTally tally, int limit)
    {
        using var window = new WindowHost(runtime, new WindowOptions
        {
            ScreenshotFile = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            MaxFrames = limit,
        });
        ScreenshotWatcher? watcher = options.ScreenshotDir is not null ? new ScreenshotWatcher(options.ScreenshotDir, window.SaveScreenshot) : null;
        // The callback below captures this variable, not its value, so it sees the pilot that Open
        // assigns afterwards.
        Autopilot? pilot = null;
        window.AfterDraw = () =>
        {
            // The watcher goes first, so it has handled the frame before EndWhenOver can ask the
            // loop to end.
            watcher?.AfterDraw();
            EndWhenOver(runtime, tally, pilot);
        };

        pilot = Open(runtime, options.Scene, options.Autoplay);
        window.Run();
        // A requested screenshot that was never written makes the run fail with 1, even if the
        // window closed normally.
        return options.Screenshot is not null && string.IsNullOrEmpty(window.ScreenshotWritten) ? 1 : 0;
    }

    /// <summary>
    /// Asks the loop to end once the wanted attempts are over, the same way in both hosts. For the last second
    /// the pilot keeps its hands off, so no attempt beyond the wanted ones is started.
    /// </summary>
    private static void EndWhenOver(Runtime runtime, AttemptTally tally, Autopilot? pilot)
    {
        // WantedEndedAt stays null until the wanted attempts have ended. Without a pilot this step
        // is skipped and only the quit test below applies.
        if (pilot is not null && tally.WantedEndedAt is not null)
        {
            pilot.OutputDropped = true;
        }

        if (tally.RunOver(runtime.PreciseGameTime))
        {
            runtime.QuitRequested = true;
        }
    }

    private static Autopilot? Open(Runtime runtime, string? scene, bool autoplay)
    {
        // In front of the host's own input, before the first scene is built.
        Autopilot? pilot = autoplay ? Autopilot.Install(runtime) : null;
        // The null-forgiving operator does no check at run time: it relies on the name having
        // passed IsKnownScene and on GameScenes.Register having been called on this runtime.
        SceneDefinition first = scene is null ? runtime.FindScene(GameScenes.StartupIndex)! : runtime.FindScene(scene)!;
        runtime.LoadNow(first);
        return pilot;
    }

    private static void Summarise(Runtime runtime, Stopwatch wall, AttemptTally tally, TextWriter output)
    {
        // Falls back to level 1 and also lifts a stored 0 or negative number to 1.
        int level = Math.Max(1, runtime.Settings.GetInt(SaveManager.c_LevelSaveKey, 1));
        // Invariant culture keeps the decimal point a dot on every machine, so the key=value
        // fields read the same everywhere.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"summary frames={runtime.FrameCount} sim_seconds={runtime.PreciseGameTime:0.00} wall_seconds={wall.Elapsed.TotalSeconds:0.00} scene={runtime.ActiveScene?.Name ?? "none"} phase={PhaseName()} level={level} attempts={tally.Ended} won={tally.Won} lost={tally.Lost}"));
    }

    /// <summary>
    /// Gives "none" when no FSMManager instance exists, so the summary can be printed from a scene
    /// without one.
    /// </summary>
    private static string PhaseName()
    {
        FSMManager? fsm = FSMManager.Instance;
        return fsm != null ? fsm.CurrentPhase.ToString() : "none";
    }
}
