using System.Collections.Generic;

/// <summary>
/// One level as a levels file or the built-in list names it: cargo, truck model and blocker sets by
/// name, so the same record reads from JSON and from code. The scene turns it into a
/// <see cref="LevelParams"/> with the templates the names stand for.
/// </summary>
public sealed class LevelRecord
{
    /// <summary>Random road pieces of the level (0 or more).</summary>
    public int m_LevelLength;

    /// <summary>Cargo template names, spawned in list order.</summary>
    public List<string> m_MovableObjects = new List<string>();

    /// <summary>"Flatbed" or "Dropside".</summary>
    public string m_TruckModel = "Flatbed";

    /// <summary>Blocker set names on the bed ("TailgateLow", "Divider", ...); none is a plain bed.</summary>
    public List<string> m_Blockers = new List<string>();

    /// <summary>Truck-local z of the back axle.</summary>
    public float m_BackWheelsZ = -2.6f;

    /// <summary>An optional line for the main menu's card; null shows none.</summary>
    public string? m_Hint;
}
