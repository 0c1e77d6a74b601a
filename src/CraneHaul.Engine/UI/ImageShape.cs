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
}
