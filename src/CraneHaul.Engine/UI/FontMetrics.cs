namespace CraneHaul.Engine.UI;

/// <summary>
/// The metrics text layout uses. Without a window they are a fixed estimate close to a sans-serif face, so
/// headless layout is stable; the window's renderer installs the real font's.
/// </summary>
public static class FontMetrics
{
    private static readonly IFontMetrics s_Estimate = new Estimate();

    public static IFontMetrics Current { get; set; } = s_Estimate;

    public static IFontMetrics Estimated => s_Estimate;

    /// <summary>Width of a single line of plain text at a size.</summary>
    public static float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        IFontMetrics m = Current;
        float w = 0f;
        foreach (char c in text)
        {
            w += m.Advance(c, bold);
        }

        return w * size;
    }

    private sealed class Estimate : IFontMetrics
    {
        public float Advance(char c, bool bold)
        {
            float a = c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) || char.IsDigit(c) => 0.66f,
                _ => 0.58f,
            };
            return bold ? a * 1.08f : a;
        }
    }
}
