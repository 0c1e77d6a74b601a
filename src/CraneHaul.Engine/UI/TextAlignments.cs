namespace CraneHaul.Engine.UI;

/// <summary>Splits an alignment into its horizontal and vertical fractions.</summary>
public static class TextAlignments
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 upper, 0.5 middle, 1 lower (measured downwards from the top).</summary>
    public static float Vertical(TextAlignment a) => ((int)a / 3) * 0.5f;
}
