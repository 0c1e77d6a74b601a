using System.Numerics;
using CraneHaul.Engine.Paths;

namespace CraneHaul.Autoplay;

/// <summary>
/// The crane's track sampled once per scene, to answer the one question the pilot asks of it: at what
/// progress does the magnet hang over a given ground point. The magnet hangs on the track point itself.
/// </summary>
internal sealed class TrackMap
{
    public const float MaxProgress = 0.99f;

    private const int c_Samples = 1981;
    private readonly Vector2[] m_Points = new Vector2[c_Samples];
    private BezierPath? m_Path;

    public bool IsReady => m_Path != null;

    /// <summary>Samples <paramref name="path"/> if it is not the one already sampled.</summary>
    public void Use(BezierPath? path)
    {
        if (ReferenceEquals(path, m_Path) && path != null)
        {
            return;
        }

        m_Path = path;
        if (path == null)
        {
            return;
        }

        for (int i = 0; i < c_Samples; i++)
        {
            Vector3 p = path.GetPointAt(ProgressOf(i));
            m_Points[i] = new Vector2(p.X, p.Z);
        }
    }

    /// <summary>The progress whose track point is nearest to (x, z), refined between the two nearest samples.</summary>
    public float ProgressOver(float x, float z)
    {
        var q = new Vector2(x, z);
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < c_Samples; i++)
        {
            float d = Vector2.DistanceSquared(m_Points[i], q);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        // Project onto the chord to the nearer neighbour for a finer answer than the sample spacing.
        int other = best == 0 ? 1 : best == c_Samples - 1 ? best - 1
            : Vector2.DistanceSquared(m_Points[best - 1], q) < Vector2.DistanceSquared(m_Points[best + 1], q) ? best - 1 : best + 1;
        Vector2 a = m_Points[best];
        Vector2 ab = m_Points[other] - a;
        float len2 = ab.LengthSquared();
        float f = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        float t = ProgressOf(best) + f * (ProgressOf(other) - ProgressOf(best));
        return Math.Clamp(t, 0f, MaxProgress);
    }

    private static float ProgressOf(int i) => MaxProgress * i / (c_Samples - 1);
}
