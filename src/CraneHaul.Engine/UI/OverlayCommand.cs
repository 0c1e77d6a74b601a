using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// One overlay drawing: a filled box, or a label whose laid-out text block starts at
/// (<see cref="TextX"/>, <see cref="TextY"/>) and is <see cref="TextWidth"/> by <see cref="TextHeight"/>
/// pixels (origin top-left, y down).
/// </summary>
public readonly record struct OverlayCommand(
    OverlayCommandKind Kind,
    UiRect Rect,
    Color Color,
    string? Text,
    int FontSize,
    TextAlignment Alignment,
    bool Bold,
    bool WordWrap,
    float TextX,
    float TextY,
    float TextWidth,
    float TextHeight);
