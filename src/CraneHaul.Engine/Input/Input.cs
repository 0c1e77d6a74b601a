using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Input;

/// <summary>The current frame's input, as the game reads it.</summary>
public static class Input
{
    private static readonly InputState s_Empty = new();

    public static InputState State => Runtime.Current?.Input ?? s_Empty;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerReleased => State.PointerReleased;

    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static int TouchCount => State.TouchCount;

    public static Vector2 ScreenSize => State.ScreenSize;

    public static float ScreenWidth => State.ScreenSize.X;

    public static float ScreenHeight => State.ScreenSize.Y;

    /// <summary>Arrow keys, WASD and the pad's left stick as one joystick push (length at most 1).</summary>
    public static Vector2 GetBindingStick() => State.GetBindingStick();

    /// <summary>Space, Up or the pad's right trigger held.</summary>
    public static bool IsHoldBindingHeld() => State.IsHoldBindingHeld();

    /// <summary>True while the pointer is a key-driven virtual finger, which the UI ignores.</summary>
    public static bool PointerVirtual => State.PointerVirtual;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
