/*
 * Turns the argument array into a LaunchOptions, hands it to the launch delegate and returns the
 * exit code that comes back. Checking has two stages: while parsing, WholeNumber and FolderPath
 * judge single values; once the options are collected, Check judges how they fit together. A
 * failure in either stage prints to the error writer, returns UsageError and leaves launch
 * uncalled. Nothing is kept between calls, as the options and the exit code are locals of Run that
 * its action shares by closure.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CraneHaul;

/// <summary>The game's options. Bad ones get the parser's message and exit code 2, and nothing is written.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Returned both for errors the parser reports and for problems Check finds, so a caller can't
    /// tell the two stages apart by code.
    /// </summary>
    public const int UsageError = 2;

    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter? error = null)
    {
        error ??= Console.Error;
        var headless = new Option<bool>("--headless") { Description = "Run without a window: a simulated clock of 1/60 s a frame, as fast as the machine goes" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in pilot play through the real input path" };
        var levels = new Option<int?>("--levels") { Description = "Quit after N level attempts have ended", CustomParser = r => WholeNumber(r, "--levels", 1) };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", CustomParser = r => WholeNumber(r, "--frames", 1) };
        // The minimum is int.MinValue, so the lower-bound test in WholeNumber can't fail and
        // negative seeds are accepted.
        var seed = new Option<int?>("--seed") { Description = "Seed the shared random generator, for a repeatable run", CustomParser = r => WholeNumber(r, "--seed", int.MinValue) };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, analytics and the log (default: the per-user application data folder)" };
        var scene = new Option<string?>("--scene") { Description = "Open this scene directly instead of the start-up scene (Game, framework-demo)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window as PNG at the screenshot frame, then quit" };
        var screenshotFrame = new Option<int?>("--screenshot-frame") { Description = "The frame the screenshot is taken at (default 60)", CustomParser = r => WholeNumber(r, "--screenshot-frame", 1) };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Save a PNG into this folder each time the phase or the objects-left count changes" };

        dataDir.Validators.Add(r => FolderPath(r, "--data-dir"));
        screenshotDir.Validators.Add(r => FolderPath(r, "--screenshot-dir"));

        var root = new RootCommand("CraneHaul: load the truck with the crane, then drive the cargo home.")
        {
            headless, autoplay, levels, frames, seed, dataDir, scene, screenshot, screenshotFrame, screenshotDir,
        };

        ParseResult result = root.Parse(args);
        // Every parse error is printed, not just the first, and the return comes before the action
        // is set, so launch can't run on a half-valid line.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        // The action returns nothing, so it passes its result out through this captured local.
        // With --help the library runs its own action instead of this one, launch is not called
        // and the value stays 0.
        int exit = 0;
        root.SetAction(r =>
        {
            var options = new LaunchOptions
            {
                Headless = r.GetValue(headless),
                Autoplay = r.GetValue(autoplay),
                Levels = r.GetValue(levels),
                Frames = r.GetValue(frames),
                Seed = r.GetValue(seed),
                DataDir = r.GetValue(dataDir),
                Scene = r.GetValue(scene),
                Screenshot = r.GetValue(screenshot),
                ScreenshotFrame = r.GetValue(screenshotFrame) ?? 60,
                ScreenshotDir = r.GetValue(screenshotDir),
            };
            // Check needs the finished options because it compares one with another. Returning
            // here leaves exit at UsageError and skips launch.
            string? problem = Check(options);
            if (problem is not null)
            {
                error.WriteLine(problem);
                error.WriteLine("Run with --help to see the options.");
                exit = UsageError;
                return;
            }

            exit = launch(options);
        });

        // A non-zero code from the library's own handling wins; otherwise the result is what the
        // action stored. If launch returns 1, Invoke gives 0 and Run returns 1.
        int code = result.Invoke();
        return code != 0 ? code : exit;
    }

    /// <summary>Problems the parser cannot see: options that do not fit together or are not available.</summary>
    private static string? Check(LaunchOptions o)
    {
        // Tests run in order and only the first problem is reported; null means the options can go
        // to launch. A missing --scene passes, since the start-up scene is opened then.
        if (o.Scene is not null && !GameLauncher.IsKnownScene(o.Scene))
        {
            return "Unknown scene '" + o.Scene + "'. Known scenes: " + string.Join(", ", GameLauncher.SceneNames());
        }

        if (o.Screenshot is not null && o.Headless)
        {
            return "--screenshot needs the window: leave out --headless.";
        }

        if (o.ScreenshotDir is not null && o.Headless)
        {
            return "--screenshot-dir needs the window: leave out --headless.";
        }

        // With no --scene the pilot starts from the start-up scene, so only a named scene that
        // doesn't lead into the game is refused.
        if (o.Autoplay && o.Scene is not null && !PlaysTheGame(o.Scene))
        {
            return "--autoplay plays the game itself: leave out --scene, or use --scene " + GameScenes.GameName + ".";
        }

        return null;
    }

    /// <summary>
    /// Compares without regard to case, as GameLauncher.IsKnownScene does, so a name accepted there
    /// isn't refused here over its capitals.
    /// </summary>
    private static bool PlaysTheGame(string scene) =>
        string.Equals(scene, GameScenes.GameName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(scene, GameScenes.StartupName, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads a whole-number option, saying what was wrong in words rather than in type names.</summary>
    private static int? WholeNumber(ArgumentResult r, string name, int minimum)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError(name + " needs a whole number.");
            return null;
        }

        string text = r.Tokens[0].Value;
        // AllowLeadingSign admits a sign and digits only, so "1.5", "1,000" and padded text fail
        // whatever the machine's culture. "0" for --frames parses, then fails the minimum of 1.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            if (v < minimum)
            {
                r.AddError(name + " must be " + minimum.ToString(CultureInfo.InvariantCulture) + " or more, got '" + text + "'");
                return null;
            }

            return v;
        }

        // Only chooses the wording: text too large for an int still parses as a BigInteger.
        // "99999999999" is reported as out of range, "abc" as not a whole number.
        bool digits = System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        r.AddError(digits
            ? name + " is out of range, got '" + text + "'"
            : name + " needs a whole number, got '" + text + "'");
        return null;
    }

    /// <summary>
    /// Null means no folder was given and passes, leaving the default to later code. An empty
    /// string or a character the platform forbids in paths is an error; whether the folder exists
    /// is not tested here.
    /// </summary>
    private static void FolderPath(OptionResult r, string name)
    {
        string? v = r.GetValueOrDefault<string?>();
        if (v is not null && (v.Length == 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            r.AddError(name + " needs a folder path");
        }
    }
}
