/*
 * Checks how the analytics log and the settings store cope with damaged files found at start. Each
 * test plants a file in its own temporary folder, captures the log, runs the service and then
 * inspects both the warnings and what is left on disk. The settings tests also save a value and
 * read it back through a second store, which shows that play can go on after the bad file is set
 * aside.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Services;

namespace CraneHaul.Engine.Tests.Services;

/// <summary>Files left in a bad state by a killed run, a full disk or a prank: one clear warning, nothing lost, play goes on.</summary>
public sealed class DamagedFileTests : IDisposable
{
    /// <summary>
    /// One complete record with its line break. It is a constant because attribute arguments must
    /// be.
    /// </summary>
    private const string Whole = "{\"time\":\"2026-01-01T00:00:00Z\",\"status\":1,\"name\":\"Level_1\"}\n";

    /// <summary>
    /// The test runner makes a new instance for each case, so the random name keeps cases from
    /// sharing files.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedFileTests()
    {
        Directory.CreateDirectory(m_Dir);
        Log.ToStandardError = false;
    }

    private string Settings => Path.Combine(m_Dir, SettingsStore.FileName);

    private string Events => Path.Combine(m_Dir, AnalyticsClient.FileName);

    public void Dispose()
    {
        // Deleting a symbolic link this way removes the link and leaves its target alone.
        foreach (string f in Directory.GetFiles(m_Dir))
        {
            File.Delete(f);
        }

        Directory.Delete(m_Dir, true);
    }

    /// <summary>
    /// The number is how many planted lines survive. In the third case the last line is valid JSON
    /// but lacks its line break, so it counts as torn and only one is left.
    /// </summary>
    [Theory]
    [InlineData(Whole + Whole + "{\"time\":\"2026-01-01T00:0", 2)]
    [InlineData("{\"time\":\"2026", 0)]
    [InlineData(Whole + "{\"time\":\"2026-01-01T00:00:00Z\",\"status\":1,\"name\":\"Level_1\"}", 1)]
    public void A_torn_last_analytics_line_is_dropped_at_the_next_start_with_one_warning(string content, int wholeLines)
    {
        File.WriteAllText(Events, content);
        using var capture = Log.Capture();
        var client = new AnalyticsClient(m_Dir);

        client.Initialize();
        // The torn end must be gone before these are appended, or the first would join the
        // fragment and make an unreadable line.
        client.SendProgression(1, "Level_2");
        client.SendProgression(3, "Level_2");

        Assert.Single(capture.Messages(LogLevel.Warning), m => m.Contains("half-written line", StringComparison.Ordinal));
        string text = File.ReadAllText(Events);
        Assert.EndsWith("\n", text);
        string[] lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal(wholeLines + 2, lines.Length);
        foreach (string line in lines)
        {
            // Parse throws on broken JSON, so this call is itself the check.
            using var doc = System.Text.Json.JsonDocument.Parse(line);
        }
    }

    [Fact]
    public void Whole_analytics_lines_are_left_as_they_are_without_a_word()
    {
        File.WriteAllText(Events, Whole + Whole);
        using var capture = Log.Capture();
        var client = new AnalyticsClient(m_Dir);

        client.Initialize();

        Assert.Equal(0, capture.Count(LogLevel.Warning));
        Assert.Equal(Whole + Whole, File.ReadAllText(Events));
    }

    [Fact]
    public void A_settings_file_of_100_megabytes_is_set_aside_unread_with_one_warning()
    {
        using (var f = new FileStream(Settings, FileMode.Create))
        {
            // Sets the length without writing any content. The stream is closed at the end of this
            // block, before the store opens the file.
            f.SetLength(100L * 1024 * 1024);
        }

        using var capture = Log.Capture();
        var store = new SettingsStore(m_Dir);
        store.Load();
        store.SetInt("Level", 2);
        store.Save();

        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("104857600 bytes", warning, StringComparison.Ordinal);
        // The full length under the new name shows that the file was moved, not cut short or
        // deleted.
        Assert.Equal(100L * 1024 * 1024, new FileInfo(Settings + ".bad").Length);
        var again = new SettingsStore(m_Dir);
        again.Load();
        Assert.Equal(2, again.GetInt("Level"));
    }

    [Fact]
    public void A_settings_file_that_links_to_an_endless_device_is_refused_and_the_link_set_aside()
    {
        // Without this device, as on Windows, the test passes without checking anything.
        if (!File.Exists("/dev/zero"))
        {
            return;
        }

        // The device reports no useful length and never reaches an end, so only a limit on the
        // bytes actually read can stop the load.
        File.CreateSymbolicLink(Settings, "/dev/zero");
        using var capture = Log.Capture();
        var store = new SettingsStore(m_Dir);
        store.Load();
        store.SetInt("Level", 3);
        store.Save();

        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("goes on past", warning, StringComparison.Ordinal);
        // The link itself was renamed. The saved settings are then a regular file, so Save did not
        // write through the link to the device.
        Assert.Equal("/dev/zero", new FileInfo(Settings + ".bad").LinkTarget);
        Assert.Null(new FileInfo(Settings).LinkTarget);
        var again = new SettingsStore(m_Dir);
        again.Load();
        Assert.Equal(3, again.GetInt("Level"));
    }
}
