/*
 * Turns a string into positioned glyphs through buffers that a TextLayout instance keeps. Build
 * clears the last result, then Parse resolves tags into styled characters with their advances, and
 * BreakLines groups these into lines through AddLine, which also adds up Width and Height. If
 * asked, ShrinkToFit scales the characters and breaks them again. Build last aligns the lines and
 * emits the glyphs. An instance holds one result at a time, so read it before the next Build.
 */
using System.Globalization;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// Lays text out in a rectangle: the rich-text subset (<c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;size=N&gt;</c>, their closing tags), line breaks, optional word wrap and nine alignments. Buffers are
/// kept between layouts so relaying out allocates nothing once warm.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Where the baseline sits in a line box, as a fraction of the size from its top.</summary>
    public const float Ascent = 0.8f;

    /// <summary>
    /// Levels of nested colour and of size tags that are stored. A deeper tag still takes effect
    /// but is not pushed, so the arrays cannot overflow.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// One entry per character left after parsing, spaces and line breaks included. Lines refer to
    /// it by index.
    /// </summary>
    private readonly List<StyledChar> m_Chars = new();
    private readonly List<PlacedGlyph> m_Glyphs = new();
    private readonly List<Line> m_Lines = new();
    /// <summary>
    /// Slot d - 1 holds the colour set by the d-th open tag. The base colour is not stored, since
    /// depth 0 stands for it.
    /// </summary>
    private readonly Color[] m_ColorStack = new Color[MaxDepth];
    private readonly float[] m_SizeStack = new float[MaxDepth];

    /// <summary>
    /// A live view of the internal list: the next Build empties and refills it, so copy whatever
    /// must outlast that.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => m_Glyphs;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Left, bottom corner of the text block (y up), after alignment.</summary>
    public float BlockX { get; private set; }

    /// <summary>
    /// With yDown this is still the bottom edge, so it is the larger number: the block's top plus
    /// Height.
    /// </summary>
    public float BlockY { get; private set; }

    /// <summary>
    /// Zero for empty text. A trailing line break counts as opening one more line, so "a\n" gives
    /// 2.
    /// </summary>
    public int LineCount => m_Lines.Count;

    /// <summary>Font size over the size asked for: below 1 when the text was shrunk to fit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="rect"/> (y up). With <paramref name="yDown"/> the
    /// rectangle's Y is its top edge measured downwards and glyph tops are given the same way. With
    /// <paramref name="shrinkToFit"/> text too big for the rectangle is set smaller until it fits (never larger).
    /// </summary>
    public void Build(
        string? text,
        UiRect rect,
        float size,
        Color color,
        TextAlignment alignment,
        bool bold = false,
        bool richText = true,
        bool wordWrap = false,
        float lineSpacing = 1f,
        IFontMetrics? metrics = null,
        bool yDown = false,
        bool shrinkToFit = false)
    {
        metrics ??= FontMetrics.Current;
        m_Chars.Clear();
        m_Glyphs.Clear();
        m_Lines.Clear();
        Width = 0f;
        Height = 0f;
        Scale = 1f;
        // The negated comparison turns away NaN along with zero and negative sizes.
        if (string.IsNullOrEmpty(text) || !(size > 0f))
        {
            BlockX = rect.X;
            BlockY = rect.Y;
            return;
        }

        Parse(text, size, color, bold, richText, metrics);
        // Without wrapping, the infinite width means no advance can overflow, so just explicit
        // line breaks split the text.
        BreakLines(wordWrap ? rect.Width : float.PositiveInfinity, lineSpacing, size);
        if (shrinkToFit)
        {
            ShrinkToFit(rect, wordWrap, lineSpacing, size);
        }

        float hx = TextAlignments.Horizontal(alignment);
        float vy = TextAlignments.Vertical(alignment);
        float blockTop;
        if (yDown)
        {
            // With Y 10, height 100, a block 20 high and middle alignment, the top is 10 + 80 *
            // 0.5 = 50 and the bottom 70.
            blockTop = rect.Y + (rect.Height - Height) * vy;
            BlockY = blockTop + Height;
        }
        else
        {
            // The same numbers with y up give a top of 110 - 40 = 70 and a bottom of 50.
            blockTop = rect.Y + rect.Height - (rect.Height - Height) * vy;
            BlockY = blockTop - Height;
        }

        BlockX = rect.X + (rect.Width - Width) * hx;
        float lineTop = blockTop;
        for (int li = 0; li < m_Lines.Count; li++)
        {
            Line line = m_Lines[li];
            // A line is aligned by its own width, not the block's. Text wider than the rectangle
            // makes the slack negative, so centred text sticks out equally on both sides.
            float x = rect.X + (rect.Width - line.Width) * hx;
            for (int i = line.Start; i < line.End; i++)
            {
                StyledChar sc = m_Chars[i];
                if (sc.Char == '\n')
                {
                    continue;
                }

                // Smaller runs share the line's baseline.
                float drop = (line.MaxSize - sc.Size) * Ascent;
                // A run of size 10 in a line of size 20 drops by 10 * 0.8 = 8. Both baselines then
                // lie 16 below the line's top.
                float top = yDown ? lineTop + drop : lineTop - drop;
                // Spaces yield no glyph, but their advance below still moves the pen.
                if (sc.Char != ' ')
                {
                    m_Glyphs.Add(new PlacedGlyph(sc.Char, x, top, sc.Size, sc.Bold, sc.Color));
                }

                x += sc.Advance;
            }

            lineTop += yDown ? line.Height : -line.Height;
        }
    }

    /// <summary>
    /// Fills m_Chars, giving characters the style in force where they stand. A tag that TryTag does
    /// not accept, or a '&lt;' with no '&gt;' after it, stays in the text as ordinary characters.
    /// </summary>
    private void Parse(string text, float size, Color color, bool bold, bool richText, IFontMetrics metrics)
    {
        int colorDepth = 0;
        int sizeDepth = 0;
        int boldDepth = 0;
        Color currentColor = color;
        float currentSize = size;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Dropping carriage returns makes "\r\n" count as a single break.
            if (c == '\r')
            {
                continue;
            }

            if (richText && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, ref boldDepth, ref colorDepth, ref sizeDepth, ref currentColor, ref currentSize, color, size))
                    {
                        // The loop's own increment then steps past the '>'.
                        i = close;
                        continue;
                    }
                }
            }

            bool b = bold || boldDepth > 0;
            // The metrics give the advance for size 1, so it is scaled by the size in force.
            float adv = c == '\n' ? 0f : metrics.Advance(c, b) * currentSize;
            m_Chars.Add(new StyledChar(c, currentSize, b, currentColor, adv));
        }
    }

    /// <summary>
    /// True means the tag was understood and is to be hidden. On false the style is untouched,
    /// because values are checked before anything is pushed.
    /// </summary>
    private bool TryTag(
        ReadOnlySpan<char> tag,
        ref int boldDepth,
        ref int colorDepth,
        ref int sizeDepth,
        ref Color currentColor,
        ref float currentSize,
        Color baseColor,
        float baseSize)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag is swallowed and the depth stays at zero.
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth > 0)
            {
                colorDepth--;
                // With blue inside red, closing blue leaves depth 1 and restores slot 0, red.
                // Closing red returns to the base colour.
                currentColor = colorDepth > 0 ? m_ColorStack[colorDepth - 1] : baseColor;
            }

            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeDepth > 0)
            {
                sizeDepth--;
                currentSize = sizeDepth > 0 ? m_SizeStack[sizeDepth - 1] : baseSize;
            }

            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> v = Unquote(tag[6..]);
            if (!Color.TryParseHex(v, out Color parsed))
            {
                return false;
            }

            if (colorDepth < MaxDepth)
            {
                m_ColorStack[colorDepth++] = parsed;
            }

            currentColor = parsed;
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> v = Unquote(tag[5..]);
            // The invariant culture reads "1.5" alike under any locale. The other tests refuse
            // zero, negative, NaN and infinite sizes, which would spoil the widths and heights.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || !float.IsFinite(s))
            {
                return false;
            }

            if (sizeDepth < MaxDepth)
            {
                m_SizeStack[sizeDepth++] = s;
            }

            currentSize = s;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Removes one matching pair of quotes. The length test keeps a lone quote character from being
    /// sliced as both ends of a pair.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            v = v[1..^1];
        }

        return v;
    }

    /// <summary>
    /// Greedy breaking in one pass. The caller must have cleared m_Lines, Width and Height, because
    /// AddLine adds to them.
    /// </summary>
    private void BreakLines(float maxWidth, float lineSpacing, float baseSize)
    {
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float maxSize = 0f;
        for (int i = 0; i < m_Chars.Count; i++)
        {
            StyledChar sc = m_Chars[i];
            if (sc.Char == '\n')
            {
                // The break belongs to the line it ends. An empty line has no other character, so
                // the break's own size gives its height.
                AddLine(start, i + 1, maxSize > 0f ? maxSize : sc.Size, lineSpacing);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                maxSize = 0f;
                continue;
            }

            if (sc.Char == ' ')
            {
                lastSpace = i;
            }

            // Breaks happen at spaces alone, so a word with no usable space before it overflows
            // whole. With width 50 and advances of 10, "abc def" overflows at 'e' and breaks after
            // "abc".
            if (width + sc.Advance > maxWidth && lastSpace > start && sc.Char != ' ')
            {
                // The space at the break falls in neither line. The height is measured afresh
                // because maxSize already covers characters beyond that space.
                AddLine(start, lastSpace, MaxSize(start, lastSpace), lineSpacing);
                start = lastSpace + 1;
                lastSpace = -1;
                width = 0f;
                maxSize = 0f;
                // The characters after the space move to the new line, so their width and size are
                // counted again, up to and including the current one.
                for (int j = start; j <= i; j++)
                {
                    width += m_Chars[j].Advance;
                    maxSize = MathF.Max(maxSize, m_Chars[j].Size);
                }

                continue;
            }

            width += sc.Advance;
            maxSize = MathF.Max(maxSize, sc.Size);
        }

        // Text made up of tags alone leaves no characters but still gets one empty line. The
        // m_Lines.Count test also stops the last-character lookup from running on an empty list.
        if (start < m_Chars.Count || m_Lines.Count == 0 || m_Chars[^1].Char == '\n')
        {
            AddLine(start, m_Chars.Count, maxSize > 0f ? maxSize : baseSize, lineSpacing);
        }
    }

    /// <summary>
    /// Widths and heights are linear in the size, so one step fits unwrapped text exactly; wrapped text
    /// breaks anew at each size, so it takes a few.
    /// </summary>
    private void ShrinkToFit(UiRect rect, bool wordWrap, float lineSpacing, float size)
    {
        // Bounds the work for wrapped text, whose breaks can shift at each size.
        const int MaxRounds = 8;
        if (!(rect.Width > 0f) || !(rect.Height > 0f))
        {
            return;
        }

        for (int round = 0; round < MaxRounds; round++)
        {
            // Taking the larger of text and rectangle keeps both ratios at 1 or below, so text
            // never grows. Text of 200 by 50 in 100 by 40 gives min(0.5, 0.8) = 0.5.
            float s = MathF.Min(rect.Width / MathF.Max(Width, rect.Width), rect.Height / MathF.Max(Height, rect.Height));
            if (s > 0.999f)
            {
                return;
            }

            // A hair under the exact ratio keeps rounding from leaving the text a fraction too wide.
            s *= 0.999f;
            // Rounds multiply: the characters already carry the earlier factors, so Scale must
            // gather them all to match.
            Scale *= s;
            for (int i = 0; i < m_Chars.Count; i++)
            {
                StyledChar c = m_Chars[i];
                m_Chars[i] = c with { Size = c.Size * s, Advance = c.Advance * s };
            }

            m_Lines.Clear();
            Width = 0f;
            Height = 0f;
            BreakLines(wordWrap ? rect.Width : float.PositiveInfinity, lineSpacing, size * Scale);
            if (!wordWrap)
            {
                return;
            }
        }
    }

    private float MaxSize(int start, int end)
    {
        float m = 0f;
        for (int i = start; i < end; i++)
        {
            m = MathF.Max(m, m_Chars[i].Size);
        }

        return m;
    }

    /// <summary>
    /// Appends the line for start up to, not including, end, and grows the block's totals. The line
    /// keeps its full range even though its width leaves out trailing spaces.
    /// </summary>
    private void AddLine(int start, int end, float maxSize, float lineSpacing)
    {
        float w = 0f;
        int last = end;
        // Trailing spaces and the break itself take no room when aligning.
        while (last > start && (m_Chars[last - 1].Char == ' ' || m_Chars[last - 1].Char == '\n'))
        {
            last--;
        }

        for (int i = start; i < last; i++)
        {
            w += m_Chars[i].Advance;
        }

        float h = maxSize * lineSpacing;
        m_Lines.Add(new Line(start, end, w, maxSize, h));
        Width = MathF.Max(Width, w);
        Height += h;
    }

    /// <summary>
    /// Size and Advance are final layout units, rescaled together by ShrinkToFit.
    /// </summary>
    private readonly record struct StyledChar(char Char, float Size, bool Bold, Color Color, float Advance);

    /// <summary>
    /// End is exclusive. MaxSize is kept beside Height because Height includes the line spacing,
    /// while the baseline needs the bare size.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float MaxSize, float Height);
}
