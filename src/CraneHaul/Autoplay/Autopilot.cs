using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;

namespace CraneHaul.Autoplay;

/// <summary>
/// The built-in player: an input source in front of the host's own. Every frame it reads the scene as the
/// last frame left it and answers with the pointer alone (taps on the buttons, joystick drags, a held
/// press to drive). Keys and the pad pass through from the devices, so a window can still be closed.
/// Deterministic: it reads game time and the scene, never the wall clock or the shared generator.
/// </summary>
internal sealed class Autopilot : IInputSource
{
    private readonly InputState m_Device = new();
    private readonly PilotHand m_Hand = new();
    private readonly PilotEyes m_Eyes = new();
    private readonly PilotBrain m_Brain;

    public Autopilot(IInputSource? inner, Action<string>? report = null)
    {
        Inner = inner;
        m_Brain = new PilotBrain(m_Eyes, m_Hand, report);
    }

    /// <summary>Puts a pilot in front of the runtime's input source (the host's own), reporting through the log.</summary>
    public static Autopilot Install(Runtime runtime)
    {
        var pilot = new Autopilot(runtime.InputSource);
        runtime.InputSource = pilot;
        return pilot;
    }

    /// <summary>The host's own input (a window's devices, a script).</summary>
    public IInputSource? Inner { get; }

    /// <summary>When set, the pilot still thinks but its pointer never reaches the game (the devices' does).</summary>
    public bool OutputDropped { get; set; }

    public PilotBrain Brain => m_Brain;

    public void Sample(InputState state)
    {
        if (OutputDropped)
        {
            SampleInner(state);
            m_Eyes.Look();
            m_Brain.Think();
            return;
        }

        SampleInner(m_Device);
        state.BeginFrame();
        state.ScreenSize = m_Device.ScreenSize;
        KeysAndPad(m_Device, state);
        m_Eyes.Look();
        m_Brain.Think();
        m_Hand.Apply(state);
    }

    private void SampleInner(InputState state)
    {
        if (Inner is not null)
        {
            Inner.Sample(state);
        }
        else
        {
            state.BeginFrame();
        }
    }

    private static void KeysAndPad(InputState from, InputState to)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (from.GetKeyDown(key) && from.GetKeyUp(key))
            {
                to.SetKey(key, !from.GetKey(key));
            }

            to.SetKey(key, from.GetKey(key));
        }

        to.GamepadLeftStick = from.GamepadLeftStick;
        to.GamepadRightTrigger = from.GamepadRightTrigger;
    }
}
