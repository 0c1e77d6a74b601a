namespace CraneHaul.Engine.UI;

public enum FillMethod
{
    None,

    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge.</summary>
    Vertical,

    /// <summary>Filled clockwise from the top, around the centre.</summary>
    Radial,
}
