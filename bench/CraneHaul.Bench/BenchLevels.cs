/*
 * Holds a fixed table of level records, built once on first use. From entry to entry the road
 * length and the cargo count never fall: the road goes from 1 to 7 and the cargo from 1 to 10
 * pieces, while the two truck models alternate.
 */
namespace CraneHaul.Bench;

/// <summary>The twelve levels of the scene layout: road length, cargo, truck, blockers and back axle.</summary>
internal static class BenchLevels
{
    public static readonly IReadOnlyList<LevelRecord> Records = new List<LevelRecord>
    {
        Make(1, "Flatbed", -2.6f, new[] { "TailgateLow" }, "Square"),
        Make(1, "Dropside", -2.6f, new string[0], "Square", "Square"),
        Make(2, "Flatbed", -2.6f, new[] { "TailgateLow" }, "Square", "Small_L", "Square"),
        Make(2, "Dropside", -2.6f, new[] { "Divider" }, "Square", "Square", "Bar"),
        Make(3, "Flatbed", -2.6f, new[] { "FenceLow" }, "Square", "Small_L", "Small_L", "Cube"),
        Make(3, "Dropside", -2.6f, new[] { "Guard" }, "Tall", "Tall", "Square", "Square"),
        Make(4, "Flatbed", -3.2f, new[] { "TwoDividers" }, "Bar", "Square", "Square", "Small_L", "Cube"),
        Make(4, "Dropside", -2.0f, new[] { "RearStep" }, "Square", "Square", "Small_L", "Small_L", "Tall", "Cube"),
        Make(5, "Flatbed", -2.6f, new[] { "TallFence" }, "Bar", "Bar", "Square", "Square", "Tall", "Cube", "Cube"),
        Make(5, "Dropside", -2.0f, new[] { "TailgateHigh", "Divider" }, "Square", "Square", "Square", "Small_L", "Small_L", "Tall", "Cube", "Slab"),
        Make(6, "Flatbed", -3.2f, new[] { "TwoDividers", "Guard" }, "Slab", "Slab", "Square", "Square", "Small_L", "Small_L", "Tall", "Tall", "Cube"),
        Make(7, "Dropside", -2.0f, new[] { "RearStep", "Guard" }, "Bar", "Square", "Square", "Square", "Small_L", "Small_L", "Tall", "Tall", "Cube", "Cube"),
    };

    /// <summary>
    /// Cargo comes last because only the final parameter can take a loose list of names. Blockers
    /// therefore need an array, an empty one for none. Both are copied into new lists, so records
    /// share no list.
    /// </summary>
    private static LevelRecord Make(int length, string model, float backZ, string[] blockers, params string[] cargo) => new()
    {
        m_LevelLength = length,
        m_TruckModel = model,
        m_BackWheelsZ = backZ,
        m_Blockers = new List<string>(blockers),
        m_MovableObjects = new List<string>(cargo),
    };
}
