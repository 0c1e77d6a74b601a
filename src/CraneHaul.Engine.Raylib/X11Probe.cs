using System.Runtime.InteropServices;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Tries the X display before raylib does: raylib goes on to draw after its display failed to open, which
/// ends the process with a segmentation fault instead of a message.
/// </summary>
internal static class X11Probe
{
    /// <summary>Null when the display opens (or there is no X display to try); else why it does not.</summary>
    public static string? Problem(string display)
    {
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return "The game window could not be opened: the display '" + display + "' does not answer.";
            }

            try
            {
                // Raylib needs GLX on that display as well; without it the window fails the same way.
                return QueryGlx(handle) ? null : "The game window could not be opened: the display '" + display + "' offers no OpenGL (GLX).";
            }
            finally
            {
                XCloseDisplay(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The game window could not be opened on display '" + display + "': the X11 library is missing (" + e.Message + ").";
        }
    }

    private static bool QueryGlx(IntPtr display)
    {
        try
        {
            return glXQueryExtension(display, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library of our own to ask: let raylib try.
            return true;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
