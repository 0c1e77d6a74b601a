using CraneHaul.Engine.Services;

/// <summary>The player's progress: the level to play next, stored under "Level".</summary>
public sealed class SaveManager : SingletonMB<SaveManager>
{
    public const string c_LevelSaveKey = "Level";

    private bool m_WarnedLowLevel;

    /// <summary>The stored level, 1 when nothing is stored; a value below 1 (never written by the game) reads as 1, said once.</summary>
    public int GetLevel()
    {
        int level = StoredLevel(out int stored);
        if (stored < 1 && !m_WarnedLowLevel)
        {
            m_WarnedLowLevel = true;
            CraneHaul.Engine.Core.Log.Warning("The stored level " + stored + " is below 1; level 1 is played");
        }

        return level;
    }

    /// <summary>The same reading without a manager, for scene builders that run before any component exists.</summary>
    public static int StoredLevel() => StoredLevel(out _);

    private static int StoredLevel(out int stored)
    {
        stored = Settings.HasKey(c_LevelSaveKey) ? Settings.GetInt(c_LevelSaveKey, 1) : 1;
        return stored >= 1 ? stored : 1;
    }

    /// <summary>Stores the next level; stops at the largest level instead of wrapping round below 1.</summary>
    public void LevelUp()
    {
        int level = GetLevel();
        Settings.SetInt(c_LevelSaveKey, level == int.MaxValue ? level : level + 1);
    }
}
