using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// 2D computations on points, segments, paths (ordered point lists, looped when the last point joins the
/// first) and polygons (the last point joins the first), plus one 3D normal. Thresholds named
/// _SqrThreshold are squared distances. A null list or array is logged as an error and gives the neutral
/// result (0, false, or no change).
/// </summary>
public static class Geometry
{
    /// <summary>The smallest positive single-precision value.</summary>
    private const float c_Epsilon = float.Epsilon;

    /// <summary>Below this fraction of a segment, or above one minus it, a point snaps to the end point.</summary>
    private const float c_EndSnap = 0.05f;

    /// <summary>Area of the closed polygon by the shoelace formula, whatever its orientation.</summary>
    public static float GetPolygonSurface(List<Vector2>? _Points)
    {
        if (_Points == null)
        {
            Log.Error("Can't compute the polygon surface, the list is null");
            return 0f;
        }

        float sum = 0f;
        int count = _Points.Count;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = _Points[i];
            Vector2 b = _Points[i + 1 < count ? i + 1 : 0];
            sum += Cross(a, b);
        }

        return MathF.Abs(sum * 0.5f);
    }

    /// <summary>Whether one of the path's points (not its segments) is closer than the threshold.</summary>
    public static bool IsPositionCloseToPath(List<Vector2>? _Points, Vector2 _Position, float _SqrThreshold)
    {
        if (_Points == null)
        {
            Log.Error("Can't test the position against the path, the list is null");
            return false;
        }

        for (int i = 0; i < _Points.Count; i++)
        {
            if (Vector2.DistanceSquared(_Points[i], _Position) < _SqrThreshold)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes every point of _Points that is close to a point of _RefPath.</summary>
    public static void RemoveClosePathToAnother(List<Vector2>? _RefPath, List<Vector2>? _Points, float _SqrThreshold)
    {
        if (_RefPath == null || _Points == null)
        {
            Log.Error("Can't remove the close points, a list is null");
            return;
        }

        int i = 0;
        while (i < _Points.Count)
        {
            if (IsPositionCloseToPath(_RefPath, _Points[i], _SqrThreshold))
            {
                // The next point moves into this place and is tested in turn.
                _Points.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// Thins a path in one pass: when point i + 1 is close to point i it is removed, and the point that moves
    /// into its place is not tested against point i, so of a run of close points every second one goes.
    /// On a looped path the first point is then removed when it is close to the last; a path of fewer than two
    /// points has no closing segment, so its only point is never compared with itself.
    /// </summary>
    public static void RemoveClosePointsInPath(List<Vector2>? _Points, float _SqrThreshold, bool _IsPathLooped)
    {
        if (_Points == null)
        {
            Log.Error("Can't remove the close points in the path, the list is null");
            return;
        }

        for (int i = 0; i < _Points.Count - 1; i++)
        {
            if (Vector2.DistanceSquared(_Points[i], _Points[i + 1]) < _SqrThreshold)
            {
                _Points.RemoveAt(i + 1);
            }
        }

        if (_IsPathLooped && _Points.Count >= 2
            && Vector2.DistanceSquared(_Points[_Points.Count - 1], _Points[0]) < _SqrThreshold)
        {
            _Points.RemoveAt(0);
        }
    }

    /// <summary>
    /// The square root of the summed squared segment lengths (not the sum of the lengths): the segments
    /// 3 and 4 give 5.
    /// </summary>
    public static float GetPathLength(List<Vector2>? _Points, bool _IsPathLooped)
    {
        if (_Points == null)
        {
            Log.Error("Can't compute the path length, the list is null");
            return 0f;
        }

        float sum = 0f;
        int count = _Points.Count;
        for (int i = 0; i < count - 1; i++)
        {
            sum += Vector2.DistanceSquared(_Points[i], _Points[i + 1]);
        }

        if (_IsPathLooped && count >= 2)
        {
            sum += Vector2.DistanceSquared(_Points[count - 1], _Points[0]);
        }

        return MathF.Sqrt(sum);
    }

    /// <summary>
    /// Parameter of the projection of _P on the line through _P1 and _P2: 0 at _P1, 1 at _P2, unbounded.
    /// A line whose two points coincide is the point _P1 itself, so the result is then 0.
    /// </summary>
    public static float PointTimeOnLine(Vector2 _P1, Vector2 _P2, Vector2 _P)
    {
        Vector2 d = _P2 - _P1;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared == 0f)
        {
            return 0f;
        }

        return Vector2.Dot(_P - _P1, d) / lengthSquared;
    }

    public static float PointTimeOnSegment(Vector2 _P1, Vector2 _P2, Vector2 _P)
    {
        return MathX.Clamp01(PointTimeOnLine(_P1, _P2, _P));
    }

    public static Vector2 PointOnSegment(Vector2 _P1, Vector2 _P2, Vector2 _P)
    {
        return PointOnLine(_P1, _P2, PointTimeOnSegment(_P1, _P2, _P));
    }

    public static Vector2 PointOnLine(Vector2 _P1, Vector2 _P2, Vector2 _P)
    {
        return PointOnLine(_P1, _P2, PointTimeOnLine(_P1, _P2, _P));
    }

    public static Vector2 PointOnLine(Vector2 _P1, Vector2 _P2, float _Time)
    {
        return _P1 + (_P2 - _P1) * _Time;
    }

    /// <summary>
    /// Distance from _P to the segment, where the first and last 5 % of the segment snap to its end points:
    /// near _P1 sets _IsFirst, near _P2 sets _IsSecond, and only in between is _Projection written.
    /// </summary>
    public static float NearestPointOnSegment(Vector2 _P1, Vector2 _P2, Vector2 _P, ref bool _IsFirst, ref bool _IsSecond, ref Vector2 _Projection)
    {
        float t = PointTimeOnSegment(_P1, _P2, _P);
        if (t < c_EndSnap)
        {
            _IsFirst = true;
            _IsSecond = false;
            return Vector2.Distance(_P, _P1);
        }

        _IsFirst = false;
        if (t > 1f - c_EndSnap)
        {
            _IsSecond = true;
            return Vector2.Distance(_P, _P2);
        }

        _IsSecond = false;
        _Projection = PointOnLine(_P1, _P2, t);
        return Vector2.Distance(_P, _Projection);
    }

    /// <summary>Distance from _P to the infinite line through _P1 and _P2.</summary>
    public static float DistancePointToLine(Vector2 _P1, Vector2 _P2, Vector2 _P)
    {
        return Vector2.Distance(PointOnLine(_P1, _P2, _P), _P);
    }

    /// <summary>
    /// Whether every corner turns the same way. Fewer than four points are always convex. A straight corner
    /// counts as a clockwise turn, so a collinear point keeps a clockwise outline convex but not a
    /// counter-clockwise one. Only the turns are checked, not whether the outline crosses itself.
    /// </summary>
    public static bool IsConvexShape(Vector2[]? _Points)
    {
        if (_Points == null)
        {
            Log.Error("Can't test the shape for convexity, the array is null");
            return false;
        }

        int n = _Points.Length;
        if (n < 4)
        {
            return true;
        }

        bool firstTurn = false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = _Points[(i + 2) % n];
            Vector2 b = _Points[(i + 1) % n];
            Vector2 c = _Points[i];
            bool positive = Cross(a - b, c - b) > 0f;
            if (i == 0)
            {
                firstTurn = positive;
            }
            else if (positive != firstTurn)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Cuts self-crossings out of a closed outline. Edge i runs from point i to point i + 1 (point 0 after the
    /// last). Edges are taken two by two from index 0, and each edge i is tested against the edges j after it
    /// (j = i + 2, i + 4, ...) with touching end points not counting. On a crossing the j - i points from index
    /// i up to, not including, index j are removed, and the walk starts again from the first edge, since every
    /// index from i on has moved. Because j always lies after i, the count to remove is always positive. A
    /// crossing whose removal would leave fewer than three points is left as it is, so the outline always stays
    /// a shape. Every removal takes at least two points, so the walk ends.
    /// </summary>
    public static void MakeShapeSimple(List<Vector2>? _Points)
    {
        if (_Points == null)
        {
            Log.Error("Can't make the shape simple, the list is null");
            return;
        }

        bool removed = true;
        while (removed)
        {
            removed = false;
            int n = _Points.Count;
            for (int i = 0; i < n && !removed; i += 2)
            {
                for (int j = i + 2; j < n; j += 2)
                {
                    if (n - (j - i) < 3)
                    {
                        break;
                    }

                    if (SegmentIntersects(_Points[i], _Points[(i + 1) % n], _Points[j], _Points[(j + 1) % n], false))
                    {
                        _Points.RemoveRange(i, j - i);
                        removed = true;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Whether segment _P0-_P1 crosses segment _P2-_P3. Without _IncludeSimilarPoints both crossing parameters
    /// must lie strictly inside (0, 1), so segments that only touch at an end point do not count; with it the
    /// closed range [0, 1] is used. Parallel segments never intersect (the parameters are not finite).
    /// </summary>
    public static bool SegmentIntersects(Vector2 _P0, Vector2 _P1, Vector2 _P2, Vector2 _P3, bool _IncludeSimilarPoints)
    {
        CrossingParameters(_P0, _P1, _P2, _P3, out float ua, out float ub);
        if (_IncludeSimilarPoints)
        {
            return ua >= 0f && ua <= 1f && ub >= 0f && ub <= 1f;
        }

        // 1 - epsilon rounds to 1 in single precision, so the upper end is excluded by a strict test instead.
        return ua >= c_Epsilon && ua < 1f && ub >= c_Epsilon && ub < 1f;
    }

    /// <summary>Whether the segments cross, end points included; writes the crossing point only when they do.</summary>
    public static bool SegmentIntersects(Vector2 _P0, Vector2 _P1, Vector2 _P2, Vector2 _P3, ref Vector2 _Intersection)
    {
        CrossingParameters(_P0, _P1, _P2, _P3, out float ua, out float ub);
        if (!(ua >= 0f && ua <= 1f && ub >= 0f && ub <= 1f))
        {
            return false;
        }

        _Intersection = PointOnLine(_P0, _P1, ua);
        return true;
    }

    /// <summary>Strictly inside the triangle: a point on an edge or a corner is outside.</summary>
    public static bool IsPointInsideTriangle(Vector2 _P0, Vector2 _P1, Vector2 _P2, Vector2 _Point)
    {
        float area = 0.5f * (-_P1.Y * _P2.X + _P0.Y * (-_P1.X + _P2.X) + _P0.X * (_P1.Y - _P2.Y) + _P1.X * _P2.Y);
        float sign = area < 0f ? -1f : 1f;
        float s = (_P0.Y * _P2.X - _P0.X * _P2.Y + (_P2.Y - _P0.Y) * _Point.X + (_P0.X - _P2.X) * _Point.Y) * sign;
        float t = (_P0.X * _P1.Y - _P0.Y * _P1.X + (_P0.Y - _P1.Y) * _Point.X + (_P1.X - _P0.X) * _Point.Y) * sign;
        return s > 0f && t > 0f && (s + t) < 2f * area * sign;
    }

    /// <summary>
    /// Unit normal to the motion from _LastPosition to _Position, across the world forward axis, on the side
    /// away from _Reference; zero when the motion is zero.
    /// </summary>
    public static Vector3 FindNormal(Vector3 _LastPosition, Vector3 _Position, Vector3 _Reference)
    {
        Vector3 motion = _Position - _LastPosition;
        Vector3 toReference = _Reference - _LastPosition;
        Vector3 forward = Vector3.UnitZ;

        // The signed angle about forward is 0 or more exactly when the turn from motion to reference is.
        float side = Vector3.Dot(forward, Vector3.Cross(motion, toReference)) >= 0f ? 1f : -1f;
        Vector3 normal = Vector3.Cross(motion, forward * side);

        // Scaled first so that a very short motion still normalises instead of underflowing.
        float largest = MathF.Max(MathF.Abs(normal.X), MathF.Max(MathF.Abs(normal.Y), MathF.Abs(normal.Z)));
        if (!(largest > 0f) || float.IsInfinity(largest))
        {
            return Vector3.Zero;
        }

        return Vector3.Normalize(normal / largest);
    }

    /// <summary>
    /// Even-odd crossing test with a bounding-box pre-check. A point on the box's border passes the
    /// pre-check; a vertex at exactly the point's height counts as below it, and a point exactly on a crossing
    /// edge does not flip, so of the unit square the left and bottom edges are inside, the right and top ones
    /// outside. An empty polygon contains nothing.
    /// </summary>
    public static bool IsPointInPolygon(Vector2 _P, Vector2[]? _Polygon)
    {
        if (_Polygon == null || _Polygon.Length == 0)
        {
            Log.Error("Can't test the point against the polygon, it has no points");
            return false;
        }

        float minX = _Polygon[0].X;
        float maxX = minX;
        float minY = _Polygon[0].Y;
        float maxY = minY;
        for (int k = 1; k < _Polygon.Length; k++)
        {
            Vector2 q = _Polygon[k];
            minX = MathF.Min(minX, q.X);
            maxX = MathF.Max(maxX, q.X);
            minY = MathF.Min(minY, q.Y);
            maxY = MathF.Max(maxY, q.Y);
        }

        if (_P.X < minX || _P.X > maxX || _P.Y < minY || _P.Y > maxY)
        {
            return false;
        }

        bool inside = false;
        for (int i = 0, j = _Polygon.Length - 1; i < _Polygon.Length; j = i++)
        {
            Vector2 pi = _Polygon[i];
            Vector2 pj = _Polygon[j];
            if ((pi.Y > _P.Y) != (pj.Y > _P.Y)
                && _P.X < (pj.X - pi.X) * (_P.Y - pi.Y) / (pj.Y - pi.Y) + pi.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Rotates _Point about _Pivot by _Angle degrees, counter-clockwise for positive angles.</summary>
    public static Vector2 RotatePoint(Vector2 _Point, Vector2 _Pivot, float _Angle)
    {
        float a = _Angle * MathX.Deg2Rad;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        float dx = _Point.X - _Pivot.X;
        float dy = _Point.Y - _Pivot.Y;
        return new Vector2(dx * cos - dy * sin + _Pivot.X, dy * cos + dx * sin + _Pivot.Y);
    }

    private static float Cross(Vector2 _A, Vector2 _B)
    {
        return _A.X * _B.Y - _A.Y * _B.X;
    }

    private static void CrossingParameters(Vector2 _P0, Vector2 _P1, Vector2 _P2, Vector2 _P3, out float _Ua, out float _Ub)
    {
        float denominator = Cross(_P1 - _P0, _P3 - _P2);
        _Ua = ((_P3.X - _P2.X) * (_P0.Y - _P2.Y) - (_P3.Y - _P2.Y) * (_P0.X - _P2.X)) / denominator;
        _Ub = ((_P1.X - _P0.X) * (_P0.Y - _P2.Y) - (_P1.Y - _P0.Y) * (_P0.X - _P2.X)) / denominator;
    }
}
