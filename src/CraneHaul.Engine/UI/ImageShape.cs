namespace CraneHaul.Engine.UI;

/// <summary>The shapes an image draws by code, fitted to its rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Star,
    ArrowUp,
    ArrowDown,
    ArrowLeft,
    ArrowRight,
    Hand,

    /// <summary>A circle of arrow turning clockwise, open at the top: the sign for "start again".</summary>
    RoundArrow,
}
