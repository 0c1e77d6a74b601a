/*
 * Checks the order in which Escape acts: an open debug console takes the key first, and a later
 * tap may request a quit if QuitOnEscape is set. DebugConsole.Default is shared beyond one test,
 * so the constructor and Dispose both close it.
 */
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Input;

public sealed class EscapeKeyTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public EscapeKeyTests() => DebugConsole.Default.Close();

    private void TapEscape()
    {
        // Down and up both arrive before the step, so the tap must survive within a single frame.
        m_World.Host.Input.KeyDown(Key.Escape);
        m_World.Host.Input.KeyUp(Key.Escape);
        m_World.Step();
    }

    [Fact]
    public void Esc_closes_an_open_debug_console_and_only_then_quits()
    {
        m_World.Runtime.QuitOnEscape = true;
        DebugConsole.Default.Open();

        TapEscape();
        Assert.False(DebugConsole.Default.IsOpen);
        Assert.False(m_World.Runtime.QuitRequested);

        TapEscape();
        Assert.True(m_World.Runtime.QuitRequested);
    }

    [Fact]
    public void Without_a_window_Esc_quits_nothing_but_still_closes_the_console()
    {
        DebugConsole.Default.Open();
        TapEscape();
        TapEscape();

        Assert.False(DebugConsole.Default.IsOpen);
        Assert.False(m_World.Runtime.QuitRequested);
    }

    public void Dispose()
    {
        DebugConsole.Default.Close();
        m_World.Dispose();
    }
}
