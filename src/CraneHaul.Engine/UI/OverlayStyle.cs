using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>How the overlay draws a label: a font size in pixels, an alignment and a colour.</summary>
public sealed class OverlayStyle
{
    public int FontSize { get; set; } = 16;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public Color TextColor { get; set; } = Color.White;

    public bool Bold { get; set; }

    public bool WordWrap { get; set; }
}
