namespace CraneHaul.Engine.Input;

/// <summary>The keys the game and its bindings read.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    F1,
    F11,
    Backquote,
    Tab,
    Backspace,
    Minus,
    Equal,
    PageUp,
    PageDown,
    R,
    Count,
}
