using CraneHaul.Engine.Services;

/// <summary>The player's progress: the level to play next, stored under "Level".</summary>
public sealed class SaveManager : SingletonMB<SaveManager>
{
    public const string c_LevelSaveKey = "Level";

    /// <summary>The stored level, 1 when nothing is stored; a value below 1 (never written by the game) reads as 1.</summary>
    public int GetLevel() => StoredLevel();

    /// <summary>The same reading without a manager, for scene builders that run before any component exists.</summary>
    public static int StoredLevel()
    {
        if (!Settings.HasKey(c_LevelSaveKey))
        {
            return 1;
        }

        return Math.Max(1, Settings.GetInt(c_LevelSaveKey, 1));
    }

    /// <summary>Stores the next level; stops at the largest level instead of wrapping round below 1.</summary>
    public void LevelUp()
    {
        int level = GetLevel();
        Settings.SetInt(c_LevelSaveKey, level == int.MaxValue ? level : level + 1);
    }
}
