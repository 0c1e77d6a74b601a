using CraneHaul.Engine.Core;

namespace CraneHaul.Autoplay;

/// <summary>
/// The level's road as the pilot reads it off the scene: where each laid piece starts and how fast the
/// truck may cross it without throwing its load. Humps, dips and rollers lift cargo above about 9.3 u/s;
/// bumps and the washboard rattle it at any speed, worse the faster; flat road is safe at full speed.
/// </summary>
internal sealed class RoadSight
{
    public const float PieceLength = 30f;

    /// <summary>The truck's top speed: what flat road allows.</summary>
    public const float FullSpeed = 99f;

    private const int c_Capacity = 64;

    private readonly float[] m_Start = new float[c_Capacity];
    private readonly float[] m_Limit = new float[c_Capacity];

    public int Count { get; private set; }

    /// <summary>Reads the laid pieces ("Road ..." objects at the top of the scene).</summary>
    public void Read(Scene scene)
    {
        Count = 0;
        for (int i = 0; i < scene.RootCount && Count < c_Capacity; i++)
        {
            GameObject o = scene.GetRoot(i);
            if (!o.ActiveInHierarchy || !o.Name.StartsWith("Road ", StringComparison.Ordinal))
            {
                continue;
            }

            m_Start[Count] = o.Transform.Position.Z;
            m_Limit[Count] = LimitFor(o.Name);
            Count++;
        }
    }

    /// <summary>The lowest limit of the pieces that overlap z from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public float LimitOver(float from, float to)
    {
        float limit = FullSpeed;
        for (int i = 0; i < Count; i++)
        {
            float a = m_Start[i];
            if (a < to && a + PieceLength > from)
            {
                limit = MathF.Min(limit, m_Limit[i]);
            }
        }

        return limit;
    }

    private static float LimitFor(string name)
    {
        if (name.Contains("Hump", StringComparison.Ordinal) || name.Contains("Dip", StringComparison.Ordinal) || name.Contains("Rollers", StringComparison.Ordinal))
        {
            return 7.5f;
        }

        if (name.Contains("Bumps", StringComparison.Ordinal) || name.Contains("Washboard", StringComparison.Ordinal))
        {
            return 7f;
        }

        return FullSpeed;
    }
}
