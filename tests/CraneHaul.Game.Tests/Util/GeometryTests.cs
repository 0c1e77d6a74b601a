/*
 * Pins the results of the 2D geometry helpers: paths, projections, polygon tests, crossings,
 * normals and rotation. Attribute arguments must be constants and cannot hold vectors, so cases
 * give flat coordinate arrays that Path turns into points, and AssertClose compares results by
 * component. Many cases sit exactly on a limit, such as a distance equal to the threshold or a
 * point on an edge, and these fix which side the limit belongs to. Helpers that edit a path do so
 * in place, so those tests inspect the list they passed in.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CustomPackages;

namespace CraneHaul.Game.Tests.Util;

public class GeometryTests
{
    /// <summary>
    /// Runs before each test case, because the last test makes the helpers log errors on purpose.
    /// </summary>
    public GeometryTests()
    {
        Log.ToStandardError = false;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Points from a flat list of coordinates: x0, y0, x1, y1, ...</summary>
    private static List<Vector2> Path(params float[] xy)
    {
        var points = new List<Vector2>();
        // Reads two values at a time; an empty array gives an empty path, and a single leftover
        // coordinate would be dropped.
        for (int i = 0; i + 1 < xy.Length; i += 2)
        {
            points.Add(V(xy[i], xy[i + 1]));
        }

        return points;
    }

    /// <summary>
    /// Compares to five decimals, since projections and rotations carry float rounding.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }

    /// <summary>
    /// The second case is the same square as the first with its points in the opposite order, and
    /// the area stays positive. The triangle gives 4 * 3 / 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, 1f)]
    [InlineData(new[] { 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f }, 1f)]
    [InlineData(new[] { 0f, 0f, 4f, 0f, 0f, 3f }, 6f)]
    [InlineData(new float[0], 0f)]
    public void GetPolygonSurface_is_the_area_in_either_orientation(float[] xy, float expected)
    {
        Assert.Equal(expected, Geometry.GetPolygonSurface(Path(xy)), 5);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1f, false)]
    [InlineData(5f, false)]
    public void IsPositionCloseToPath_tests_only_the_points_strictly(float x, bool expected)
    {
        // The segment (0, 0)-(10, 0) passes right under (5, 0.5), but only its end points count.
        var path = Path(0, 0, 10, 0);

        // A distance of exactly 1 is not close, because the comparison with the threshold is
        // strict.
        Assert.Equal(expected, Geometry.IsPositionCloseToPath(path, V(x, 0), 1f));
        Assert.False(Geometry.IsPositionCloseToPath(path, V(5, 0.5f), 1f));
    }

    [Fact]
    public void RemoveClosePathToAnother_also_tests_the_point_that_moves_into_a_removed_place()
    {
        var reference = Path(0, 0);
        // Once (0.1, 0) is removed, (0.2, 0) slides into index 0. A loop that moved on after a
        // removal would skip it and leave it in the path.
        var points = Path(0.1f, 0, 0.2f, 0, 5, 0, 0, 0.3f);

        Geometry.RemoveClosePathToAnother(reference, points, 1f);

        Assert.Equal(Path(5, 0), points);
    }

    /// <summary>
    /// In the second case (0.1, 0) goes for being near (0, 0), the walk moves on to (0.2, 0), and
    /// (0.3, 0) goes for being near that one. What remains is therefore not guaranteed to be spaced
    /// by the threshold.
    /// </summary>
    [Theory]
    // Of a run of close points every second one goes: (0.2, 0) is not tested against (0, 0).
    [InlineData(new[] { 0f, 0f, 0.1f, 0f, 0.2f, 0f, 5f, 0f }, false, new[] { 0f, 0f, 0.2f, 0f, 5f, 0f })]
    [InlineData(new[] { 0f, 0f, 0.1f, 0f, 0.2f, 0f, 0.3f, 0f }, false, new[] { 0f, 0f, 0.2f, 0f })]
    // Looped: the first point goes when the last one is close to it.
    [InlineData(new[] { 0f, 0f, 5f, 0f, 0.5f, 0f }, true, new[] { 5f, 0f, 0.5f, 0f })]
    [InlineData(new[] { 0f, 0f, 5f, 0f, 0.5f, 0f }, false, new[] { 0f, 0f, 5f, 0f, 0.5f, 0f })]
    // A lone point is never compared with itself, so a loop never empties the path.
    [InlineData(new[] { 0f, 0f, 0.1f, 0f }, true, new[] { 0f, 0f })]
    [InlineData(new[] { 3f, 3f }, true, new[] { 3f, 3f })]
    [InlineData(new float[0], true, new float[0])]
    public void RemoveClosePointsInPath_thins_in_one_pass(float[] xy, bool looped, float[] expected)
    {
        var points = Path(xy);

        Geometry.RemoveClosePointsInPath(points, 1f, looped);

        Assert.Equal(Path(expected), points);
    }

    /// <summary>
    /// The squares are added before the root is taken: segments of 3 and 4 give the root of 9 + 16,
    /// which is 5 and not 7. Looping adds the closing segment of length 5, so the result is the
    /// root of 50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 3f, 0f, 3f, 4f }, false, 5f)]
    [InlineData(new[] { 0f, 0f, 3f, 0f, 3f, 4f }, true, 7.0710678f)]
    [InlineData(new[] { 2f, 2f }, true, 0f)]
    [InlineData(new float[0], true, 0f)]
    public void GetPathLength_is_the_root_of_the_summed_squared_segments(float[] xy, bool looped, float expected)
    {
        Assert.Equal(expected, Geometry.GetPathLength(Path(xy), looped), 5);
    }

    /// <summary>
    /// The time is the position of the projection as a fraction of the segment: x = 5 on a length
    /// of 10 gives 0.5, whatever y is. At x = 20 the line gives 2, while the segment stops at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0.5f, 0.5f)]
    [InlineData(20f, -1f, 2f, 1f)]
    [InlineData(-5f, 0f, -0.5f, 0f)]
    public void Point_times_are_unbounded_on_the_line_and_clamped_on_the_segment(float x, float y, float onLine, float onSegment)
    {
        Vector2 p1 = V(0, 0);
        Vector2 p2 = V(10, 0);
        Vector2 p = V(x, y);

        Assert.Equal(onLine, Geometry.PointTimeOnLine(p1, p2, p), 5);
        Assert.Equal(onSegment, Geometry.PointTimeOnSegment(p1, p2, p), 5);
        AssertClose(V(10 * onLine, 0), Geometry.PointOnLine(p1, p2, p));
        AssertClose(V(10 * onSegment, 0), Geometry.PointOnSegment(p1, p2, p));
        // This overload takes the time itself and must reach the same point as the one that
        // projects p.
        AssertClose(V(10 * onLine, 0), Geometry.PointOnLine(p1, p2, onLine));
        Assert.Equal(MathF.Abs(y), Geometry.DistancePointToLine(p1, p2, p), 5);
    }

    [Fact]
    public void A_line_through_one_point_is_that_point()
    {
        // Both line points are the same, so the length is zero and a plain division by it would
        // give NaN. The time is 0 instead, and the distance is that from (2, 2) to (5, 6), a 3-4-5
        // triangle.
        Vector2 p1 = V(2, 2);
        Vector2 p = V(5, 6);
        // Both flags start at the opposite of the expected value, so the call has to write them.
        bool isFirst = false;
        bool isSecond = true;
        Vector2 projection = V(-1, -1);

        Assert.Equal(0f, Geometry.PointTimeOnLine(p1, p1, p));
        Assert.Equal(5f, Geometry.DistancePointToLine(p1, p1, p), 5);
        Assert.Equal(5f, Geometry.NearestPointOnSegment(p1, p1, p, ref isFirst, ref isSecond, ref projection), 5);
        Assert.True(isFirst);
        Assert.False(isSecond);
    }

    /// <summary>
    /// A time below 0.05 or above 0.95 counts as the end point, and the distance is then measured
    /// to that end: for (0.3, 2) it is the root of 0.09 + 4, about 2.022, and not the 2 straight
    /// down to the segment.
    /// </summary>
    [Theory]
    // t = 0.03 snaps to the first end; the projection is left as it was.
    [InlineData(0.3f, 2f, true, false, 2.0223749f, -1f, -1f)]
    [InlineData(9.7f, 2f, false, true, 2.0223749f, -1f, -1f)]
    [InlineData(-4f, 3f, true, false, 5f, -1f, -1f)]
    // t = 0.05 exactly is already outside the band.
    [InlineData(0.5f, 1f, false, false, 1f, 0.5f, 0f)]
    [InlineData(5f, -2f, false, false, 2f, 5f, 0f)]
    public void NearestPointOnSegment_snaps_within_five_percent_of_each_end(float x, float y, bool first, bool second, float distance, float projX, float projY)
    {
        bool isFirst = !first;
        bool isSecond = !second;
        // A marker value off the segment, which shows whether the call wrote a projection or left
        // the argument alone.
        Vector2 projection = V(-1, -1);

        float result = Geometry.NearestPointOnSegment(V(0, 0), V(10, 0), V(x, y), ref isFirst, ref isSecond, ref projection);

        Assert.Equal(distance, result, 5);
        Assert.Equal(first, isFirst);
        Assert.Equal(second, isSecond);
        AssertClose(V(projX, projY), projection);
    }

    /// <summary>
    /// Triangles and squares pass in both point orders, and an inward corner such as (0.5, 1) fails
    /// in both. With a point in the middle of a straight side the order matters: the square passes
    /// clockwise and fails counter-clockwise, where that corner counts as a turn the other way.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 0f, 1f }, true)]
    [InlineData(new[] { 0f, 0f, 0f, 1f, 1f, 0f }, true)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, true)]
    [InlineData(new[] { 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f }, true)]
    [InlineData(new[] { 0f, 0f, 2f, 1f, 0f, 2f, 0.5f, 1f }, false)]
    [InlineData(new[] { 0f, 0f, 0.5f, 1f, 0f, 2f, 2f, 1f }, false)]
    [InlineData(new[] { 0f, 0f, 2f, 0f, 2f, 2f, 1f, 3f, 0f, 2f }, true)]
    // A straight corner counts as a clockwise turn.
    [InlineData(new[] { 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0.5f, 1f, 0f }, true)]
    [InlineData(new[] { 0f, 0f, 1f, 0f, 1f, 0.5f, 1f, 1f, 0f, 1f }, false)]
    public void IsConvexShape_accepts_one_turning_direction(float[] xy, bool expected)
    {
        Assert.Equal(expected, Geometry.IsConvexShape(Path(xy).ToArray()));
    }

    /// <summary>
    /// In the last case edge 0 crosses edge 2 at (1.5, 0), and dropping points 0 and 1 leaves the
    /// six points of the first case. There edges 0 and 2 cross at (1, 0), so two more points go and
    /// four remain.
    /// </summary>
    [Theory]
    // Edge 0 is crossed by edge 2: the points 0 and 1 go, leaving a simple quadrilateral.
    [InlineData(new[] { 0f, 0f, 2f, 0f, 1f, -1f, 1f, 1f, 0f, 2f, -1f, 1f }, new[] { 1f, -1f, 1f, 1f, 0f, 2f, -1f, 1f })]
    // Already simple: nothing changes.
    [InlineData(new[] { 0f, 0f, 2f, 0f, 3f, 1f, 2f, 2f, 0f, 2f, -1f, 1f }, new[] { 0f, 0f, 2f, 0f, 3f, 1f, 2f, 2f, 0f, 2f, -1f, 1f })]
    // A bow tie would drop to two points: it is kept whole.
    [InlineData(new[] { 0f, 0f, 1f, 1f, 1f, 0f, 0f, 1f }, new[] { 0f, 0f, 1f, 1f, 1f, 0f, 0f, 1f })]
    // After the first cut the walk starts again and finds the next crossing (edge 0 against edge 2 again).
    [InlineData(
        new[] { 1.5f, -2f, 1.5f, 1f, 0f, 0f, 2f, 0f, 1f, -1f, 1f, 1f, 0f, 2f, -1f, 1f },
        new[] { 1f, -1f, 1f, 1f, 0f, 2f, -1f, 1f })]
    public void MakeShapeSimple_cuts_out_crossings(float[] xy, float[] expected)
    {
        var points = Path(xy);

        Geometry.MakeShapeSimple(points);

        Assert.Equal(Path(expected), points);
    }

    /// <summary>
    /// The first expected value is for the call with false, where a crossing must lie inside both
    /// segments. The second is for the call with true, where a shared end point or one resting on
    /// the other segment also counts.
    /// </summary>
    [Theory]
    // Crossing at both middles.
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true, true)]
    // Sharing the first end point, the last end point, or the end of one and the start of the other.
    [InlineData(0f, 0f, 2f, 0f, 0f, 0f, 0f, 2f, false, true)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 2f, 2f, 0f, false, true)]
    [InlineData(0f, 0f, 2f, 0f, 2f, 0f, 2f, 2f, false, true)]
    // One end point resting on the other segment's middle.
    [InlineData(0f, 0f, 2f, 0f, 1f, 2f, 1f, 0f, false, true)]
    [InlineData(0f, 0f, 2f, 0f, 3f, 1f, 3f, -1f, false, false)]
    // Parallel, even collinear and overlapping, never intersect.
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false, false)]
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false, false)]
    public void SegmentIntersects_counts_touching_end_points_only_when_asked(
        float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, bool strict, bool similar)
    {
        Vector2 p0 = V(x0, y0), p1 = V(x1, y1), p2 = V(x2, y2), p3 = V(x3, y3);

        Assert.Equal(strict, Geometry.SegmentIntersects(p0, p1, p2, p3, false));
        Assert.Equal(similar, Geometry.SegmentIntersects(p0, p1, p2, p3, true));
        // The same pairs with the segments exchanged: the answer must not depend on which one
        // comes first.
        Assert.Equal(strict, Geometry.SegmentIntersects(p2, p3, p0, p1, false));
        Assert.Equal(similar, Geometry.SegmentIntersects(p2, p3, p0, p1, true));
    }

    /// <summary>
    /// This overload counts touching end points: the segments that meet at (2, 0) give true and
    /// that point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true, 1f, 1f)]
    [InlineData(0f, 0f, 2f, 0f, 2f, 0f, 2f, 2f, true, 2f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 3f, 1f, 3f, -1f, false, 9f, 9f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false, 9f, 9f)]
    public void SegmentIntersects_writes_the_crossing_point_only_when_there_is_one(
        float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, bool expected, float ix, float iy)
    {
        // Lies on none of the segments, so finding it unchanged proves that a miss writes nothing.
        Vector2 intersection = V(9, 9);

        Assert.Equal(expected, Geometry.SegmentIntersects(V(x0, y0), V(x1, y1), V(x2, y2), V(x3, y3), ref intersection));
        AssertClose(V(ix, iy), intersection);
    }

    /// <summary>
    /// The corners, the middle of the bottom side (2, 0) and the middle of the slanted side (2, 2)
    /// count as outside. The second call lists the corners in the other order, which must not flip
    /// the answer.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(4f, 0f, false)]
    [InlineData(0f, 4f, false)]
    [InlineData(2f, 0f, false)]
    [InlineData(2f, 2f, false)]
    [InlineData(3f, 3f, false)]
    [InlineData(-1f, 1f, false)]
    public void IsPointInsideTriangle_is_strict_in_both_orientations(float x, float y, bool expected)
    {
        Vector2 point = V(x, y);

        Assert.Equal(expected, Geometry.IsPointInsideTriangle(V(0, 0), V(4, 0), V(0, 4), point));
        Assert.Equal(expected, Geometry.IsPointInsideTriangle(V(0, 0), V(0, 4), V(4, 0), point));
    }

    /// <summary>
    /// Of the two unit vectors at right angles to the motion, the result is the one pointing away
    /// from the reference. Motion (3, 4) allows (0.8, -0.6) and (-0.8, 0.6); with the reference at
    /// (0, 10) the first is chosen. A zero motion has no direction and gives the zero vector.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 1f)]
    [InlineData(0f, 2f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, 2f, 1f, 0f, -1f, 0f)]
    // Reference straight ahead: the sign is taken as positive.
    [InlineData(1f, 0f, 5f, 0f, 0f, -1f)]
    [InlineData(3f, 4f, 0f, 10f, 0.8f, -0.6f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    public void FindNormal_is_a_unit_normal_to_the_motion_away_from_the_reference(float mx, float my, float rx, float ry, float nx, float ny)
    {
        // The start is off the origin and the three points differ in Z, so the test also shows
        // that positions are taken relative to the start and that Z does not affect the result.
        Vector3 last = new(1, 1, 7);
        Vector3 normal = Geometry.FindNormal(last, last + new Vector3(mx, my, 0.5f * mx), last + new Vector3(rx, ry, 3));

        Assert.Equal(nx, normal.X, 5);
        Assert.Equal(ny, normal.Y, 5);
        Assert.Equal(0f, normal.Z, 5);
    }

    [Fact]
    public void FindNormal_normalises_a_tiny_motion()
    {
        // The square of 1e-30 is too small for a float and becomes 0, so a length computed from
        // float squares would treat this motion as none.
        Vector3 normal = Geometry.FindNormal(Vector3.Zero, new Vector3(1e-30f, 0, 0), new Vector3(0, 1, 0));

        Assert.Equal(new Vector3(0, -1, 0), normal);
    }

    /// <summary>
    /// The left and bottom edges belong to the square, the right and top ones do not: x = 0 is
    /// inside and x = 1 is outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0.5f, -0.1f, false)]
    public void IsPointInPolygon_keeps_the_left_and_bottom_edges_of_the_unit_square(float x, float y, bool expected)
    {
        Vector2[] square = { V(0, 0), V(1, 0), V(1, 1), V(0, 1) };

        Assert.Equal(expected, Geometry.IsPointInPolygon(V(x, y), square));
    }

    [Theory]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)]
    public void IsPointInPolygon_sees_the_notch_of_a_concave_outline(float x, float y, bool expected)
    {
        // An L shape whose missing quarter is the top right one. (1.5, 1.5) lies within the outer
        // bounds but in that notch, so a bounding box test would get it wrong.
        Vector2[] ell = { V(0, 0), V(2, 0), V(2, 1), V(1, 1), V(1, 2), V(0, 2) };

        Assert.Equal(expected, Geometry.IsPointInPolygon(V(x, y), ell));
    }

    /// <summary>
    /// Angles are in degrees and may be negative or a full turn. For (2, 1) about (1, 1) the offset
    /// (1, 0) turns by 180 to (-1, 0), and adding the pivot back gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, -90f, 0f, -1f)]
    [InlineData(2f, 1f, 1f, 1f, 180f, 0f, 1f)]
    [InlineData(3f, 2f, 1f, 1f, 360f, 3f, 2f)]
    [InlineData(1f, 0f, 0f, 0f, 45f, 0.70710678f, 0.70710678f)]
    public void RotatePoint_turns_counter_clockwise_about_the_pivot(float x, float y, float px, float py, float angle, float ex, float ey)
    {
        AssertClose(V(ex, ey), Geometry.RotatePoint(V(x, y), V(px, py), angle));
    }

    [Fact]
    public void Missing_lists_and_empty_polygons_are_logged_and_give_neutral_results()
    {
        using var capture = Log.Capture();

        Assert.Equal(0f, Geometry.GetPolygonSurface(null));
        Assert.False(Geometry.IsPositionCloseToPath(null, V(0, 0), 1f));
        // Here the reference path is the missing one, while the list to be thinned is present.
        Geometry.RemoveClosePathToAnother(null, Path(0, 0), 1f);
        Geometry.RemoveClosePointsInPath(null, 1f, true);
        Assert.Equal(0f, Geometry.GetPathLength(null, true));
        Assert.False(Geometry.IsConvexShape(null));
        Geometry.MakeShapeSimple(null);
        Assert.False(Geometry.IsPointInPolygon(V(0, 0), null));
        Assert.False(Geometry.IsPointInPolygon(V(0, 0), new Vector2[0]));

        // One error for each of the nine calls above, so adding or removing a call means changing
        // this number. Only the total is checked, not the wording.
        Assert.Equal(9, capture.Count(LogLevel.Error));
    }
}
