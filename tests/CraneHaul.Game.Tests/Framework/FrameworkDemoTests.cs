/*
 * Plays the framework demo scene through GameHarness, feeding it scripted touches and checking
 * where the scene's objects end up. Each test gets its own harness, already stepped past the
 * opening frames, and looks objects up by name. Touches are given in screen pixels, so an object's
 * position is projected through the main camera before it is compared with the finger. A Step
 * follows each input change so that the game can react to it.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;
using CraneHaul.Game.Tests.Support;
using CustomPackages;

namespace CraneHaul.Game.Tests.Framework;

/// <summary>The framework demo scene, played headless through the real touch path.</summary>
public sealed class FrameworkDemoTests : IDisposable
{
    private readonly GameHarness m_Game = new(GameScenes.FrameworkDemoName);

    /// <summary>
    /// xUnit builds a new instance for each test, so these two frames run before every one of them.
    /// </summary>
    public FrameworkDemoTests()
    {
        m_Game.Step(2);
    }

    public void Dispose() => m_Game.Dispose();

    private static Transform Named(string name) => Objects.Find(name)!.Transform;

    /// <summary>
    /// Drops the depth from the projected point, leaving pixels in the same space as Press and
    /// MoveTo.
    /// </summary>
    private static Vector2 OnScreen(Transform t)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(t.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding in the projection.
    /// </summary>
    private void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_scene_opens_by_name_at_its_build_index_without_complaint()
    {
        Assert.Equal(GameScenes.FrameworkDemoIndex, m_Game.Runtime.FindScene(GameScenes.FrameworkDemoName)!.BuildIndex);
        Assert.Equal(GameScenes.FrameworkDemoName, m_Game.Runtime.ActiveScene!.Name);
        Assert.Empty(m_Game.Log.Messages(LogLevel.Warning));
        Assert.Empty(m_Game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_drag_leaves_the_tap_marker_where_it_began_keeps_the_block_under_the_finger_and_slides_the_paddle()
    {
        Transform tap = Named("TapMarker");
        Transform block = Named("DragBlock");
        Transform paddle = Named("SwipePaddle");
        Transform ball = Named("PositionBall");
        Vector3 paddleBefore = paddle.Position;

        m_Game.Host.Input.Press(150, 350);
        m_Game.Step();
        m_Game.Host.Input.MoveTo(350, 450);
        m_Game.Step(3);

        // The marker must still show the press point, although the finger has since moved 200
        // pixels right and 100 up.
        AssertNear(new Vector2(150, 350), OnScreen(tap));
        AssertNear(new Vector2(350, 450), OnScreen(block));
        Assert.True(paddle.Position.X > paddleBefore.X + 1f, "the paddle follows the swipe to the right");
        // The finger also rose by 100 pixels, yet Y and Z must be exactly unchanged: the paddle
        // takes just the horizontal part of the swipe.
        Assert.Equal(paddleBefore.Y, paddle.Position.Y);
        Assert.Equal(paddleBefore.Z, paddle.Position.Z);
        Assert.NotEqual(Vector3.Zero, ball.LocalPosition);

        // The pad may read the joystick before the joystick hears of the release, so give it a frame more.
        m_Game.Host.Input.Release();
        m_Game.Step(2);
        Assert.Equal(Vector3.Zero, ball.LocalPosition);
    }

    [Fact]
    public void Presses_on_the_title_bar_move_nothing()
    {
        Transform tap = Named("TapMarker");
        Vector3 before = tap.Position;

        m_Game.Host.Input.Press(270, 930);
        m_Game.Step();
        // Moving far below the bar must not turn a press that began on it into a tap or a drag.
        m_Game.Host.Input.MoveTo(100, 200);
        m_Game.Step(2);
        m_Game.Host.Input.Release();
        m_Game.Step();

        Assert.Equal(before, tap.Position);
    }

    [Fact]
    public void The_block_is_not_drawn_while_dragged_inside_the_glass_box()
    {
        Transform block = Named("DragBlock");
        MeshRenderer look = block.GameObject.GetComponent<MeshRenderer>()!;
        // Both points are read before the press, because the block's own screen position changes
        // once it is dragged.
        Vector2 start = OnScreen(block);
        Vector2 zone = OnScreen(Named("HideZone"));

        m_Game.Host.Input.Press(start);
        m_Game.Step();
        m_Game.Host.Input.MoveTo(zone);
        m_Game.Step(5);
        Assert.False(look.Enabled);

        m_Game.Host.Input.MoveTo(start);
        m_Game.Step(5);
        Assert.True(look.Enabled);
    }

    [Fact]
    public void The_markers_ride_beside_the_loop_and_the_figure_starts_a_move()
    {
        var markers = new List<Beziers>();
        Objects.FindAll(markers);
        Assert.Equal(8, markers.Count);
        m_Game.Step(30);
        foreach (Beziers m in markers)
        {
            Vector3 side = m.Transform.Position - m.m_Position;
            // Height is left out, so 0.6 is measured in the XZ plane; rounding to two decimals
            // accepts roughly 0.595 to 0.605.
            Assert.Equal(0.6f, new Vector2(side.X, side.Z).Length(), 2);
        }

        Animator figure = Objects.Find("Figure")!.GetComponent<Animator>()!;
        Assert.NotEqual("Idle", figure.CurrentStateName);
    }
}
