/*
 * Builds the level table in code: Build lists the records through the Record helper, then a second
 * pass sets the truck model from each record's position. The position in the list is the level
 * order, so inserting or moving a record renumbers the levels after it and can swap their trucks.
 */
using System.Collections.Generic;

/// <summary>The twelve designed levels, in level order: record i is level i + 1.</summary>
public static class BuiltInLevels
{
    public const string Flatbed = "Flatbed";
    public const string Dropside = "Dropside";

    /// <summary>
    /// Makes new records and new lists on every call, so a caller may change its result without
    /// altering what a later call returns.
    /// </summary>
    public static List<LevelRecord> Build()
    {
        const string sq = GameSceneCargo.Square, l = GameSceneCargo.Small_L, bar = GameSceneCargo.Bar;
        const string slab = GameSceneCargo.Slab, tall = GameSceneCargo.Tall, cube = GameSceneCargo.Cube;
        var records = new List<LevelRecord>
        {
            Record(1, new[] { sq }, new[] { "TailgateLow" }, -2.6f),
            Record(1, new[] { sq, sq }, new string[0], -2.6f),
            Record(2, new[] { sq, l, sq }, new[] { "TailgateLow" }, -2.6f),
            Record(2, new[] { sq, sq, bar }, new[] { "Divider" }, -2.6f),
            Record(3, new[] { sq, l, l, cube }, new[] { "FenceLow" }, -2.6f),
            Record(3, new[] { tall, tall, sq, sq }, new[] { "Guard" }, -2.6f),
            Record(4, new[] { bar, sq, sq, l, cube }, new[] { "TwoDividers" }, -3.2f),
            Record(4, new[] { sq, sq, l, l, tall, cube }, new[] { "RearStep" }, -2.0f),
            Record(5, new[] { bar, bar, sq, sq, tall, cube, cube }, new[] { "TallFence" }, -2.6f),
            Record(5, new[] { sq, sq, sq, l, l, tall, cube, slab }, new[] { "TailgateHigh", "Divider" }, -2.0f),
            Record(6, new[] { slab, slab, sq, sq, l, l, tall, tall, cube }, new[] { "TwoDividers", "Guard" }, -3.2f),
            Record(7, new[] { bar, sq, sq, sq, l, l, tall, tall, cube, cube }, new[] { "RearStep", "Guard" }, -2.0f),
        };

        // The models take turns, level after level.
        for (int i = 0; i < records.Count; i++)
        {
            // Even indexes get the flatbed: i = 0 (level 1) is Flatbed, i = 1 (level 2) is
            // Dropside, i = 11 (level 12) is Dropside.
            records[i].m_TruckModel = i % 2 == 0 ? Flatbed : Dropside;
        }

        return records;
    }

    /// <summary>
    /// Copies both arrays into new lists and leaves m_TruckModel for the loop in Build to set.
    /// </summary>
    private static LevelRecord Record(int length, string[] cargo, string[] blockers, float backWheelsZ)
    {
        return new LevelRecord
        {
            m_LevelLength = length,
            m_MovableObjects = new List<string>(cargo),
            m_Blockers = new List<string>(blockers),
            m_BackWheelsZ = backWheelsZ,
        };
    }
}
