using System.Collections.Generic;

/// <summary>
/// The names a level record may use: the scene's cargo templates, truck models and blocker sets.
/// The levels file is checked against one of these, so a name the scene cannot build never loads.
/// </summary>
public sealed class LevelNames
{
    public const string c_Square = "Square";
    public const string c_SmallL = "Small_L";
    public const string c_Bar = "Bar";
    public const string c_Slab = "Slab";
    public const string c_Tall = "Tall";
    public const string c_Cube = "Cube";

    public const string c_Flatbed = "Flatbed";
    public const string c_Dropside = "Dropside";

    public const string c_TailgateLow = "TailgateLow";
    public const string c_TailgateHigh = "TailgateHigh";
    public const string c_Divider = "Divider";
    public const string c_FenceLow = "FenceLow";
    public const string c_TallFence = "TallFence";
    public const string c_TwoDividers = "TwoDividers";
    public const string c_RearStep = "RearStep";
    public const string c_Guard = "Guard";

    /// <summary>The game's own names.</summary>
    public static readonly LevelNames Game = new LevelNames(
        new[] { c_Square, c_SmallL, c_Bar, c_Slab, c_Tall, c_Cube },
        new[] { c_Flatbed, c_Dropside },
        new[] { c_TailgateLow, c_TailgateHigh, c_Divider, c_FenceLow, c_TallFence, c_TwoDividers, c_RearStep, c_Guard });

    public LevelNames(IReadOnlyList<string> _Cargo, IReadOnlyList<string> _TruckModels, IReadOnlyList<string> _Blockers)
    {
        m_Cargo = _Cargo;
        m_TruckModels = _TruckModels;
        m_Blockers = _Blockers;
    }

    public readonly IReadOnlyList<string> m_Cargo;

    public readonly IReadOnlyList<string> m_TruckModels;

    public readonly IReadOnlyList<string> m_Blockers;

    public bool IsCargo(string _Name) => Contains(m_Cargo, _Name);

    public bool IsTruckModel(string _Name) => Contains(m_TruckModels, _Name);

    public bool IsBlocker(string _Name) => Contains(m_Blockers, _Name);

    // Names are matched exactly: the scene finds its templates by the same spelling.
    private static bool Contains(IReadOnlyList<string> _List, string _Name)
    {
        for (int i = 0; i < _List.Count; i++)
        {
            if (string.Equals(_List[i], _Name, System.StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
