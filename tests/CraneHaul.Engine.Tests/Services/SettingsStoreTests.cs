/*
 * Runs SettingsStore and AnalyticsClient against real files in a temporary folder. The test
 * framework builds a new instance of the class for each test case, so the constructor gives each
 * case its own folder and Dispose removes it. Saved values are checked through a second store on
 * the same folder, which proves they came from disk and not from the first store's memory.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Services;

namespace CraneHaul.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(m_Dir);
        // This switch is process-wide and is not put back afterwards. Warnings are checked through
        // Log.Capture instead.
        Log.ToStandardError = false;
    }

    private string FilePath => Path.Combine(m_Dir, SettingsStore.FileName);

    [Fact]
    public void Values_round_trip_and_the_write_leaves_no_temporary_file()
    {
        var store = new SettingsStore(m_Dir);
        store.SetInt("Level", 7);
        store.Save();
        // Comparing the whole folder listing, not just the one file, is what would show a leftover
        // temporary file.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(m_Dir).Select(Path.GetFileName));

        var again = new SettingsStore(m_Dir);
        again.Load();
        Assert.Equal(7, again.GetInt("Level"));
        Assert.False(again.HasKey("Other"));
    }

    [Theory]
    [InlineData("garbage \u0001\u0002 bytes")]
    [InlineData("{ \"Level\": 3")]
    [InlineData("{ \"Level\": \"seven\" }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Level\": 2.5 }")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_the_defaults_used(string content)
    {
        File.WriteAllText(FilePath, content);
        // The capture must be open before Load, because the warning to be counted is raised there.
        using var capture = Log.Capture();
        var store = new SettingsStore(m_Dir);
        store.Load();

        Assert.False(store.HasKey("Level"));
        Assert.Equal(1, capture.Count(LogLevel.Warning));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_warns_once()
    {
        var store = new SettingsStore(m_Dir);
        store.SetInt("Level", 2);
        store.Save();
        // A folder where the temporary file would go makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        using var capture = Log.Capture();
        store.SetInt("Level", 3);
        store.Save();
        // The saves of 3 and 4 both fail, yet only one warning may appear; the file keeps the 2
        // saved before the folder blocked the path.
        store.SetInt("Level", 4);
        store.Save();

        Assert.Equal(1, capture.Count(LogLevel.Warning));
        var reread = new SettingsStore(m_Dir);
        reread.Load();
        Assert.Equal(2, reread.GetInt("Level"));
    }

    [Fact]
    public void Analytics_drops_events_before_initialisation_with_one_warning_and_appends_json_lines_after()
    {
        using var capture = Log.Capture();
        var client = new AnalyticsClient(m_Dir);
        client.SendProgression(1, "Level_1");
        client.SendProgression(1, "Level_1");
        Assert.Equal(1, capture.Count(LogLevel.Warning));
        // Dropped events must not even create the file, so the later single line can only be the
        // event with status 2.
        Assert.False(File.Exists(Path.Combine(m_Dir, AnalyticsClient.FileName)));

        client.Initialize();
        client.SendProgression(2, "Level_1");
        string[] lines = File.ReadAllLines(Path.Combine(m_Dir, AnalyticsClient.FileName));
        Assert.Single(lines);
        Assert.Contains("\"status\":2", lines[0]);
        Assert.Contains("\"name\":\"Level_1\"", lines[0]);
        Assert.Contains("\"time\":", lines[0]);
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; a leftover folder must not
        // fail a test that passed.
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
