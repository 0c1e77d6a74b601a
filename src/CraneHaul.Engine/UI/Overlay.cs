using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// The immediate-mode overlay: drawers call it every pass with rectangles in pixels from the top-left
/// (y down); it records what to draw, and the window draws the records above the canvases.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> m_Commands = new();
    private readonly TextLayout m_Layout = new();

    /// <summary>The window size in pixels for this pass.</summary>
    public Vector2 ScreenSize { get; internal set; } = new(540f, 960f);

    public float Width => ScreenSize.X;

    public float Height => ScreenSize.Y;

    public IReadOnlyList<OverlayCommand> Commands => m_Commands;

    /// <summary>The pointer in overlay coordinates (top-left origin, y down).</summary>
    public Vector2 PointerPosition
    {
        get
        {
            Vector2 p = CraneHaul.Engine.Input.Input.PointerPosition;
            return new Vector2(p.X, ScreenSize.Y - p.Y);
        }
    }

    public void Clear() => m_Commands.Clear();

    public void Box(UiRect rect, Color color) =>
        m_Commands.Add(new OverlayCommand(OverlayCommandKind.Box, rect, color, null, 0, TextAlignment.UpperLeft, false, false, rect.X, rect.Y, 0f, 0f));

    /// <summary>A label placed in its rectangle by the style's alignment (text may overflow the rectangle).</summary>
    public void Label(UiRect rect, string? text, OverlayStyle style)
    {
        int size = Math.Max(1, style.FontSize);
        m_Layout.Build(text, rect, size, style.TextColor, style.Alignment, style.Bold, false, style.WordWrap, 1f, null, yDown: true);
        float top = m_Layout.BlockY - m_Layout.Height;
        m_Commands.Add(new OverlayCommand(
            OverlayCommandKind.Label,
            rect,
            style.TextColor,
            text,
            size,
            style.Alignment,
            style.Bold,
            style.WordWrap,
            m_Layout.BlockX,
            top,
            m_Layout.Width,
            m_Layout.Height));
    }

    public void Label(float x, float y, float width, float height, string? text, OverlayStyle style) =>
        Label(new UiRect(x, y, width, height), text, style);

    /// <summary>A box with a centred label; true on the frame the pointer is pressed inside it.</summary>
    public bool Button(UiRect rect, string? text, OverlayStyle style, Color background)
    {
        bool over = rect.Contains(PointerPosition);
        Box(rect, over ? background * new Color(1.2f, 1.2f, 1.2f) : background);
        TextAlignment saved = style.Alignment;
        style.Alignment = TextAlignment.MiddleCenter;
        Label(rect, text, style);
        style.Alignment = saved;
        return over && CraneHaul.Engine.Input.Input.PointerPressed;
    }
}
