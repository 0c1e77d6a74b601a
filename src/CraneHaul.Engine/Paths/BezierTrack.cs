using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Paths;

/// <summary>
/// Builds the mesh of a track along a path: a bar of rectangular section swept over the path, in the
/// path's own space, so a renderer on the path's object draws it in place. Several bars (rails, a bed)
/// come from several calls with different offsets.
/// </summary>
public static class BezierTrack
{
    /// <summary>
    /// Whether a triangle (a, b, c) faces the side where cross(b - a, c - a) points. The world is
    /// left-handed with clockwise front faces, which makes that cross product the outward normal.
    /// </summary>
    public const bool CrossIsOutward = true;

    /// <summary>
    /// A bar swept along <paramref name="path"/>: centred <paramref name="lateralOffset"/> to the right of
    /// the path (negative: to its left), <paramref name="width"/> wide, from <paramref name="bottom"/> to
    /// <paramref name="top"/> above the path point, with a cross-section about every <paramref name="step"/> units.
    /// </summary>
    public static TrackMeshData BuildBar(BezierPath path, float lateralOffset, float width, float bottom, float top, float step)
    {
        float length = path.Length;
        int sections = path.SegmentCount == 0 ? 0 : Math.Max(2, (int)MathF.Ceiling(length / MathF.Max(step, 0.01f)) + 1);
        if (sections == 0)
        {
            return new TrackMeshData(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>());
        }

        // Four faces (top, right, bottom, left), two vertices each per section, plus the two end caps.
        var positions = new Vector3[sections * 8 + 8];
        var normals = new Vector3[positions.Length];
        var indices = new List<int>((sections - 1) * 24 + 12);
        float half = width * 0.5f;

        Vector3 lastRight = Vector3.UnitX;
        for (int k = 0; k < sections; k++)
        {
            float t = (float)k / (sections - 1);
            Vector3 p = path.GetLocalPointAtClamped(t);
            Vector3 d = path.GetLocalTangentAtClamped(t);
            Vector3 right = MathX.SafeNormalize(Vector3.Cross(Vector3.UnitY, new Vector3(d.X, 0f, d.Z)));
            if (right == Vector3.Zero)
            {
                right = lastRight;
            }

            lastRight = right;
            Vector3 c = p + right * lateralOffset;
            Vector3 lb = c - right * half + Vector3.UnitY * bottom;
            Vector3 lt = c - right * half + Vector3.UnitY * top;
            Vector3 rb = c + right * half + Vector3.UnitY * bottom;
            Vector3 rt = c + right * half + Vector3.UnitY * top;
            int v = k * 8;
            Set(positions, normals, v + 0, lt, Vector3.UnitY);
            Set(positions, normals, v + 1, rt, Vector3.UnitY);
            Set(positions, normals, v + 2, rt, right);
            Set(positions, normals, v + 3, rb, right);
            Set(positions, normals, v + 4, rb, -Vector3.UnitY);
            Set(positions, normals, v + 5, lb, -Vector3.UnitY);
            Set(positions, normals, v + 6, lb, -right);
            Set(positions, normals, v + 7, lt, -right);
            if (k > 0)
            {
                int w = v - 8;
                for (int f = 0; f < 4; f++)
                {
                    Quad(indices, positions, normals[v + 2 * f], w + 2 * f, w + 2 * f + 1, v + 2 * f + 1, v + 2 * f);
                }
            }

            if (k == 0 || k == sections - 1)
            {
                // End caps close the bar, facing back at the start and forward at the end.
                Vector3 n = MathX.SafeNormalize(new Vector3(d.X, 0f, d.Z));
                if (n == Vector3.Zero)
                {
                    n = Vector3.Cross(right, Vector3.UnitY);
                }

                int e = sections * 8 + (k == 0 ? 0 : 4);
                n = k == 0 ? -n : n;
                Set(positions, normals, e + 0, lt, n);
                Set(positions, normals, e + 1, rt, n);
                Set(positions, normals, e + 2, rb, n);
                Set(positions, normals, e + 3, lb, n);
                Quad(indices, positions, n, e, e + 1, e + 2, e + 3);
            }
        }

        return new TrackMeshData(positions, normals, indices.ToArray());
    }

    private static void Set(Vector3[] positions, Vector3[] normals, int i, Vector3 p, Vector3 n)
    {
        positions[i] = p;
        normals[i] = n;
    }

    /// <summary>Two triangles over a, b, c, d (in order round the quad), wound to face along <paramref name="normal"/>.</summary>
    private static void Quad(List<int> indices, Vector3[] positions, Vector3 normal, int a, int b, int c, int d)
    {
        Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        bool keep = (Vector3.Dot(cross, normal) >= 0f) == CrossIsOutward;
        if (keep)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
            indices.Add(a);
            indices.Add(c);
            indices.Add(d);
        }
        else
        {
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
            indices.Add(a);
            indices.Add(d);
            indices.Add(c);
        }
    }
}
