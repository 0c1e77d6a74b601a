using System.Numerics;
using CraneHaul.Engine.Core;
using CustomPackages;

/// <summary>An outline beside the road, with a test of whether a point lies inside it (seen from the front, z dropped).</summary>
public class SidePointPath : Component
{
    public Vector3[] m_PathPoints = Array.Empty<Vector3>();
    public Vector2[] m_PathPolygon = Array.Empty<Vector2>();

    public bool IsInsidePath(Vector3 _Position)
    {
        return IsPointInPolygon(new Vector2(_Position.X, _Position.Y), m_PathPolygon);
    }

    /// <summary>
    /// Even-odd crossing test. Points on the left and bottom edges count as inside, points on the right and
    /// top edges as outside, so two outlines sharing an edge never both claim a point on it.
    /// An empty or missing outline is reported and contains nothing.
    /// </summary>
    public static bool IsPointInPolygon(Vector2 _P, Vector2[]? _Polygon)
    {
        return Geometry.IsPointInPolygon(_P, _Polygon);
    }
}
