/*
 * Checks how InputEdgeLatch gathers pointer and key events between frames and hands them to
 * InputState. Events go into the latch as they come, and Frame then starts a new input frame and
 * applies them. The tests read the press, release and held flags afterwards, so a tap shorter than
 * a frame must still show both edges.
 */
using System.Numerics;
using CraneHaul.Engine.Input;

namespace CraneHaul.Engine.Tests.Input;

public class InputEdgeLatchTests
{
    private readonly InputEdgeLatch m_Latch = new();
    private readonly InputState m_State = new();

    /// <summary>
    /// BeginFrame has to come first: it ends the previous frame's edges, and Apply then adds the
    /// new ones. In the other order the fresh edges would be wiped before a test could read them.
    /// </summary>
    private void Frame(Vector2 pointer = default)
    {
        m_State.BeginFrame();
        m_Latch.Apply(m_State, pointer);
    }

    [Fact]
    public void A_click_inside_one_frame_delivers_its_press_and_release_and_leaves_nothing_held()
    {
        var at = new Vector2(270f, 400f);
        m_Latch.PointerDown(at);
        m_Latch.PointerUp(at);
        Frame(at);

        Assert.True(m_State.PointerPressed);
        Assert.True(m_State.PointerReleased);
        Assert.False(m_State.PointerHeld);
        Assert.Equal(at, m_State.PointerPosition);

        // With no new events the edges last one frame only.
        Frame(at);
        Assert.False(m_State.PointerPressed);
        Assert.False(m_State.PointerReleased);
    }

    [Fact]
    public void Five_quick_clicks_in_five_frames_are_five_clicks()
    {
        int presses = 0;
        int releases = 0;
        for (int i = 0; i < 5; i++)
        {
            m_Latch.PointerDown(Vector2.One);
            m_Latch.PointerUp(Vector2.One);
            Frame(Vector2.One);
            // Counting per frame catches clicks that are merged or delayed: each of the five
            // frames must add one press and one release.
            presses += m_State.PointerPressed ? 1 : 0;
            releases += m_State.PointerReleased ? 1 : 0;
        }

        Assert.Equal(5, presses);
        Assert.Equal(5, releases);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.Minus)]
    public void A_key_tap_inside_one_frame_is_a_press_and_a_release(Key key)
    {
        m_Latch.KeyDown(key);
        m_Latch.KeyUp(key);
        Frame();

        Assert.True(m_State.GetKeyDown(key));
        Assert.True(m_State.GetKeyUp(key));
        Assert.False(m_State.GetKey(key));
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_held_with_both_edges()
    {
        m_Latch.PointerDown(Vector2.Zero);
        m_Latch.KeyDown(Key.Space);
        Frame();
        Assert.True(m_State.PointerPressed);

        m_Latch.PointerUp(new Vector2(1f, 1f));
        m_Latch.PointerDown(new Vector2(2f, 2f));
        m_Latch.KeyUp(Key.Space);
        m_Latch.KeyDown(Key.Space);
        // The frame's own pointer position, (3, 3), wins over the (1, 1) and (2, 2) that came with
        // the events.
        Frame(new Vector2(3f, 3f));

        Assert.True(m_State.PointerReleased);
        Assert.True(m_State.PointerPressed);
        Assert.True(m_State.PointerHeld);
        Assert.Equal(new Vector2(3f, 3f), m_State.PointerPosition);
        Assert.True(m_State.GetKeyUp(Key.Space) && m_State.GetKeyDown(Key.Space) && m_State.GetKey(Key.Space));
    }

    [Fact]
    public void A_held_key_stays_held_across_frames_and_repeats_add_no_edges()
    {
        m_Latch.KeyDown(Key.Left);
        m_Latch.KeyDown(Key.Left);
        Frame();
        Assert.True(m_State.GetKeyDown(Key.Left));
        // The repeated KeyDown leaves nothing waiting for a later frame.
        Assert.Equal(0, m_Latch.Pending);

        m_Latch.KeyDown(Key.Left);
        Frame();
        Frame();
        Assert.True(m_State.GetKey(Key.Left));
        Assert.False(m_State.GetKeyDown(Key.Left));

        m_Latch.KeyUp(Key.Left);
        Frame();
        Assert.True(m_State.GetKeyUp(Key.Left));
        Assert.False(m_State.GetKey(Key.Left));
    }

    [Fact]
    public void More_edges_than_it_holds_keep_the_first_ones_and_the_true_held_state()
    {
        for (int i = 0; i < InputEdgeLatch.Capacity; i++)
        {
            m_Latch.PointerDown(Vector2.Zero);
            m_Latch.PointerUp(Vector2.Zero);
        }

        // The loop has already sent two edges for each unit of Capacity, so this press finds the
        // latch full. Its edge may be dropped, but the pointer must still end up held.
        m_Latch.PointerDown(Vector2.Zero);
        Frame();

        Assert.True(m_State.PointerPressed);
        Assert.True(m_State.PointerHeld);
    }
}
