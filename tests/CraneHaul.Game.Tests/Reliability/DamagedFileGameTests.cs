/*
 * Starts the game on a data folder holding one damaged file, presses Enter to leave the menu and
 * checks that play begins with exactly one problem logged. Prepare makes the damage before the
 * game starts, using /dev/zero and /dev/full for input without end and a disk without space. The
 * level cache is static, so it is reset before the game and again in the finally block.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Reliability;

/// <summary>The game started on a data folder holding a damaged file: one clear message, then it plays as usual.</summary>
public sealed class DamagedFileGameTests
{
    public enum Damage
    {
        TornAnalyticsLine,
        HugeSettings,
        SettingsLinkedToZero,
        AnalyticsOnAFullDisk,
        HugeLevels,
    }

    /// <summary>
    /// Equals 104,857,600 bytes, the number the settings warning is expected to quote.
    /// </summary>
    private const long HundredMegabytes = 100L * 1024 * 1024;

    private static void Prepare(Damage damage, string dir)
    {
        switch (damage)
        {
            case Damage.TornAnalyticsLine:
                // The first line is complete and the second stops inside a string with no line
                // end, as after a write that was cut short.
                File.WriteAllText(Path.Combine(dir, AnalyticsClient.FileName), "{\"time\":\"2026-01-01T00:00:00Z\",\"status\":1,\"name\":\"Level_1\"}\n{\"time\":\"20");
                break;
            case Damage.HugeSettings:
                Huge(Path.Combine(dir, SettingsStore.FileName));
                break;
            case Damage.SettingsLinkedToZero:
                // The device reports no useful length yet can be read forever, so a size check
                // before reading cannot catch it.
                File.CreateSymbolicLink(Path.Combine(dir, SettingsStore.FileName), "/dev/zero");
                break;
            case Damage.AnalyticsOnAFullDisk:
                // Opening this device works, but writing to it fails as if the disk were full.
                File.CreateSymbolicLink(Path.Combine(dir, AnalyticsClient.FileName), "/dev/full");
                break;
            case Damage.HugeLevels:
                Huge(Path.Combine(dir, LevelFile.c_FileName));
                break;
        }
    }

    private static void Huge(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        // Sets the length without writing the content, which keeps the test quick.
        f.SetLength(HundredMegabytes);
    }

    [Theory]
    [InlineData(Damage.TornAnalyticsLine, LogLevel.Warning, "half-written line")]
    [InlineData(Damage.HugeSettings, LogLevel.Warning, "104857600 bytes")]
    [InlineData(Damage.SettingsLinkedToZero, LogLevel.Warning, "goes on past")]
    [InlineData(Damage.AnalyticsOnAFullDisk, LogLevel.Warning, "Analytics events cannot be written")]
    public void The_game_says_what_is_wrong_once_and_plays_on(Damage damage, LogLevel level, string says)
    {
        // Where the device does not exist, the case returns early and counts as passed.
        if ((damage == Damage.SettingsLinkedToZero && !File.Exists("/dev/zero")) || (damage == Damage.AnalyticsOnAFullDisk && !File.Exists("/dev/full")))
        {
            return;
        }

        LevelLibrary.Reset();
        try
        {
            using var h = new GameHarness(prepare: dir => Prepare(damage, dir));
            h.Step(30);
            // The key is held for one step and then released, so the game sees a single press.
            h.Host.Input.KeyDown(Key.Enter);
            h.Step();
            h.Host.Input.KeyUp(Key.Enter);
            h.Step(60);

            Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);
            var problems = new List<string>();
            foreach (LogEntry e in h.Log.Entries)
            {
                // Everything but info counts as a problem, so a second message of another level
                // would fail the test too.
                if (e.Level != LogLevel.Info)
                {
                    problems.Add(e.Level + ": " + e.Message);
                }
            }

            string only = Assert.Single(problems);
            Assert.StartsWith(level + ": ", only, StringComparison.Ordinal);
            Assert.Contains(says, only, StringComparison.Ordinal);
            // The analytics file must still receive the level event. The full-disk case is left
            // out because reading /dev/full yields zeros without end, so ReadAllText would not
            // return.
            if (damage != Damage.AnalyticsOnAFullDisk)
            {
                Assert.Contains("Level_1", File.ReadAllText(Path.Combine(h.DataDir, AnalyticsClient.FileName)), StringComparison.Ordinal);
            }
        }
        finally
        {
            LevelLibrary.Reset();
        }
    }
}
