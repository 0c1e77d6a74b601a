/*
 * Drives the on-screen joystick from keys, a gamepad stick and a real pointer, and checks when the
 * virtual finger presses, pushes, gives way and stays out. A test scripts device changes through
 * Script, advances the scene with Step, then reads the runtime's input state, the joystick and the
 * button's click count. Scripted changes show up in that state once a frame has run, so the
 * asserts follow a Step. The constructor builds the scene and runs one frame before the test body
 * starts. DebugConsole.Default is shared static state, hence the reset both before and after a
 * test.
 */
using System.Numerics;
using System.Reflection;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Game.Tests.Crane;

public sealed class DesktopBindingTests : IDisposable
{
    private static readonly Vector2 Start = JoystickScene.Rest;

    private readonly JoystickScene m_Scene;
    private readonly Button m_Button;
    private readonly TouchManager m_Touch;

    public DesktopBindingTests()
    {
        DebugConsole.Default.Reset();
        // The build callback runs inside the JoystickScene constructor. A lambda can't assign
        // readonly fields, so it fills these locals and the fields are set once the constructor
        // returns.
        Button button = null!;
        TouchManager touch = null!;
        m_Scene = new JoystickScene(amplitude: 100f, deadZone: 10f, build: s =>
        {
            s.Joystick.GameObject.AddComponent<VisualJoystickKeys>();
            touch = new GameObject("Touch").AddComponent<TouchManager>();
            touch.m_Joystick = s.Joystick;

            // A button right where the joystick rests, to show that the finger never clicks.
            var b = new GameObject("Button", s.Joystick.Transform);
            // The rectangle reaches 200 canvas units to either side of the rest place, so a finger
            // pressed there lands well inside the button.
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Start, new Vector2(400, 400));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        m_Button = button;
        m_Touch = touch;
        // The binding hands over the rest place on its first frame.
        m_Scene.Step();
    }

    public void Dispose()
    {
        m_Scene.Dispose();
        DebugConsole.Default.Reset();
    }

    private ScriptedInput Script => m_Scene.Host.Input;

    private InputState State => m_Scene.Host.Runtime.Input;

    private VisualJoystick Joystick => m_Scene.Joystick;

    /// <summary>
    /// Press and push take two frames: the first puts the finger down at the rest place, with
    /// position zero, and the second moves it. A full push reaches 1.02 of the amplitude, 102 units
    /// here, so it goes 2 units past the rim while the position stays at length 1. The container
    /// must still be back at Start after the release.
    /// </summary>
    [Fact]
    public void An_arrow_key_presses_at_the_rest_place_pushes_fully_and_lets_go_with_the_key()
    {
        Script.KeyDown(Key.Right);
        m_Scene.Step();
        Assert.True(State.PointerPressed);
        Assert.True(State.PointerVirtual);
        Assert.True(Joystick.IsTouching());
        Assert.Equal(Vector2.Zero, Joystick.GetJoystickPosition());
        Assert.Equal(Start, m_Scene.Container.AnchoredPosition);

        m_Scene.Step();
        Assert.Equal(new Vector2(1, 0), Joystick.GetJoystickPosition());
        Assert.True(m_Touch.GetHorizontalInput() > 0f);

        Script.KeyUp(Key.Right);
        m_Scene.Step();
        Assert.True(State.PointerReleased);
        Assert.False(Joystick.IsTouching());
        Assert.Equal(Vector2.Zero, Joystick.GetJoystickPosition());
        Assert.Equal(Start, m_Scene.Container.AnchoredPosition);
        Assert.Equal(0, m_Button.ClickCount);
    }

    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    public void Arrows_and_wasd_push_their_way(Key key, float x, float y)
    {
        Script.KeyDown(key);
        // One frame presses and the next pushes. The direction is snapped and of unit length, so
        // it can be compared exactly.
        m_Scene.Step(3);

        Assert.Equal(new Vector2(x, y), Joystick.GetJoystickDirection());
    }

    [Fact]
    public void The_left_stick_pushes_in_proportion()
    {
        // This tiny deflection, about 0.028 long, must not put the finger down at all, so a stick
        // that rests slightly off centre leaves the joystick alone.
        Script.SetGamepadStick(new Vector2(0.02f, 0.02f));
        m_Scene.Step(2);
        Assert.False(Joystick.IsTouching());

        Script.SetGamepadStick(new Vector2(-0.6f, 0f));
        m_Scene.Step(3);
        // Six tenths of a push that reaches 1.02 of the amplitude.
        Assert.Equal(-0.612f, Joystick.GetJoystickPosition().X, 3);
        Assert.Equal(new Vector2(-1, 0), Joystick.GetJoystickDirection());

        Script.SetGamepadStick(Vector2.Zero);
        m_Scene.Step();
        Assert.False(Joystick.IsTouching());
    }

    [Fact]
    public void A_real_press_takes_over_from_the_finger_which_lets_go_first()
    {
        Script.KeyDown(Key.Left);
        m_Scene.Step(3);
        Assert.True(Joystick.IsTouching());

        Vector2 mouse = new(100, 300);
        Script.Press(JoystickScene.ToScreen(mouse));
        // The handover takes two frames. In this one the virtual finger lifts although the mouse
        // is already down; the mouse's own press edge follows in the next frame, so the joystick
        // sees a clean release before the new press.
        m_Scene.Step();
        Assert.True(State.PointerReleased);
        Assert.False(Joystick.IsTouching());

        m_Scene.Step();
        Assert.True(State.PointerPressed);
        Assert.False(State.PointerVirtual);
        Assert.Equal(mouse, m_Scene.Container.AnchoredPosition);

        // While the mouse is held the keys change nothing; after its release they push again.
        m_Scene.Step(5);
        Assert.Equal(mouse, m_Scene.Container.AnchoredPosition);
        Script.Release();
        m_Scene.Step();
        Assert.False(Joystick.IsTouching());
        // The left key has been down all along. After the frame that releases the mouse, one frame
        // presses the finger again and the second pushes it.
        m_Scene.Step(2);
        Assert.Equal(new Vector2(-1, 0), Joystick.GetJoystickPosition());
    }

    [Fact]
    public void The_finger_never_clicks_but_a_real_click_on_the_same_place_does()
    {
        for (int i = 0; i < 3; i++)
        {
            Script.KeyDown(Key.Down);
            // Stepping between key down and key up puts the press and the release in separate
            // frames, the same sequence that counts as a click when the mouse does it below.
            m_Scene.Step();
            Script.KeyUp(Key.Down);
            m_Scene.Step();
        }

        Assert.Equal(0, m_Button.ClickCount);

        Script.Press(JoystickScene.ToScreen(Start));
        m_Scene.Step();
        Script.Release();
        m_Scene.Step();
        Assert.Equal(1, m_Button.ClickCount);
    }

    [Fact]
    public void Unused_the_layer_passes_the_devices_through_edges_included()
    {
        Script.KeyDown(Key.Space);
        Script.SetGamepadA(true);
        Script.SetGamepadTrigger(0.7f);
        m_Scene.Step();
        Assert.True(State.GetKeyDown(Key.Space));
        Assert.True(State.GamepadAPressed);
        Assert.Equal(0.7f, State.GamepadRightTrigger);

        // Edges last one frame: the held key still reads as down, but its down edge and the
        // gamepad button's press edge are gone.
        m_Scene.Step();
        Assert.True(State.GetKey(Key.Space));
        Assert.False(State.GetKeyDown(Key.Space));
        Assert.False(State.GamepadAPressed);

        // A key tapped inside one frame, and a pointer tap, keep both their edges.
        Script.KeyUp(Key.Space);
        Script.KeyDown(Key.Space);
        Script.Tap(new Vector2(20, 30));
        m_Scene.Step();
        // The key goes up and then down within the frame, so both edges show and the final state
        // is held. The tap ends with the pointer up, so it has both edges but is not held.
        Assert.True(State.GetKeyUp(Key.Space) && State.GetKeyDown(Key.Space) && State.GetKey(Key.Space));
        Assert.True(State.PointerPressed && State.PointerReleased && !State.PointerHeld);
        Assert.Equal(new Vector2(20, 30), State.PointerPosition);
        Assert.False(State.PointerVirtual);
    }

    [Fact]
    public void With_the_console_open_the_keys_are_its_own_and_presses_on_its_panel_never_reach_the_game()
    {
        var options = new GameObject("Debug").AddComponent<DebugManager>();
        options.m_Joystick = m_Touch;
        Script.KeyDown(Key.F1);
        m_Scene.Step();
        Assert.True(DebugConsole.Default.IsOpen);

        Script.KeyDown(Key.Right);
        m_Scene.Step(3);
        Assert.False(Joystick.IsTouching());

        // The arrow key is let go first, so the checks that follow depend on the mouse alone.
        Script.KeyUp(Key.Right);
        Vector2 panel = DebugConsole.Default.PanelRect(State.ScreenSize).Center;
        // The panel rectangle and the scripted pointer count y from opposite edges of the screen,
        // so the centre is flipped: on a 960 pixel high screen, y 200 becomes 760.
        Script.Press(new Vector2(panel.X, State.ScreenSize.Y - panel.Y));
        m_Scene.Step(3);
        Assert.False(Joystick.IsTouching());
        Assert.False(State.PointerHeld);
        Script.Release();
        m_Scene.Step();
        // A press swallowed by the panel must have its release swallowed too, or the game would
        // see a release without a press.
        Assert.False(State.PointerReleased);

        // Elsewhere the mouse still drives the joystick with the console open.
        Script.Press(JoystickScene.ToScreen(Start));
        m_Scene.Step();
        Assert.True(Joystick.IsTouching());
    }

    [Fact]
    public void Hidden_the_joystick_takes_the_finger_away_and_keys_do_nothing()
    {
        Script.KeyDown(Key.Up);
        m_Scene.Step(2);
        Assert.True(State.PointerHeld);

        // The key stays down while the joystick is hidden. The finger gives one release edge and,
        // with the key still held, does not press again in the following frames.
        Joystick.GameObject.SetActive(false);
        m_Scene.Step();
        Assert.True(State.PointerReleased);
        m_Scene.Step(3);
        Assert.False(State.PointerHeld);
    }

    [Fact]
    public void The_layer_passes_on_every_part_of_the_frame_state()
    {
        // When the frame's state gains a member, the virtual finger has to copy it across too.
        string[] known =
        {
            "GamepadAHeld", "GamepadAPressed", "GamepadLeftStick", "GamepadRightTrigger", "PointerHeld", "PointerPosition",
            "PointerPressed", "PointerReleased", "PointerVirtual", "ScreenSize", "TouchCount",
        };

        // Reflection sees public instance properties, not methods such as GetKey. The names are
        // sorted with the default string order, so the list above has to stay in that order;
        // adding, removing or renaming a property makes the test fail.
        string[] actual = typeof(InputState).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order().ToArray();

        Assert.Equal(known, actual);
    }
}
