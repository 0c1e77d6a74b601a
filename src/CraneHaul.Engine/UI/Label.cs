using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// Text in its object's rectangle: a size in canvas units, a colour, an alignment, bold, and (unless
/// switched off) the rich-text subset <c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;size=N&gt;</c>.
/// Line breaks are newline characters. Labels let the pointer through unless told otherwise.
/// </summary>
public sealed class Label : Graphic
{
    [DoNotCopy]
    private readonly TextLayout m_Layout = new();

    // What the layout was built from: a label drawn unchanged frame after frame is laid out once.
    [DoNotCopy]
    private LayoutInputs? m_LaidOut;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    public bool RichText { get; set; } = true;

    public bool WordWrap { get; set; }

    public float LineSpacing { get; set; } = 1.05f;

    /// <summary>Text too big for the rectangle is drawn smaller, just enough to fit; it is never enlarged.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A drop shadow under the text; a clear colour draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow's offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>Lays the text out in the label's own rectangle with the current font metrics.</summary>
    public TextLayout Layout(IFontMetrics? metrics = null)
    {
        RectTransform? rt = RectTransform;
        return Layout(rt is not null ? rt.Rect : default, metrics);
    }

    /// <summary>Lays the text out in a rectangle the caller has already laid out.</summary>
    internal TextLayout Layout(UiRect rect, IFontMetrics? metrics)
    {
        metrics ??= FontMetrics.Current;
        var inputs = new LayoutInputs(Text, rect, FontSize, Color, Alignment, Bold, RichText, WordWrap, LineSpacing, ShrinkToFit, metrics);
        if (m_LaidOut is LayoutInputs previous && previous == inputs)
        {
            return m_Layout;
        }

        m_Layout.Build(Text, rect, FontSize, Color, Alignment, Bold, RichText, WordWrap, LineSpacing, metrics, shrinkToFit: ShrinkToFit);
        m_LaidOut = inputs;
        return m_Layout;
    }

    private readonly record struct LayoutInputs(
        string Text,
        UiRect Rect,
        float FontSize,
        Color Color,
        TextAlignment Alignment,
        bool Bold,
        bool RichText,
        bool WordWrap,
        float LineSpacing,
        bool ShrinkToFit,
        IFontMetrics Metrics);
}
