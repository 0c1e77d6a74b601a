namespace CustomPackages;

/// <summary>The coordinates a touch controller hands its receiver.</summary>
public enum PositionType
{
    /// <summary>Pixels, origin bottom-left.</summary>
    SCREEN = 0,

    /// <summary>Pixels divided by a screen dimension.</summary>
    SCREEN_PERCENT = 1,

    /// <summary>World units, at the controller object's depth in front of the main camera.</summary>
    WORLD = 2,
}
