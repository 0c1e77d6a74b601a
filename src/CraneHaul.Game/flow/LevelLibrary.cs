using System.Collections.Generic;
using System.IO;
using CraneHaul.Engine.Core;

/// <summary>
/// The levels the game plays, read once per process when first asked for: levels.json in the data
/// folder if there is one, else the file shipped beside the game, else the built-in list. A file
/// with anything wrong is passed over whole, with one error line saying what and which source plays.
/// </summary>
public static class LevelLibrary
{
    private const string c_ShippedUsed = "The shipped levels are used.";
    private const string c_BuiltInUsed = "The built-in levels are used.";

    private static IReadOnlyList<LevelRecord>? s_Levels;

    // A run after another in the same process (the tests) reads its own data folder again.
    static LevelLibrary() => CraneHaul.Engine.Hosting.HeadlessHost.OnResetShared(Reset);

    /// <summary>The levels of this process, loaded from the current runtime's data folder on first use.</summary>
    public static IReadOnlyList<LevelRecord> Levels
    {
        get
        {
            if (s_Levels == null)
            {
                Runtime? runtime = Runtime.Current;
                s_Levels = Load(runtime == null ? null : runtime.DataDir, ShippedPath(), LevelNames.Game);
            }

            return s_Levels;
        }
    }

    /// <summary>Forgets the loaded levels, so the next use reads the files again (the test host's reset).</summary>
    public static void Reset() => s_Levels = null;

    /// <summary>content/levels.json next to the game's assembly.</summary>
    public static string ShippedPath()
    {
        string location = typeof(LevelLibrary).Assembly.Location;
        string folder = string.IsNullOrEmpty(location) ? AppContext.BaseDirectory : Path.GetDirectoryName(location)!;
        return Path.Combine(folder, "content", LevelFile.c_FileName);
    }

    /// <summary>Picks the first source that passes every rule; never throws and never gives an empty list.</summary>
    public static IReadOnlyList<LevelRecord> Load(string? _DataDir, string? _ShippedPath, LevelNames _Names)
    {
        if (!string.IsNullOrEmpty(_DataDir))
        {
            string own = Path.Combine(_DataDir, LevelFile.c_FileName);
            if (File.Exists(own))
            {
                LevelFileResult result = SafeRead(own, _Names);
                if (result.IsValid)
                {
                    Log.Info("Level file " + own + ": " + result.m_Levels!.Count + " levels read.");
                    return result.m_Levels;
                }

                Log.Error(result.m_Error + " " + c_ShippedUsed);
            }
        }

        if (!string.IsNullOrEmpty(_ShippedPath))
        {
            LevelFileResult result = File.Exists(_ShippedPath)
                ? SafeRead(_ShippedPath, _Names)
                : LevelFileResult.Invalid("Level file " + _ShippedPath + ": the file is missing.");
            if (result.IsValid)
            {
                return result.m_Levels!;
            }

            Log.Error(result.m_Error + " " + c_BuiltInUsed);
        }

        return BuiltInLevels.Records;
    }

    private static LevelFileResult SafeRead(string _Path, LevelNames _Names)
    {
        try
        {
            return LevelFile.Read(_Path, _Names);
        }
        catch (Exception e)
        {
            // The game must reach its menu whatever the file holds.
            return LevelFileResult.Invalid("Level file " + _Path + ": the file cannot be read (" + e.Message.TrimEnd('.') + ").");
        }
    }
}
