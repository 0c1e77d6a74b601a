/*
 * Checks the debug console from option discovery through keyboard and pointer input to drawing.
 * Make gives each test a fresh console bound to a Tuning object, and Frames feeds it one input
 * frame at a time. ProcessInput returns whether the console took the input, and the tests read the
 * effect back from Tuning. Because input state carries over between frames, a key or pointer must
 * be released before it can count as a new press.
 */
using System.ComponentModel;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Services;

public class DebugConsoleTests
{
    /// <summary>
    /// Used for both the input state and the rectangle queries, so that pointer positions and the
    /// console's layout agree.
    /// </summary>
    private static readonly Vector2 s_Screen = new(540, 960);

    /// <summary>
    /// Camera is declared between the two Movement options, so the listing test can tell grouping
    /// by category from plain declaration order. Only Speed announces its changes.
    /// </summary>
    private sealed class Tuning : DebugOptions
    {
        private float m_Speed = 75f;

        [Category("Movement")]
        [DisplayName("Speed")]
        [DebugOptionRange(0, 100)]
        public float Speed
        {
            get => m_Speed;
            set
            {
                m_Speed = value;
                OnPropertyChanged("Speed");
            }
        }

        [Category("Camera")]
        public int Zoom { get; set; } = 3;

        [Category("Movement")]
        [DisplayName("Lift")]
        [DebugOptionRange(0, 10, 0.5)]
        public double Lift { get; set; } = 1;

        // Not listed: read-only, not numeric, or without a public setter.
        public float ReadOnly => 1f;

        public string Label { get; set; } = "x";

        public float Hidden { get; private set; }
    }

    /// <summary>A frame of raw input as the console sees it, built from the previous one.</summary>
    private sealed class Frames
    {
        public InputState State { get; } = new() { ScreenSize = s_Screen };

        /// <summary>
        /// BeginFrame comes before the change, so that the change counts as new in this frame.
        /// Without a change, keys set earlier stay held.
        /// </summary>
        public InputState Next(Action<InputState>? change = null)
        {
            State.BeginFrame();
            change?.Invoke(State);
            return State;
        }

        /// <summary>A pointer at overlay coordinates (top-left origin).</summary>
        public static Vector2 Screen(Vector2 overlay) => new(overlay.X, s_Screen.Y - overlay.Y);
    }

    private static (DebugConsole Console, Tuning Tuning) Make()
    {
        var console = new DebugConsole();
        var tuning = new Tuning();
        console.Add(tuning);
        return (console, tuning);
    }

    [Fact]
    public void Numeric_read_write_properties_are_listed_by_category_in_first_appearance_order()
    {
        var (console, _) = Make();

        Assert.Equal(new[] { "Movement/Speed", "Movement/Lift", "Camera/Zoom" }, console.Options.Select(o => o.Category + "/" + o.Name));
        // Two headers and three options; the title is not counted. Entry 0 is the Movement header
        // and entry 3 the Camera header, while the rectangle methods count the title as row 0 and
        // so run one higher.
        Assert.Equal(5, console.RowCount);
        Assert.Equal("Movement", console.EntryCategory(0));
        Assert.Equal(0, console.EntryOption(1));
        Assert.Equal("Camera", console.EntryCategory(3));
        Assert.Equal("75", console.Options[0].ValueText);
        Assert.Equal("3", console.Options[2].ValueText);
    }

    [Fact]
    public void F1_and_backquote_toggle_and_a_closed_console_takes_no_input()
    {
        var (console, tuning) = Make();
        var frames = new Frames();

        // The console is still closed: neither the key nor a click where the plus button would be
        // may change Speed.
        Assert.False(console.ProcessInput(frames.Next(s => s.SetKey(Key.Right, true))));
        Vector2 plus = console.PlusRect(s_Screen, 2).Center;
        Assert.False(console.ProcessInput(frames.Next(s => s.SetPointer(true, Frames.Screen(plus)))));
        Assert.Equal(75f, tuning.Speed);

        // Lets go of the key and pointer in the same frame that presses F1, so nothing held over
        // acts on the console as it opens.
        console.ProcessInput(frames.Next(s =>
        {
            s.SetKey(Key.Right, false);
            s.SetPointer(false, Vector2.Zero);
            s.SetKey(Key.F1, true);
        }));
        Assert.True(console.IsOpen);
        console.ProcessInput(frames.Next(s => s.SetKey(Key.F1, false)));
        // Either key closes the console, whichever one opened it.
        console.ProcessInput(frames.Next(s => s.SetKey(Key.Backquote, true)));
        Assert.False(console.IsOpen);
    }

    [Fact]
    public void Keys_pick_an_option_and_change_it_by_steps_with_repeat_and_bounds()
    {
        var (console, tuning) = Make();
        console.Open();
        var frames = new Frames();
        // Supplies the clock for key repeat: each world.Step below moves time on by the frame
        // time.
        using var world = new TestWorld();

        console.ProcessInput(frames.Next(s => s.SetKey(Key.Right, true)));
        Assert.Equal(76f, tuning.Speed);
        // The key is still held but no time has passed, so the value must not step again.
        console.ProcessInput(frames.Next());
        Assert.Equal(76f, tuning.Speed);

        // Held past the repeat delay, the key keeps stepping.
        world.Host.FrameTime = 0.1f;
        // Seven frames of 0.1 s make 0.7 s, enough for the delay and at least two repeats, from 76
        // to 78 or more.
        for (int i = 0; i < 7; i++)
        {
            world.Step();
            console.ProcessInput(frames.Next());
        }

        Assert.True(tuning.Speed >= 78f, "held key did not repeat: " + tuning.Speed);
        console.ProcessInput(frames.Next(s => s.SetKey(Key.Right, false)));
        float before = tuning.Speed;
        console.ProcessInput(frames.Next(s => s.SetKey(Key.PageUp, true)));
        // A page is ten steps, and Speed has a step of 1.
        Assert.Equal(before + 10f, tuning.Speed);

        // Three more pages run into the upper bound and stop there.
        for (int i = 0; i < 3; i++)
        {
            // Each press needs a release frame before it, or it would be one long hold.
            console.ProcessInput(frames.Next(s => s.SetKey(Key.PageUp, false)));
            console.ProcessInput(frames.Next(s => s.SetKey(Key.PageUp, true)));
        }

        Assert.Equal(100f, tuning.Speed);

        console.ProcessInput(frames.Next(s =>
        {
            s.SetKey(Key.PageUp, false);
            s.SetKey(Key.Down, true);
        }));
        // Selected counts options and not rows, so 1 is Lift.
        Assert.Equal(1, console.Selected);
        console.ProcessInput(frames.Next(s =>
        {
            s.SetKey(Key.Down, false);
            s.SetKey(Key.Minus, true);
        }));
        // Lift starts at 1 and has a step of 0.5, so one step down gives 0.5.
        Assert.Equal(0.5, tuning.Lift);
    }

    [Fact]
    public void The_mouse_steps_with_the_buttons_drags_the_value_and_keeps_its_presses_from_the_game()
    {
        var (console, tuning) = Make();
        console.Open();
        var frames = new Frames();

        // Row 0 is the title, row 1 the "Movement" header, row 2 "Speed".
        Vector2 minus = Frames.Screen(console.MinusRect(s_Screen, 2).Center);
        Assert.True(console.ProcessInput(frames.Next(s => s.SetPointer(true, minus))));
        Assert.Equal(74f, tuning.Speed);
        // The frame of the release is still taken, so the game does not see the end of a click it
        // never saw begin. The next frame is free again.
        Assert.True(console.ProcessInput(frames.Next(s => s.SetPointer(false, minus))));
        Assert.False(console.ProcessInput(frames.Next()));

        // Row 3 is Lift. Pressing on its value also selects it.
        Vector2 value = Frames.Screen(console.ValueRect(s_Screen, 3).Center);
        console.ProcessInput(frames.Next(s => s.SetPointer(true, value)));
        Assert.Equal(1, console.Selected);
        // Four steps of 0.5 to the right raise Lift from 1 to 3.
        console.ProcessInput(frames.Next(s => s.PointerPosition = value + new Vector2(4 * DebugConsole.DragPixelsPerStep, 0)));
        Assert.Equal(3.0, tuning.Lift);
        // A hundred steps to the left would go far below zero, so the value stops at the lower
        // bound.
        console.ProcessInput(frames.Next(s => s.PointerPosition = value - new Vector2(100 * DebugConsole.DragPixelsPerStep, 0)));
        Assert.Equal(0.0, tuning.Lift);
        console.ProcessInput(frames.Next(s => s.SetPointer(false, value)));

        // A press away from the panel belongs to the game.
        Assert.False(console.ProcessInput(frames.Next(s => s.SetPointer(true, new Vector2(500, 100)))));
    }

    [Fact]
    public void Property_changed_notifications_reach_the_named_option_and_the_shown_value_follows()
    {
        var (console, tuning) = Make();

        tuning.Speed = 12.5f;

        // One assignment gives one notification, passed on by property name, so the neighbouring
        // option stays at 0.
        Assert.Equal(1, console.Options[0].Notifications);
        Assert.Equal(0, console.Options[1].Notifications);
        Assert.Equal("12.5", console.Options[0].ValueText);

        console.Remove(tuning);
        // Speed still raises its event after the removal, and this must neither throw nor bring
        // the option back.
        tuning.Speed = 3f;
        Assert.Empty(console.Options);
    }

    [Fact]
    public void The_overlay_draws_the_open_panel_with_categories_names_and_values()
    {
        using var world = new TestWorld();
        var (console, _) = Make();
        var drawer = new GameObject("console").AddComponent<DebugConsoleOverlay>();
        drawer.Console = console;
        var overlay = new Overlay();

        drawer.OnOverlay(overlay);
        // A closed console must add no commands at all, so the labels found later come from the
        // open panel.
        Assert.Empty(overlay.Commands);

        console.Open();
        drawer.OnOverlay(overlay);
        // Only the label texts are compared, so the test does not depend on positions or drawing
        // order.
        var texts = overlay.Commands.Where(c => c.Kind == OverlayCommandKind.Label).Select(c => c.Text).ToList();
        Assert.Contains("Movement", texts);
        Assert.Contains("Camera", texts);
        Assert.Contains("Speed", texts);
        Assert.Contains("75", texts);
        Assert.Contains("+", texts);
    }
}
