using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

namespace CustomPackages;

/// <summary>
/// Shows the smoothed frame time and frame rate on the overlay, by default in the bottom-right corner.
/// The smoothing starts from 0 and closes a tenth of the gap each frame, so the first readings are high.
/// </summary>
public class FPSDisplayer : Component, IOverlayDrawer
{
    private float m_DeltaTime;
    private OverlayStyle? m_Style;

    public TextAlignment textAnchor = TextAlignment.LowerRight;
    public Color color = new(1f, 1f, 1f, 1f);

    // Texts already shown, found again by their characters: a frame rate that wanders between a few
    // readings costs no allocation once each reading has been seen. Bounded, for rates that never settle.
    private const int c_MaxTexts = 512;
    private readonly HashSet<string> m_Texts = new(StringComparer.Ordinal);
    private string m_Text = "";

    protected override void OnCreated()
    {
        m_Style = new OverlayStyle();
    }

    protected override void OnFrame()
    {
        m_DeltaTime += (Time.DeltaTime - m_DeltaTime) * 0.1f;
    }

    public void OnOverlay(Overlay overlay)
    {
        if (m_Style == null)
        {
            return;
        }

        float w = overlay.Width;
        float h = overlay.Height;
        m_Style.Alignment = textAnchor;
        m_Style.TextColor = color;
        m_Style.FontSize = 2 * (int)h / 100;
        overlay.Label(new UiRect(-0.02f * w, 0.96f * h, w, 0.02f * h), Text(), m_Style);
    }

    /// <summary>"{0:0.0} ms ({1:0.} fps)" of the smoothed values, formatted on the stack.</summary>
    private string Text()
    {
        Span<char> buffer = stackalloc char[96];
        int n = 0;
        if (!Append(buffer, ref n, m_DeltaTime * 1000f, "0.0") || !Append(buffer, ref n, " ms (")
            || !Append(buffer, ref n, 1f / m_DeltaTime, "0.") || !Append(buffer, ref n, " fps)"))
        {
            return m_Text;
        }

        ReadOnlySpan<char> text = buffer[..n];
        if (text.SequenceEqual(m_Text))
        {
            return m_Text;
        }

        HashSet<string>.AlternateLookup<ReadOnlySpan<char>> seen = m_Texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!seen.TryGetValue(text, out string? known))
        {
            if (m_Texts.Count >= c_MaxTexts)
            {
                m_Texts.Clear();
            }

            known = new string(text);
            m_Texts.Add(known);
        }

        m_Text = known;
        return m_Text;
    }

    private static bool Append(Span<char> buffer, ref int n, float value, string format)
    {
        if (!value.TryFormat(buffer[n..], out int written, format, CultureInfo.InvariantCulture))
        {
            return false;
        }

        n += written;
        return true;
    }

    private static bool Append(Span<char> buffer, ref int n, string text)
    {
        if (!text.AsSpan().TryCopyTo(buffer[n..]))
        {
            return false;
        }

        n += text.Length;
        return true;
    }
}
