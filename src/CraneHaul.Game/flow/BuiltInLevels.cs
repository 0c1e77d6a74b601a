/*
 * Holds a fixed, ordered list of level records in code, so that levels exist without a file being
 * read. Each row passes through one helper, which turns its literals into a LevelRecord.
 */
using System.Collections.Generic;

/// <summary>
/// The levels the game plays when neither levels file can be used: the shipped file's first five,
/// kept equal to it by a test.
/// </summary>
public static class BuiltInLevels
{
    /// <summary>
    /// The five rows only just meet LevelFile.c_MinLevels, so LevelFile.Check would refuse the list
    /// if one were removed. Each m_BackWheelsZ must stay within -3.4 to -1.8, as -2.6 does.
    /// </summary>
    public static readonly IReadOnlyList<LevelRecord> Records = new List<LevelRecord>
    {
        Record(1, new[] { LevelNames.c_Square }, LevelNames.c_Flatbed, new[] { LevelNames.c_TailgateLow }, -2.6f, null),
        Record(1, new[] { LevelNames.c_Square, LevelNames.c_Square }, LevelNames.c_Dropside, new string[0], -2.6f,
            "Nothing holds the load in: drive gently"),
        Record(2, new[] { LevelNames.c_Square, LevelNames.c_SmallL, LevelNames.c_Square }, LevelNames.c_Flatbed,
            new[] { LevelNames.c_TailgateLow }, -2.6f, null),
        Record(2, new[] { LevelNames.c_Square, LevelNames.c_Square, LevelNames.c_Bar }, LevelNames.c_Dropside,
            new[] { LevelNames.c_Divider }, -2.6f, "Bars can bridge the divider"),
        Record(3, new[] { LevelNames.c_Square, LevelNames.c_SmallL, LevelNames.c_SmallL, LevelNames.c_Cube }, LevelNames.c_Flatbed,
            new[] { LevelNames.c_FenceLow }, -2.6f, "The cube is light and jumps on bumps"),
    };

    /// <summary>
    /// Copies both arrays into new lists, so no two records share one. A null hint means the level
    /// shows none.
    /// </summary>
    private static LevelRecord Record(int _Length, string[] _Cargo, string _Truck, string[] _Blockers, float _BackWheelsZ, string? _Hint) =>
        new LevelRecord
        {
            m_LevelLength = _Length,
            m_MovableObjects = new List<string>(_Cargo),
            m_TruckModel = _Truck,
            m_Blockers = new List<string>(_Blockers),
            m_BackWheelsZ = _BackWheelsZ,
            m_Hint = _Hint,
        };
}
