using CraneHaul.Engine.Services;

/// <summary>The player's progress: the level to play next, stored under "Level".</summary>
public sealed class SaveManager : SingletonMB<SaveManager>
{
    public const string c_LevelSaveKey = "Level";

    private bool m_WarnedLowLevel;

    /// <summary>The stored level, 1 when nothing is stored; a value below 1 (never written by the game) reads as 1, said once.</summary>
    public int GetLevel()
    {
        if (!Settings.HasKey(c_LevelSaveKey))
        {
            return 1;
        }

        int stored = Settings.GetInt(c_LevelSaveKey, 1);
        if (stored >= 1)
        {
            return stored;
        }

        if (!m_WarnedLowLevel)
        {
            m_WarnedLowLevel = true;
            CraneHaul.Engine.Core.Log.Warning("The stored level " + stored + " is below 1; level 1 is played");
        }

        return 1;
    }

    /// <summary>The same reading without a manager and without the warning, for scene builders that run before any component exists.</summary>
    public static int StoredLevel() => Settings.HasKey(c_LevelSaveKey) ? Math.Max(1, Settings.GetInt(c_LevelSaveKey, 1)) : 1;

    /// <summary>Stores the next level; stops at the largest level instead of wrapping round below 1.</summary>
    public void LevelUp()
    {
        int level = GetLevel();
        Settings.SetInt(c_LevelSaveKey, level == int.MaxValue ? level : level + 1);
    }
}
