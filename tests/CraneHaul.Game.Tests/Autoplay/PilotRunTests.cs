/*
 * Plays several levels per run through the command line and checks the run from three sides: the
 * summary line, the captured log and the files left in the data folder. Run returns the exit code,
 * summary and log, while Events and ReadLevel parse analytics.jsonl and settings.json. Each run
 * gets its own folder from NewDir, since a level stored by one run would change where the next one
 * starts. Dispose deletes the folders once the test is done.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>Whole runs of the pilot through the launcher, headless and in-process, from a fresh data folder.</summary>
public sealed class PilotRunTests : IDisposable
{
    private readonly List<string> m_Dirs = new();

    public PilotRunTests() => Log.ToStandardError = false;

    [Fact]
    public void Ten_levels_are_played_and_nearly_all_won_with_their_events_in_order()
    {
        string dir = NewDir();
        (int code, string summary, string log) = Run(dir, "--levels", "10", "--seed", "1");
        Assert.Equal(0, code);
        // Anchored at the end of the line, so these four fields must close the summary in this
        // order.
        Match m = Regex.Match(summary, @" level=(\d+) attempts=(\d+) won=(\d+) lost=(\d+)$");
        Assert.True(m.Success, summary);
        int level = int.Parse(m.Groups[1].Value);
        int won = int.Parse(m.Groups[3].Value);
        Assert.Equal(10, int.Parse(m.Groups[2].Value));
        Assert.True(won >= 9, summary);
        // A fresh folder starts at level 1 and only a win moves on: 9 wins and 1 loss end at level
        // 10. The stored level must agree, or the next launch would start elsewhere.
        Assert.Equal(1 + won, level);
        Assert.Equal(level, ReadLevel(dir));

        // One line per attempt; together they deliver at least three quarters of the cargo.
        MatchCollection lines = Regex.Matches(log, @"autoplay: level (\d+) record (\d+) (won|lost) (\d+)/(\d+) delivered in [\d.]+ s");
        Assert.Equal(10, lines.Count);
        int delivered = 0;
        int total = 0;
        foreach (Match line in lines)
        {
            delivered += int.Parse(line.Groups[4].Value);
            total += int.Parse(line.Groups[5].Value);
        }

        // Cross-multiplied to stay in whole numbers: 30 of 40 gives 120 >= 120 and passes, 29 of
        // 40 gives 116 and fails.
        Assert.True(delivered * 4 >= total * 3, delivered + "/" + total);

        // Each attempt starts, then completes or fails; the level number moves on only after a completion.
        List<(int Status, string Name)> events = Events(dir);
        int expected = 1;
        int i = 0;
        // Events come in pairs, so i moves by two per attempt. After (1, Level_1), (2, Level_1)
        // the next pair must name Level_2; after a status of 3 it must name Level_1 again.
        for (int attempt = 0; attempt < 10; attempt++, i += 2)
        {
            Assert.Equal((1, "Level_" + expected), events[i]);
            Assert.Equal("Level_" + expected, events[i + 1].Name);
            Assert.Contains(events[i + 1].Status, new[] { 2, 3 });
            expected += events[i + 1].Status == 2 ? 1 : 0;
        }

        // The run ends a second after the last result; by then the next attempt may just have started.
        Assert.True(events.Count == i || (events.Count == i + 1 && events[i] == (1, "Level_" + expected)));
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string a = NewDir();
        string b = NewDir();
        (int codeA, string summaryA, _) = Run(a, "--levels", "2", "--seed", "7");
        (int codeB, string summaryB, _) = Run(b, "--levels", "2", "--seed", "7");
        Assert.Equal(0, codeA);
        Assert.Equal(codeA, codeB);
        // Wall time is the one field removed before comparing, as it depends on the machine and
        // not on the seed.
        Assert.Equal(WithoutWallTime(summaryA), WithoutWallTime(summaryB));
        Assert.Equal(Events(a), Events(b));
    }

    [Fact]
    public void After_the_last_designed_level_it_plays_on_into_a_replayed_record()
    {
        string dir = NewDir();
        // The folder has to exist before StoredLevel.Write, which only writes the file into it.
        Directory.CreateDirectory(dir);
        StoredLevel.Write(dir, 12);
        (int code, _, string log) = Run(dir, "--levels", "2", "--seed", "3");
        Assert.Equal(0, code);
        MatchCollection lines = Regex.Matches(log, @"autoplay: level (\d+) record (\d+) (won|lost)");
        Assert.Equal(2, lines.Count);
        Assert.Equal(("12", "12", "won"), (lines[0].Groups[1].Value, lines[0].Groups[2].Value, lines[0].Groups[3].Value));
        Assert.Equal("13", lines[1].Groups[1].Value);
        // Level 13 is played on one of the records 5 to 12, so the level and record numbers differ
        // from here on; the test fixes the range, not the record.
        Assert.InRange(int.Parse(lines[1].Groups[2].Value), 5, 12);
        // Only the first three events are compared, because how the attempt at level 13 ends is
        // left open.
        Assert.Equal(new[] { (1, "Level_12"), (2, "Level_12"), (1, "Level_13") }, Events(dir).Take(3));
    }

    public void Dispose()
    {
        foreach (string dir in m_Dirs)
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// Picks and registers a name without creating the folder. Registering first means Dispose also
    /// cleans up after a run that fails halfway.
    /// </summary>
    private string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cranehaul-pilot-run-" + Guid.NewGuid().ToString("N"));
        m_Dirs.Add(dir);
        return dir;
    }

    /// <summary>
    /// The fixed switches come first and the test's own follow. The log is captured only while this
    /// method runs, and its messages are joined one per line so that the tests can search them with
    /// a regex. The summary is the last line of output once trailing line breaks are trimmed.
    /// </summary>
    private static (int Code, string Summary, string Log) Run(string dir, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] all = new[] { "--headless", "--autoplay", "--data-dir", dir }.Concat(args).ToArray();
        using LogCapture log = Log.Capture();
        int code = CraneHaul.CommandLine.Run(all, o => CraneHaul.Game.Tests.Support.InProcessGame.Launch(o, output, error), error);
        var text = new System.Text.StringBuilder();
        foreach (LogEntry e in log.Entries)
        {
            text.AppendLine(e.Message);
        }

        return (code, output.ToString().TrimEnd().Split('\n')[^1], text.ToString());
    }

    /// <summary>
    /// Turns "frames=600 wall_seconds=1.25 level=2" into "frames=600 level=2".
    /// </summary>
    private static string WithoutWallTime(string summary) => Regex.Replace(summary, @" wall_seconds=[\d.]+", "");

    private static int ReadLevel(string dir)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        return doc.RootElement.GetProperty("Level").GetInt32();
    }

    /// <summary>
    /// Reads one JSON object per line and keeps the file's order, which the tests rely on to check
    /// the sequence of attempts.
    /// </summary>
    private static List<(int Status, string Name)> Events(string dir)
    {
        var events = new List<(int, string)>();
        foreach (string line in File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            events.Add((doc.RootElement.GetProperty("status").GetInt32(), doc.RootElement.GetProperty("name").GetString()!));
        }

        return events;
    }
}
