/*
 * Times the game's frame loop against a bare drawing loop and turns the averages into an exit
 * code. Run brings the runtime to a chosen moment, then repeats rounds of three equally long
 * blocks: the runtime with the window as its renderer, the bare loop, and the runtime with no
 * renderer. Both runtime blocks advance the same game, so play moves on through the whole
 * measurement. The bare loop captures anew in each round, after the game block and before its own
 * frames.
 */
using System.Diagnostics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Raylib;

namespace CraneHaul.Bench;

/// <summary>
/// The game's busiest picture drawn in its window for 600 frames against the same meshes, materials and
/// shadow pass drawn by a bare raylib loop, in alternating blocks of 20 so that both see the same machine load.
/// The game's frames are whole frames (input, physics, hooks, interface, drawing); a third block with the
/// drawing switched off gives the share of the frame that is not drawing.
/// </summary>
internal static class RenderBench
{
    private const int Block = 20;
    /// <summary>
    /// Five blocks of 20 make one stage report per 100 timed game frames.
    /// </summary>
    private const int StageBlocks = 5;
    /// <summary>
    /// A fixed step, so the game time that passes does not depend on how fast the machine draws.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const double GoalFrameMs = 16.7;
    private const double GoalRatio = 1.3;

    public static int Run(string[] args)
    {
        int frames = BenchFigures.PositiveArg(args, 0, 600);
        int width = BenchFigures.PositiveArg(args, 1, 540);
        int height = BenchFigures.PositiveArg(args, 2, 960);
        int shots = Array.IndexOf(args, "--shots");
        // A --shots that is the last word has no folder after it and leaves the pictures off.
        string? shotDir = shots >= 0 && shots + 1 < args.Length ? Path.GetFullPath(args[shots + 1]) : null;
        bool drive = Array.IndexOf(args, "--drive") >= 0;
        bool stages = Array.IndexOf(args, "--stages") >= 0;
        // Tested before anything is created; 2 means the bench could not run, while 1 means a goal
        // was missed.
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("render: no display to open a window on; run it under a virtual display, for example: Xvfb :99 & DISPLAY=:99 dotnet run --project bench/CraneHaul.Bench -c Release -- render");
            return 2;
        }

        using var folder = new BenchFolder("render");
        BusiestMoment.Prepare(folder.Path);
        Log.ToStandardError = false;
        using LogCapture log = Log.Capture();
        GameRandom.Seed(1);
        var runtime = new Runtime(new RuntimeOptions { DataDir = folder.Path });
        GameScenes.Register(runtime);
        using var window = new WindowHost(runtime, new WindowOptions { Width = width, Height = height, Title = "CraneHaul render bench" });
        var input = new ScriptedInput { ScreenSize = new System.Numerics.Vector2(width, height) };
        runtime.InputSource = input;
        runtime.LoadNow(runtime.FindScene(GameScenes.StartupIndex)!);
        string moment = drive ? DrivingMoment.Reach(runtime, input, FrameTime) : BusiestMoment.Reach(runtime, input, FrameTime);
        window.TimeDrawStages = stages;
        // Drops the stage figures of the frames that led up to the moment, so the first report
        // starts with the measurement.
        window.ResetDrawStages();

        using var bare = new BareSceneLoop();
        // Whole blocks only: 50 frames give 2 blocks, so 40 are measured, and fewer than 20 still
        // give one block.
        int blocks = Math.Max(1, frames / Block);
        double gameMs = 0;
        double bareMs = 0;
        double logicMs = 0;
        for (int b = 0; b < blocks; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Block; i++)
            {
                runtime.RunFrame(FrameTime);
            }

            gameMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Printing comes after the game block's time is taken, so it costs no measured time.
            if (stages && (b + 1) % StageBlocks == 0)
            {
                // Stage figures by stretch of play, so the drive and the results can be told apart.
                string state = GameManager.Instance == null ? "none" : GameManager.Instance.State.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The frame number counts timed game frames only: at "frame 100" the blocks
                // without drawing have already advanced the game by another 80.
                Console.WriteLine("render stages to frame " + ((b + 1) * Block) + " (level state " + state + "): " + window.DrawStageSummary());
                window.ResetDrawStages();
            }

            // Stands between the two timers, so the capture counts towards neither side.
            bare.Capture();
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Block; i++)
            {
                bare.DrawFrame();
            }

            bareMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The bare loop drew last, so its picture is saved first; one extra, untimed game
            // frame then replaces it on the screen.
            if (shotDir is not null && b == 0)
            {
                SaveScreen(Path.Combine(shotDir, "render-bare.png"));
                runtime.RunFrame(FrameTime);
                SaveScreen(Path.Combine(shotDir, "render-game.png"));
            }

            // The same frames without drawing: what the frame costs before it reaches the screen.
            runtime.Renderer = null;
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Block; i++)
            {
                runtime.RunFrame(FrameTime);
            }

            logicMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Drawing must be back before the next round, or its game block would time the logic
            // alone.
            runtime.Renderer = window;
        }

        if (shotDir is not null)
        {
            runtime.RunFrame(FrameTime);
            SaveScreen(Path.Combine(shotDir, "render-game-end.png"));
        }

        // Divides by the frames really run, which can differ from the number asked for.
        int measured = blocks * Block;
        double game = gameMs / measured;
        double plain = bareMs / measured;
        double logic = logicMs / measured;
        // With 6 ms against 5 ms the ratio is 1.2 and passes; 7 ms gives 1.4 and fails.
        double ratio = plain > 0 ? game / plain : 0;
        int meshes = bare.MeshesDrawn;
        int casters = bare.Casters;
        // Read before Shutdown, while the scene is still up.
        string phase = FSMManager.Instance == null ? "none" : FSMManager.Instance.CurrentPhase.ToString();
        runtime.Shutdown();

        // The error count is taken here, so it includes errors logged during Shutdown.
        Console.WriteLine(BenchFigures.Line(
            $"render game_ms={game:0.00} bare_ms={plain:0.00} ratio={ratio:0.00} logic_ms={logic:0.00} frames={measured} size={width}x{height} bare_meshes={meshes} bare_casters={casters} errors={log.Count(LogLevel.Error)}"));
        Console.WriteLine("render moment: " + moment + "; at the end: phase " + phase);
        // Both goals are checked even if the first is missed, so one run reports both.
        bool ok = true;
        if (game > GoalFrameMs)
        {
            Console.Error.WriteLine(BenchFigures.Line($"render: the game's frame took {game:0.00} ms, more than {GoalFrameMs} ms"));
            ok = false;
        }

        if (ratio > GoalRatio)
        {
            Console.Error.WriteLine(BenchFigures.Line($"render: the game's frame is {ratio:0.00} times the bare loop's, more than {GoalRatio}"));
            ok = false;
        }

        return ok ? 0 : 1;
    }

    /// <summary>Keeps the picture just drawn, to look at what each side drew.</summary>
    private static void SaveScreen(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, file);
        // The image's pixels lie in raylib's own memory, which the garbage collector does not
        // free.
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
