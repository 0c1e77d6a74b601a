using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// A shape drawn by code in its rectangle, tinted by its colour, optionally outlined, shaded top to
/// bottom and partly filled (horizontally, vertically or radially by <see cref="FillAmount"/>).
/// </summary>
public sealed class Image : Graphic
{
    private float m_FillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle in canvas units (capped at half the shorter side).</summary>
    public float CornerRadius { get; set; } = 24f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; read only when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Thickness of a ring as a fraction of its radius.</summary>
    public float RingThickness { get; set; } = 0.25f;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>When set, the colour at the bottom edge (the top keeps <see cref="Graphic.Color"/>).</summary>
    public Color? BottomColor { get; set; }
}
