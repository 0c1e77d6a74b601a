using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Services;

namespace CraneHaul.Engine.Input;

/// <summary>
/// The desktop input layer: it samples the real devices into a state of its own, then hands the frame on
/// with the primary pointer decided here. The arrow keys, WASD and the pad's left stick move a virtual
/// finger: it presses at the anchor a screen element gives (the joystick's rest place), pushes from there
/// by the keys' direction times the reach, and lets go when the keys are released. A real pointer press
/// always wins (the finger lets go first), the finger is marked virtual so the UI never takes it for a
/// click, and presses on the open debug console stay the console's. Unused, it changes nothing.
/// </summary>
public sealed class VirtualFinger : IInputSource
{
    /// <summary>A push shorter than this does not put the finger down (the window's pad reading has its own dead zone).</summary>
    public const float MinimumPush = 0.05f;

    private const int c_None = 0;
    private const int c_Real = 1;
    private const int c_Finger = 2;

    private readonly InputState m_Device = new();
    private int m_Owner = c_None;
    private int m_FingerFrames;
    private bool m_HasAnchor;
    private Vector2 m_Anchor;
    private float m_Reach;

    public VirtualFinger(IInputSource? inner, DebugConsole? console = null)
    {
        Inner = inner;
        Console = console ?? DebugConsole.Default;
    }

    /// <summary>The real devices (a window, a script).</summary>
    public IInputSource? Inner { get; }

    public DebugConsole Console { get; }

    /// <summary>The devices as sampled this frame, before the finger and the console had their say.</summary>
    public InputState Device => m_Device;

    /// <summary>Whether the finger holds the pointer this frame.</summary>
    public bool IsDown => m_Owner == c_Finger;

    /// <summary>This frame's push from the keys or the stick: length at most 1, zero when idle.</summary>
    public Vector2 Push { get; private set; }

    public bool HasAnchor => m_HasAnchor;

    public Vector2 Anchor => m_Anchor;

    /// <summary>Puts the layer in front of the runtime's input source, once; later calls return the same layer.</summary>
    public static VirtualFinger Install(Runtime runtime)
    {
        if (runtime.InputSource is VirtualFinger installed)
        {
            return installed;
        }

        var finger = new VirtualFinger(runtime.InputSource);
        runtime.InputSource = finger;
        return finger;
    }

    /// <summary>The layer in front of the current runtime's input, if one was installed.</summary>
    public static VirtualFinger? Current => Runtime.Current?.InputSource as VirtualFinger;

    /// <summary>Where the finger presses (screen pixels, origin bottom-left) and how far a full push takes it.</summary>
    public void SetAnchor(Vector2 screenPoint, float reachPixels)
    {
        m_HasAnchor = true;
        m_Anchor = screenPoint;
        m_Reach = MathF.Max(0f, reachPixels);
    }

    /// <summary>No element to press on: the finger lets go and stays up.</summary>
    public void ClearAnchor() => m_HasAnchor = false;

    public void Sample(InputState state)
    {
        if (Inner is not null)
        {
            Inner.Sample(m_Device);
        }
        else
        {
            m_Device.BeginFrame();
        }

        bool consoleHasPointer = Console.ProcessInput(m_Device);

        state.BeginFrame();
        state.ScreenSize = m_Device.ScreenSize;
        CopyKeysAndPad(m_Device, state);

        Push = Console.IsOpen ? Vector2.Zero : ReadPush(m_Device);
        bool realBusy = m_Device.PointerHeld || m_Device.PointerPressed || m_Device.PointerReleased;
        int want = realBusy ? (consoleHasPointer ? c_None : c_Real) : (m_HasAnchor && Push != Vector2.Zero ? c_Finger : c_None);

        if (want != m_Owner && state.PointerHeld)
        {
            // The pointer changes hands: the holder lets go this frame and the next one presses afresh.
            state.PointerVirtual = m_Owner == c_Finger;
            state.SetPointer(false, state.PointerPosition);
            state.TouchCount = 0;
            m_Owner = c_None;
            return;
        }

        if (want != m_Owner)
        {
            m_Owner = want;
            m_FingerFrames = 0;
        }

        switch (m_Owner)
        {
            case c_Real:
                state.PointerVirtual = false;
                ReplayPointer(m_Device, state);
                state.TouchCount = m_Device.TouchCount;
                break;
            case c_Finger:
                state.PointerVirtual = true;
                // The first frame presses at the rest place itself, so the joystick stays where it rests.
                Vector2 at = m_FingerFrames == 0 ? m_Anchor : m_Anchor + Push * m_Reach;
                state.SetPointer(true, at);
                state.TouchCount = 1;
                m_FingerFrames++;
                break;
            default:
                state.PointerVirtual = false;
                state.SetPointer(false, m_Device.PointerPosition);
                state.TouchCount = 0;
                break;
        }
    }

    /// <summary>The desktop joystick binding (keys and stick), ignoring a stick that barely leaves its centre.</summary>
    public static Vector2 ReadPush(InputState input)
    {
        Vector2 push = input.GetBindingStick();
        return float.IsFinite(push.X) && float.IsFinite(push.Y) && push.LengthSquared() >= MinimumPush * MinimumPush ? push : Vector2.Zero;
    }

    /// <summary>The device's pointer for this frame, edges included, onto a state that followed it last frame.</summary>
    private static void ReplayPointer(InputState from, InputState to)
    {
        Vector2 p = from.PointerPosition;
        if (from.PointerPressed && from.PointerReleased)
        {
            // Both edges in one frame: a tap (ends up) or a release and a new press (ends down).
            to.SetPointer(!from.PointerHeld, p);
            to.SetPointer(from.PointerHeld, p);
            return;
        }

        to.SetPointer(from.PointerHeld, p);
    }

    private static void CopyKeysAndPad(InputState from, InputState to)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            bool held = from.GetKey(key);
            if (from.GetKeyDown(key) && from.GetKeyUp(key))
            {
                to.SetKey(key, !held);
            }

            to.SetKey(key, held);
        }

        if (from.GamepadAPressed && !from.GamepadAHeld)
        {
            to.SetGamepadA(true);
        }

        to.SetGamepadA(from.GamepadAHeld);
        to.GamepadLeftStick = from.GamepadLeftStick;
        to.GamepadRightTrigger = from.GamepadRightTrigger;
    }
}
