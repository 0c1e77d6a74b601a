/*
 * Drives the tap, swipe and position controllers with scripted touches and checks what they pass
 * to the receiver on the same object. Load builds an input source, a camera and one controlled
 * object; the nested Receiver turns each callback into a line of text, and Take returns those
 * lines in order and clears them. Expected values are in pixels, screen fractions or world units,
 * depending on the controller's PositionType. World cases rest on a 540 x 960 screen and a
 * vertical view of 60 degrees.
 */
using System.Globalization;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;
using CustomPackages;

namespace CraneHaul.Game.Tests.Framework;

public sealed class TouchControllerTests : IDisposable
{
    private readonly SceneStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>A touch source, a camera at the origin looking along +z, and a controller object at <paramref name="at"/>.</summary>
    private T Load<T>(PositionType type, Vector3 at, Action<GameObject>? dress = null)
        where T : InputController, new()
    {
        T? controller = null;
        m_Stage.Load("Controllers", _ =>
        {
            new GameObject("input").AddComponent<InputManager>();
            new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var o = new GameObject("controlled");
            o.Transform.Position = at;
            // Whatever dress adds comes before T, and events arrive in that order: in the swipe
            // test the tap controller is added first, so its line precedes the swipe's. Passing
            // null adds just a Receiver.
            if (dress is null)
            {
                o.AddComponent<Receiver>();
            }
            else
            {
                dress(o);
            }

            controller = o.AddComponent<T>();
            controller.m_PositionType = type;
        });
        return controller!;
    }

    private Receiver Received(InputController c) => c.GetComponent<Receiver>()!;

    [Fact]
    public void Position_drag_reports_start_scaled_moves_from_the_last_event_and_the_end()
    {
        var c = Load<PositionController>(PositionType.SCREEN, Vector3.Zero);
        c.m_Sensitivity = 2f;

        m_Stage.Input.Press(10, 10);
        m_Stage.Step();
        // The press frame yields both a start and a zero move, because the source raises down and
        // touch together. The start position is not scaled by the sensitivity.
        Assert.Equal(new[] { "start 10 10 0", "move 0 0 0" }, Received(c).Take());

        m_Stage.Input.MoveTo(15, 10);
        m_Stage.Step();
        // 5 pixels x sensitivity 2 gives 10.
        Assert.Equal(new[] { "move 10 0 0" }, Received(c).Take());

        m_Stage.Input.MoveTo(15, 12);
        m_Stage.Input.Release();
        m_Stage.Step();
        // The move and the release fall in one frame, so the last 2 pixels in y are never reported
        // as a move; they show only in the end position.
        Assert.Equal(new[] { "end 15 12 0" }, Received(c).Take());
    }

    [Fact]
    public void Swipe_drag_reports_2d_moves_and_taps_report_only_the_press()
    {
        var swipe = Load<SwipeController>(PositionType.SCREEN, Vector3.Zero, o =>
        {
            o.AddComponent<Receiver>();
            o.AddComponent<TapController>();
        });
        swipe.m_Sensitivity = 0.5f;

        m_Stage.Input.Press(100, 40);
        m_Stage.Step();
        m_Stage.Input.MoveTo(120, 30);
        m_Stage.Step();
        m_Stage.Input.Release();
        m_Stage.Step();

        // The finger moves by (20, -10), halved by the sensitivity to (10, -5). The tap controller
        // adds nothing after the press.
        Assert.Equal(new[] { "tap 100 40 0", "swipe-start 100 40", "swipe 0 0", "swipe 10 -5", "swipe-end 120 30" }, Received(swipe).Take());
    }

    // 1000 x 500 with a camera filling it: the position controller divides y by aspect x height (= width),
    // the swipe controller by the width, the tap controller by the height.
    [Fact]
    public void Screen_percent_divides_y_differently_in_each_controller()
    {
        m_Stage.Input.ScreenSize = new Vector2(1000, 500);
        var position = Load<PositionController>(PositionType.SCREEN_PERCENT, Vector3.Zero, o =>
        {
            o.AddComponent<Receiver>();
            o.AddComponent<SwipeController>().m_PositionType = PositionType.SCREEN_PERCENT;
            o.AddComponent<TapController>().m_PositionType = PositionType.SCREEN_PERCENT;
        });

        m_Stage.Input.Tap(new Vector2(500, 250));
        m_Stage.Step();

        // With y = 250, dividing by the width of 1000 gives 0.25 and by the height of 500 gives
        // 0.5. The press and release share a frame, so no move lines appear between start and end.
        Assert.Equal(new[] { "swipe-start 0.5 0.25", "tap 0.5 0.5 0", "start 0.5 0.25 0", "swipe-end 0.5 0.25", "end 0.5 0.25 0" },
            Received(position).Take());
    }

    [Fact]
    public void World_swipes_are_read_on_the_bottom_edge_whatever_the_finger_height()
    {
        var c = Load<SwipeController>(PositionType.WORLD, new Vector3(0, 0, 10));
        // Half the view height at depth 10 is 10 x tan(30) = 5.774, so the bottom edge lies at y =
        // -5.774 for a camera at the origin.
        float bottom = -10f * MathF.Tan(30f * MathX.Deg2Rad);

        m_Stage.Input.Press(270, 900);
        m_Stage.Step();
        // The finger drops from 900 to 50, which must not appear in any y value; x goes from the
        // centre, 270, to 405.
        m_Stage.Input.MoveTo(405, 50);
        m_Stage.Step();
        m_Stage.Input.Release();
        m_Stage.Step();

        string[] seen = Received(c).Take();
        Assert.Equal("swipe-start 0 " + F(bottom), seen[0]);
        Assert.Equal("swipe 0 0", seen[1]);
        // A quarter of the screen to the right, at depth 10: the half width there is 10 x tan(30) x 540/960.
        Assert.Equal("swipe " + F(10f * MathF.Tan(30f * MathX.Deg2Rad) * 0.5625f * 0.5f) + " 0", seen[2]);
        Assert.Equal("swipe-end " + F(10f * MathF.Tan(30f * MathX.Deg2Rad) * 0.5625f * 0.5f) + " " + F(bottom), seen[3]);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f)]
    [InlineData(0f, 0f, -10f, 10f)]
    [InlineData(3f, -4f, 7f, 7f)]
    [InlineData(30f, 2f, -0.5f, 0.5f)]
    public void GetDepth_is_the_distance_along_the_view_axis_in_front_or_behind(float x, float y, float z, float depth)
    {
        var c = Load<TapController>(PositionType.WORLD, new Vector3(x, y, z));
        // Depth is measured along z and is never negative: (3, -4, 7) gives 7, not its
        // straight-line distance of about 8.6, and z = -0.5 gives 0.5.
        Assert.Equal(depth, c.GetDepth(), 4);
    }

    [Fact]
    public void Demo_receivers_move_their_objects_in_world_units()
    {
        Player_Tap? tap = null;
        Player_Swipe? swipe = null;
        Player_Position? drag = null;
        m_Stage.Load("Demo receivers", _ =>
        {
            new GameObject("input").AddComponent<InputManager>();
            // This camera has no main-camera tag, unlike the one in Load, and the conversion to
            // world units must still work.
            new GameObject("camera").AddComponent<Camera>();
            tap = Controlled<Player_Tap, TapController>(new Vector3(1, 1, 10));
            swipe = Controlled<Player_Swipe, SwipeController>(new Vector3(1, 2, 10));
            drag = Controlled<Player_Position, PositionController>(new Vector3(-1, -1, 20));
        });

        // The screen's centre, then a quarter of the width to the right.
        m_Stage.Input.Press(270, 480);
        m_Stage.Step();
        Assert.Equal(new Vector3(0, 0, 10), tap!.Transform.Position, Close);
        // A swipe moves its object by offsets, so the press alone leaves it in place, while the
        // tap and position objects jump to the finger at their own depth.
        Assert.Equal(new Vector3(1, 2, 10), swipe!.Transform.Position, Close);
        Assert.Equal(new Vector3(0, 0, 20), drag!.Transform.Position, Close);

        m_Stage.Input.MoveTo(405, 600);
        m_Stage.Step();
        // Sideways world units per unit of depth: tan(30) x 540/960 x 0.5 = 0.162, so the swipe
        // object moves 1.624 at depth 10 and the dragged one 3.248 at depth 20.
        float quarter = MathF.Tan(30f * MathX.Deg2Rad) * 0.5625f * 0.5f;
        Assert.Equal(new Vector3(0, 0, 10), tap.Transform.Position, Close);
        Assert.Equal(new Vector3(1 + 10 * quarter, 2, 10), swipe.Transform.Position, Close);
        // In y the finger is 120 pixels above the centre, a quarter of the half height of 480,
        // hence the factor 0.25.
        Assert.Equal(new Vector3(20 * quarter, 20 * MathF.Tan(30f * MathX.Deg2Rad) * 0.25f, 20), drag.Transform.Position, Close);
    }

    [Fact]
    public void A_controller_without_a_receiver_says_so_once_and_keeps_running()
    {
        // The empty dress action leaves the object without a receiver; passing null would have
        // added one.
        var c = Load<PositionController>(PositionType.SCREEN, Vector3.Zero, _ => { });
        m_Stage.Input.Tap(new Vector2(5, 5));
        m_Stage.Step();
        Assert.Equal(new[] { "No position receiver beside the position controller on : controlled" }, m_Stage.Log.Messages(LogLevel.Warning));
        Assert.True(c != null);
    }

    [Fact]
    public void A_destroyed_controller_stops_listening()
    {
        var c = Load<TapController>(PositionType.SCREEN, Vector3.Zero);
        // Fetched before the destruction, because the lookup goes through the controller itself.
        Receiver r = Received(c);
        // A second controller that stays alive proves that touches still reach the object, so the
        // missing tap line is due to the destroyed one.
        c.GameObject.AddComponent<PositionController>();
        Objects.Destroy(c);
        // The destruction takes effect within this frame, before the tap is sent.
        m_Stage.Step();

        m_Stage.Input.Tap(new Vector2(5, 5));
        m_Stage.Step();
        Assert.Equal(new[] { "start 5 5 0", "end 5 5 0" }, r.Take());
    }

    private static TReceiver Controlled<TReceiver, TController>(Vector3 at)
        where TReceiver : Component, new()
        where TController : InputController, new()
    {
        var o = new GameObject(typeof(TReceiver).Name);
        o.Transform.Position = at;
        // The receiver is added before the controller, in the same order as in Load.
        var r = o.AddComponent<TReceiver>();
        o.AddComponent<TController>().m_PositionType = PositionType.WORLD;
        return r;
    }

    private static readonly IEqualityComparer<Vector3> Close = new VectorClose();

    private static string F(float v)
    {
        float r = MathF.Round(v, 3);
        // Rounding a small negative number can give negative zero, which would print as -0;
        // comparing with 0 catches it and prints 0.
        return (r == 0f ? 0f : r).ToString(CultureInfo.InvariantCulture);
    }

    private sealed class VectorClose : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Equality has a tolerance, so a constant hash keeps close vectors from being told apart
        /// by their hash codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// The position and swipe interfaces share the method names OnStartMove and OnEndMove and
    /// differ in the vector type, so each overload writes its own prefix to show which controller
    /// called.
    /// </summary>
    private sealed class Receiver : Component, IPositionController, ISwipeController, ITapController
    {
        private readonly List<string> m_Seen = new();

        /// <summary>
        /// Clears the list after copying it, so each assertion sees only what happened since the
        /// previous call.
        /// </summary>
        public string[] Take()
        {
            string[] s = m_Seen.ToArray();
            m_Seen.Clear();
            return s;
        }

        public void OnStartMove(Vector3 _Pos) => m_Seen.Add("start " + V(_Pos));

        public void OnMove(Vector3 _Offset) => m_Seen.Add("move " + V(_Offset));

        public void OnEndMove(Vector3 _Pos) => m_Seen.Add("end " + V(_Pos));

        public void OnStartMove(Vector2 _Pos) => m_Seen.Add("swipe-start " + F(_Pos.X) + " " + F(_Pos.Y));

        public void OnMove(float _OffsetX, float _OffsetY) => m_Seen.Add("swipe " + F(_OffsetX) + " " + F(_OffsetY));

        public void OnEndMove(Vector2 _Pos) => m_Seen.Add("swipe-end " + F(_Pos.X) + " " + F(_Pos.Y));

        public void OnTap(Vector3 _Pos) => m_Seen.Add("tap " + V(_Pos));

        private static string V(Vector3 v) => TouchControllerTests.F(v.X) + " " + TouchControllerTests.F(v.Y) + " " + TouchControllerTests.F(v.Z);
    }
}
