namespace CraneHaul.Engine.Raylib;

/// <summary>The window could not be opened (a display that is set but cannot be reached, no GL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
