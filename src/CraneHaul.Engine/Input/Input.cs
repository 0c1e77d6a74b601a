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

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
