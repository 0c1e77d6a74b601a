namespace CraneHaul.Engine.UI;

/// <summary>Glyph advances of the font the UI is drawn with, for a font size of 1.</summary>
public interface IFontMetrics
{
    float Advance(char c, bool bold);
}
