using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// One laid-out character: the left edge of its advance box and the top of its line box (y up, in the
/// label's own coordinates or, for the overlay, in pixels from the top-left with y down).
/// </summary>
public readonly record struct PlacedGlyph(char Char, float X, float Top, float Size, bool Bold, Color Color);
