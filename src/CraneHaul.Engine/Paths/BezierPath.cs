using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Paths;

/// <summary>
/// A chain of cubic Bezier segments through control points, in the object's own space. Normalised time
/// runs from 0 at the first point to 1 at the end and is spread by arc length, so that a steady change of
/// time moves a follower at an even pace over short and long segments alike. Times outside [0, 1) loop.
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Arc-length samples per segment; plenty for the gentle curves of a track.</summary>
    public const int SamplesPerSegment = 48;

    private readonly List<BezierPoint> m_Points = new();
    private bool m_Closed;
    private bool m_Dirty = true;

    // Cumulative length at each sample, segment after segment: (segments x (samples + 1)) entries.
    private float[] m_SampleLengths = Array.Empty<float>();
    private float m_Length;

    public IReadOnlyList<BezierPoint> Points => m_Points;

    public int PointCount => m_Points.Count;

    /// <summary>A closed path has one more segment, from the last point back to the first.</summary>
    public bool Closed
    {
        get => m_Closed;
        set
        {
            m_Closed = value;
            m_Dirty = true;
        }
    }

    public int SegmentCount => m_Points.Count < 2 ? 0 : (m_Closed ? m_Points.Count : m_Points.Count - 1);

    /// <summary>The path's length in its own units (before the object's scale).</summary>
    public float Length
    {
        get
        {
            EnsureTables();
            return m_Length;
        }
    }

    public void AddPoint(BezierPoint point)
    {
        m_Points.Add(point);
        m_Dirty = true;
    }

    public void SetPoint(int index, BezierPoint point)
    {
        m_Points[index] = point;
        m_Dirty = true;
    }

    public void ClearPoints()
    {
        m_Points.Clear();
        m_Dirty = true;
    }

    /// <summary>
    /// Replaces the points from a run of control positions laid out segment by segment: start, handle,
    /// handle, end, handle, handle, end... (3n + 1 positions for n segments), handles given as positions.
    /// </summary>
    public void SetControlPoints(ReadOnlySpan<Vector3> controls)
    {
        if (controls.Length < 1 || (controls.Length - 1) % 3 != 0)
        {
            Log.Error("A Bezier path needs 3n + 1 control positions, not " + controls.Length + ", on : " + Name);
            return;
        }

        m_Points.Clear();
        int n = (controls.Length - 1) / 3;
        for (int i = 0; i <= n; i++)
        {
            Vector3 p = controls[3 * i];
            Vector3 hIn = i > 0 ? controls[3 * i - 1] - p : Vector3.Zero;
            Vector3 hOut = i < n ? controls[3 * i + 1] - p : Vector3.Zero;
            m_Points.Add(new BezierPoint(p, hIn, hOut));
        }

        m_Closed = false;
        m_Dirty = true;
    }

    /// <summary>The world point at normalised time <paramref name="t"/>, looping past the end.</summary>
    public Vector3 GetPointAt(float t) => Transform.TransformPoint(GetLocalPointAt(t));

    /// <summary>The world unit direction of travel at normalised time <paramref name="t"/>, looping past the end.</summary>
    public Vector3 GetDirectionAt(float t)
    {
        Vector3 d = MathX.SafeNormalize(Transform.TransformVector(GetLocalTangentAt(t)));
        return d == Vector3.Zero ? Transform.Forward : d;
    }

    /// <summary>The point at time t in the path's own space.</summary>
    public Vector3 GetLocalPointAt(float t) => PointOnSpan(Loop(t));

    /// <summary>The point at time t clamped to [0, 1], where 1 is the path's end (no looping).</summary>
    public Vector3 GetLocalPointAtClamped(float t) => PointOnSpan(ClampToSpan(t));

    /// <summary>The unnormalised direction of travel at time t in the path's own space (zero when undefined).</summary>
    public Vector3 GetLocalTangentAt(float t) => TangentOnSpan(Loop(t));

    /// <summary>The tangent at time t clamped to [0, 1], where 1 is the path's end (no looping).</summary>
    public Vector3 GetLocalTangentAtClamped(float t) => TangentOnSpan(ClampToSpan(t));

    private static float ClampToSpan(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;

    /// <summary>The point at a time already brought into [0, 1].</summary>
    private Vector3 PointOnSpan(float t)
    {
        if (m_Points.Count == 0)
        {
            return Vector3.Zero;
        }

        if (!LocateSpan(t, out int segment, out float u))
        {
            return m_Points[0].Position;
        }

        GetSegment(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        return Evaluate(p0, p1, p2, p3, u);
    }

    private Vector3 TangentOnSpan(float t) => LocateSpan(t, out int segment, out float u) ? Tangent(segment, u) : Vector3.Zero;

    private Vector3 Tangent(int segment, float u)
    {
        GetSegment(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        Vector3 d = Derivative(p0, p1, p2, p3, u);
        if (d.LengthSquared() > 1e-12f)
        {
            return d;
        }

        // A handle folded onto its point leaves the end of the segment without a tangent: the second
        // derivative, then the chord, still tell the way the segment goes.
        d = SecondDerivative(p0, p1, p2, p3, u);
        if (d.LengthSquared() > 1e-12f)
        {
            return u < 0.5f ? d : -d;
        }

        return p3 - p0;
    }

    /// <summary>Cubic Bezier point at parameter u of the four control positions.</summary>
    public static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    private static Vector3 SecondDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u) =>
        6f * (1f - u) * (p2 - 2f * p1 + p0) + 6f * u * (p3 - 2f * p2 + p1);

    /// <summary>Control positions of one segment in the path's own space.</summary>
    public void GetSegment(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        BezierPoint a = m_Points[segment];
        BezierPoint b = m_Points[(segment + 1) % m_Points.Count];
        p0 = a.Position;
        p1 = a.Position + a.HandleOut;
        p2 = b.Position + b.HandleIn;
        p3 = b.Position;
    }

    /// <summary>
    /// Finds the segment and its Bezier parameter for normalised time t (looped into [0, 1)), by arc length.
    /// False when the path has no segment.
    /// </summary>
    public bool Locate(float t, out int segment, out float u) => LocateSpan(Loop(t), out segment, out u);

    private bool LocateSpan(float t, out int segment, out float u)
    {
        segment = 0;
        u = 0f;
        int segments = SegmentCount;
        if (segments == 0)
        {
            return false;
        }

        EnsureTables();
        const int stride = SamplesPerSegment + 1;
        if (m_Length <= 1e-9f)
        {
            // Every point in one place: spread time evenly so the answer is still defined.
            float f = t * segments;
            segment = Math.Min((int)f, segments - 1);
            u = f - segment;
            return true;
        }

        float s = t * m_Length;

        // The segment whose end lies at or beyond s.
        int lo = 0;
        int hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_SampleLengths[mid * stride + SamplesPerSegment] < s)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        segment = lo;
        int b = segment * stride;
        int i = 0;
        int j = SamplesPerSegment;
        while (j - i > 1)
        {
            int mid = (i + j) >> 1;
            if (m_SampleLengths[b + mid] < s)
            {
                i = mid;
            }
            else
            {
                j = mid;
            }
        }

        float s0 = m_SampleLengths[b + i];
        float s1 = m_SampleLengths[b + j];
        float k = s1 - s0 > 1e-12f ? Math.Clamp((s - s0) / (s1 - s0), 0f, 1f) : 0f;
        u = (i + k) / SamplesPerSegment;
        return true;
    }

    /// <summary>Normalised time brought into [0, 1): 1.25 is 0.25, -0.25 is 0.75.</summary>
    public static float Loop(float t)
    {
        if (!float.IsFinite(t))
        {
            return 0f;
        }

        float f = t - MathF.Floor(t);
        return f >= 1f ? 0f : f;
    }

    private void EnsureTables()
    {
        if (!m_Dirty)
        {
            return;
        }

        m_Dirty = false;
        int segments = SegmentCount;
        const int stride = SamplesPerSegment + 1;
        if (m_SampleLengths.Length != segments * stride)
        {
            m_SampleLengths = new float[segments * stride];
        }

        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            GetSegment(s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
            Vector3 prev = p0;
            m_SampleLengths[s * stride] = total;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                Vector3 p = Evaluate(p0, p1, p2, p3, (float)k / SamplesPerSegment);
                total += Vector3.Distance(prev, p);
                m_SampleLengths[s * stride + k] = total;
                prev = p;
            }
        }

        m_Length = total;
    }
}
