/*
 * Checks BezierPath as a curve that is read by time from 0 to 1, where time is proportional to
 * distance travelled. Most tests build a path through MakePath, then compare points, unit
 * directions and Length with values worked out by hand. They also cover looping past the ends, the
 * owning object's pose, later edits, closing the path, and paths too short to have a segment.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Paths;

public class BezierPathTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Control positions run point, handle, handle, point, with the end of one segment serving as
    /// the start of the next. So n segments take 3n + 1 positions: 4 make one segment, 7 make two,
    /// and the 13 of s_Track make four. The world argument is not read; it makes the caller supply
    /// a TestWorld before the GameObject is created.
    /// </summary>
    private static BezierPath MakePath(TestWorld world, params Vector3[] controls)
    {
        _ = world;
        var path = new GameObject("Path").AddComponent<BezierPath>();
        path.SetControlPoints(controls);
        return path;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The crane track of the loading bay: a straight, a right-hand bend, two straights, 8 units each.</summary>
    private static readonly Vector3[] s_Track =
    {
        V(0, 0, 3), V(0, 0, 0.333f), V(0, 0, -2.333f),
        V(0, 0, -5), V(0, 0, -7.813f), V(-2.280f, 0, -10.093f),
        V(-5.093f, 0, -10.093f), V(-7.760f, 0, -10.093f), V(-10.426f, 0, -10.093f),
        V(-13.093f, 0, -10.093f), V(-15.760f, 0, -10.093f), V(-18.426f, 0, -10.093f),
        V(-21.093f, 0, -10.093f),
    };

    [Fact]
    public void Time_is_spread_by_length_over_segments_of_different_lengths()
    {
        using var world = new TestWorld();
        // 8 units, then 24 units, both straight along +x.
        var path = MakePath(world, V(0, 0, 0), V(2, 0, 0), V(6, 0, 0), V(8, 0, 0), V(12, 0, 0), V(20, 0, 0), V(32, 0, 0));

        Assert.Equal(32f, path.Length, 2);
        AssertNear(V(8, 0, 0), path.GetPointAt(0.25f));
        // Half of 32 units is 16, which is 8 units into the second segment. Time shared equally
        // between the segments would give x = 8 here.
        AssertNear(V(16, 0, 0), path.GetPointAt(0.5f));
        AssertNear(V(4, 0, 0), path.GetPointAt(0.125f));
    }

    [Fact]
    public void Even_pace_holds_inside_a_segment_whose_handles_bunch_up()
    {
        using var world = new TestWorld();
        // Both handles near the start: the Bezier parameter crawls there and rushes at the end.
        var path = MakePath(world, V(0, 0, 0), V(0, 0, 0.5f), V(0, 0, 1f), V(0, 0, 10));

        for (int i = 0; i <= 9; i++)
        {
            // The segment is 10 units long, so time i / 10 must land on z = i. The raw curve at
            // parameter 0.5 is only at z = (3 * 0.5 + 3 * 1 + 10) / 8, about 1.81, where this
            // expects 5.
            AssertNear(V(0, 0, i), path.GetPointAt(i / 10f), 0.02f);
        }

        // Equal steps of time cover equal distances along the bend of the track too.
        path.SetControlPoints(s_Track);
        // Both samples lie on the bend, which spans times 0.25 to 0.5. A step of 0.01 on a track
        // of about 32 units covers about 0.32 units.
        float first = Vector3.Distance(path.GetPointAt(0.30f), path.GetPointAt(0.31f));
        float second = Vector3.Distance(path.GetPointAt(0.40f), path.GetPointAt(0.41f));
        Assert.Equal(0.32f, first, 2);
        Assert.Equal(first, second, 2);
    }

    /// <summary>
    /// Only the fraction above the next lower whole number counts: 1.25 becomes 0.25 and -0.25
    /// becomes 0.75. Exactly 1 becomes 0, so it gives the start of the track and not its far end.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    [InlineData(3.5f, 0.5f)]
    public void Times_past_either_end_loop(float t, float same)
    {
        using var world = new TestWorld();
        var path = MakePath(world, s_Track);

        AssertNear(path.GetPointAt(same), path.GetPointAt(t));
        AssertNear(path.GetDirectionAt(same), path.GetDirectionAt(t));
    }

    /// <summary>
    /// Each segment takes a quarter of the time, about 8 units. Time 0.125 is thus 4 units along,
    /// at z = 3 - 4 = -1, and 0.85 is 3.2 units into the last segment, at x = -13.093 - 3.2 =
    /// -16.293.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, -1f)]
    [InlineData(0.125f, 0f, -1f, 0f, -1f)]
    [InlineData(0.25f, 0f, -5f, 0f, -1f)]
    [InlineData(0.85f, -16.293f, -10.093f, -1f, 0f)]
    [InlineData(0.99f, -20.773f, -10.093f, -1f, 0f)]
    public void The_track_has_its_points_and_unit_directions_where_the_bay_needs_them(float t, float x, float z, float dx, float dz)
    {
        using var world = new TestWorld();
        var path = MakePath(world, s_Track);

        AssertNear(V(x, 0, z), path.GetPointAt(t), 0.01f);
        AssertNear(V(dx, 0, dz), path.GetDirectionAt(t), 0.01f);
        Assert.Equal(1f, path.GetDirectionAt(t).Length(), 4);
    }

    [Fact]
    public void The_bend_turns_right_with_unit_directions_throughout()
    {
        using var world = new TestWorld();
        var path = MakePath(world, s_Track);

        Vector3 mid = path.GetDirectionAt(0.375f);
        // Halfway round, heading between -z and -x.
        AssertNear(Vector3.Normalize(V(-1, 0, -1)), mid, 0.02f);
        // The loop stops at 0.99 because time 1 would wrap round to the start.
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(1f, path.GetDirectionAt(i / 100f).Length(), 4);
        }
    }

    [Fact]
    public void Points_and_directions_follow_the_path_objects_pose()
    {
        using var world = new TestWorld();
        var path = MakePath(world, V(0, 0, 0), V(0, 0, 1), V(0, 0, 2), V(0, 0, 3));
        // The pose is set after the control points, so queries must use the current transform. The
        // local midpoint (0, 0, 1.5) turns to (1.5, 0, 0) and moves to (11.5, 1, 0); a direction
        // is turned but not moved.
        path.Transform.Position = V(10, 1, 0);
        path.Transform.Rotation = MathX.Euler(0, 90, 0);

        // A quarter turn about y brings +z to +x.
        AssertNear(V(11.5f, 1, 0), path.GetPointAt(0.5f));
        AssertNear(V(1, 0, 0), path.GetDirectionAt(0.5f));
    }

    [Fact]
    public void Handles_folded_onto_their_points_still_give_the_way_the_segment_goes()
    {
        using var world = new TestWorld();
        var path = new GameObject("Path").AddComponent<BezierPath>();
        // A BezierPoint given only a position has its handles on that position. The curve's
        // derivative is then zero at both ends, so normalising it there would give no direction.
        path.AddPoint(new BezierPoint(V(0, 0, 0)));
        path.AddPoint(new BezierPoint(V(4, 0, 0)));

        AssertNear(V(1, 0, 0), path.GetDirectionAt(0f));
        AssertNear(V(1, 0, 0), path.GetDirectionAt(0.999f));
        AssertNear(V(2, 0, 0), path.GetPointAt(0.5f));
    }

    [Fact]
    public void Edits_take_effect_and_a_closed_path_comes_back_to_its_start()
    {
        using var world = new TestWorld();
        var path = MakePath(world, V(0, 0, 0), V(1, 0, 0), V(2, 0, 0), V(3, 0, 0));
        Assert.Equal(3f, path.Length, 3);

        // Length was read just before, so the edit must also renew any stored measurements. A
        // quarter of the new 9 units is 2.25.
        path.SetPoint(1, new BezierPoint(V(9, 0, 0)));
        Assert.Equal(9f, path.Length, 3);
        AssertNear(V(2.25f, 0, 0), path.GetPointAt(0.25f));

        // Closing adds a segment from the last point back to the first, 9 more units. Time 0.75 is
        // 13.5 of 18 units, so 4.5 into the way back, heading along -x.
        path.Closed = true;
        Assert.Equal(2, path.SegmentCount);
        Assert.Equal(18f, path.Length, 3);
        AssertNear(V(4.5f, 0, 0), path.GetPointAt(0.75f));
        AssertNear(V(-1, 0, 0), path.GetDirectionAt(0.75f));
    }

    [Fact]
    public void A_path_without_segments_answers_without_failing_and_bad_control_counts_are_refused()
    {
        using var world = new TestWorld();
        var path = new GameObject("Track").AddComponent<BezierPath>();
        path.Transform.Position = V(1, 2, 3);

        // With no points at all, the path answers with its object's position and forward
        // direction.
        AssertNear(V(1, 2, 3), path.GetPointAt(0.5f));
        AssertNear(V(0, 0, 1), path.GetDirectionAt(0.5f));

        // Two positions fit no whole n in 3n + 1, so the call logs an error and adds no points.
        path.SetControlPoints(new[] { V(0, 0, 0), V(1, 0, 0) });
        Assert.Equal(0, path.PointCount);
        Assert.Contains("A Bezier path needs 3n + 1 control positions, not 2, on : Track", world.Log.Messages(LogLevel.Error));

        path.AddPoint(new BezierPoint(V(5, 0, 0)));
        // One point still makes no segment, so the time does not matter: the answer is (5, 0, 0)
        // moved by the object's (1, 2, 3).
        AssertNear(V(6, 2, 3), path.GetPointAt(0.3f));
    }
}
