/*
 * Launches the game from its command line with a data folder path that cannot hold files, and
 * checks that it finishes normally with one warning naming that path. The path is either taken by
 * an ordinary file or lies in sysfs, where no folder can be made. Log capture starts before the
 * launch so that warnings from startup are included.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Reliability;

/// <summary>A data folder that cannot hold files: the game says which folder it uses instead, once, and plays.</summary>
public sealed class DataFolderPlaceTests : IDisposable
{
    /// <summary>
    /// The random name keeps runs at the same time out of each other's folder.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-place-" + Guid.NewGuid().ToString("N"));

    public DataFolderPlaceTests()
    {
        Log.ToStandardError = false;
        Directory.CreateDirectory(m_Dir);
    }

    public void Dispose() => Directory.Delete(m_Dir, true);

    [Theory]
    [InlineData("file in its place")]
    [InlineData("read-only file system")]
    public void The_game_plays_on_with_one_warning(string place)
    {
        string chosen;
        if (place == "file in its place")
        {
            chosen = Path.Combine(m_Dir, "data");
            // A file already has this name, so creating a folder there must fail.
            File.WriteAllText(chosen, "not a folder");
        }
        else
        {
            // sysfs refuses new entries to everyone, root included.
            if (!Directory.Exists("/sys/kernel"))
            {
                // Systems without sysfs skip this case by returning early.
                return;
            }

            chosen = "/sys/kernel/cranehaul-data";
        }

        using var capture = Log.Capture();
        var output = new StringWriter();

        int code = CraneHaul.CommandLine.Run(new[] { "--headless", "--frames", "30", "--data-dir", chosen }, o => CraneHaul.GameLauncher.Launch(o, output), new StringWriter());

        Assert.Equal(0, code);
        // The summary shows that all 30 frames ran after the warning.
        Assert.StartsWith("summary frames=30 ", output.ToString(), StringComparison.Ordinal);
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(chosen, warning, StringComparison.Ordinal);
        Assert.Empty(capture.Messages(LogLevel.Error));
        if (place == "file in its place")
        {
            // The file in the way must be left as it was, not replaced by a folder or overwritten.
            Assert.Equal("not a folder", File.ReadAllText(chosen));
        }
    }
}
