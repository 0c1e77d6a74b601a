namespace CraneHaul.Game.Tests.Window;

/// <summary>A test that needs a real window: skipped, with the reason, where neither a display nor Xvfb is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.CanProvide)
        {
            Skip = "No display (DISPLAY is unset) and no Xvfb on the PATH to start one: install xvfb to run the window test";
        }
    }
}
