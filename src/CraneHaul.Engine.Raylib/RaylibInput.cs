using System.Numerics;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;

namespace CraneHaul.Engine.Raylib;

/// <summary>Reads the window's mouse and keys into the frame's input state (origin bottom-left, y up).</summary>
internal sealed class RaylibInput : IInputSource
{
    public void Sample(InputState state)
    {
        state.BeginFrame();
        float w = Raylib_cs.Raylib.GetScreenWidth();
        float h = Raylib_cs.Raylib.GetScreenHeight();
        state.ScreenSize = new Vector2(w, h);
        Vector2 m = Raylib_cs.Raylib.GetMousePosition();
        state.SetPointer(Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left), new Vector2(m.X, h - m.Y));
        state.SetKey(Key.Escape, Raylib_cs.Raylib.IsKeyDown(Raylib_cs.KeyboardKey.Escape));
    }
}
