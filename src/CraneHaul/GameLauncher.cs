using System.Diagnostics;
using System.Globalization;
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

    public static IEnumerable<string> SceneNames()
    {
        foreach (var d in GameScenes.All)
        {
            yield return d.Name;
        }
    }

    public static int Launch(LaunchOptions options) => Launch(options, Console.Out);

    public static int Launch(LaunchOptions options, TextWriter output)
    {
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine(NoWindowLine("No display found to open the game window."));
            return 1;
        }

        string chosen = options.DataDir ?? DataFolder.Default();
        string? dataDir = DataFolder.Prepare(chosen, Path.GetTempPath(), out string? folderWarning);
        if (dataDir is not null)
        {
            Log.OpenFile(Path.Combine(dataDir, "cranehaul.log"));
        }

        if (folderWarning is not null)
        {
            Log.Warning(folderWarning);
        }

        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        var wall = Stopwatch.StartNew();
        var tally = new AttemptTally();
        tally.Attach();
        Runtime? runtime = null;
        using var signals = new QuitSignals();
        try
        {
            runtime = new Runtime(new RuntimeOptions { DataDir = dataDir });
            signals.Watch(runtime);
            GameScenes.Register(runtime);
            int exit = options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
            Summarise(runtime, wall, tally, output);
            return signals.ExitCode ?? exit;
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

    private static int RunHeadless(Runtime runtime, LaunchOptions options)
    {
        var host = new HeadlessHost(runtime);
        Open(runtime, options.Scene);
        host.Step(options.Frames ?? DefaultHeadlessFrames);
        return 0;
    }

    private static int RunWindow(Runtime runtime, LaunchOptions options)
    {
        using var window = new WindowHost(runtime, new WindowOptions
        {
            ScreenshotFile = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            MaxFrames = options.Frames ?? 0,
        });
        Open(runtime, options.Scene);
        window.Run();
        return options.Screenshot is not null && string.IsNullOrEmpty(window.ScreenshotWritten) ? 1 : 0;
    }

    private static void Open(Runtime runtime, string? scene)
    {
        SceneDefinition first = scene is null ? runtime.FindScene(GameScenes.StartupIndex)! : runtime.FindScene(scene)!;
        runtime.LoadNow(first);
    }

    private static void Summarise(Runtime runtime, Stopwatch wall, AttemptTally tally, TextWriter output)
    {
        int level = Math.Max(1, runtime.Settings.GetInt(SaveManager.c_LevelSaveKey, 1));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"summary frames={runtime.FrameCount} sim_seconds={runtime.PreciseGameTime:0.00} wall_seconds={wall.Elapsed.TotalSeconds:0.00} scene={runtime.ActiveScene?.Name ?? "none"} phase={PhaseName()} level={level} attempts={tally.Ended} won={tally.Won} lost={tally.Lost}"));
    }

    private static string PhaseName()
    {
        FSMManager? fsm = FSMManager.Instance;
        return fsm != null ? fsm.CurrentPhase.ToString() : "none";
    }
}
