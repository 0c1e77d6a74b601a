namespace CraneHaul.Autoplay;

/// <summary>
/// The top of everything standing on the bed, sampled every <see cref="Step"/> along z in the cargo's
/// slice: the bed itself, the blockers and the cargo already there. Samples sit mid-cell, so boxes whose
/// ends fall on the grid (as the bed's parts do) share no sample with their neighbours.
/// </summary>
internal sealed class BedProfile
{
    public const float Step = 0.05f;

    private readonly float[] m_Top;
    private int m_Count;

    public BedProfile(int capacity = 1024) => m_Top = new float[capacity];

    public float ZMin { get; private set; }

    public float ZMax { get; private set; }

    public int Count => m_Count;

    /// <summary>The highest a block's top may be set down: what the crane can still lift a block over.</summary>
    public float Ceiling { get; set; } = float.PositiveInfinity;

    /// <summary>Starts over with the bed from <paramref name="zMin"/> to <paramref name="zMax"/> and its top.</summary>
    public void Reset(float zMin, float zMax, float floor)
    {
        ZMin = zMin;
        m_Count = Math.Clamp((int)MathF.Round((zMax - zMin) / Step), 0, m_Top.Length);
        ZMax = zMin + m_Count * Step;
        for (int i = 0; i < m_Count; i++)
        {
            m_Top[i] = floor;
        }
    }

    public void CopyFrom(BedProfile other)
    {
        ZMin = other.ZMin;
        ZMax = other.ZMax;
        Ceiling = other.Ceiling;
        m_Count = Math.Min(other.m_Count, m_Top.Length);
        Array.Copy(other.m_Top, m_Top, m_Count);
    }

    public float SampleZ(int i) => ZMin + (i + 0.5f) * Step;

    public float TopAt(int i) => m_Top[i];

    /// <summary>Raises the profile to the box's top wherever the box covers a sample.</summary>
    public void Raise(SliceBox box)
    {
        Range(box.ZMin, box.ZMax, out int from, out int to);
        for (int i = from; i < to; i++)
        {
            if (box.YMax > m_Top[i])
            {
                m_Top[i] = box.YMax;
            }
        }
    }

    /// <summary>The highest sample over the open range (zMin, zMax); minus infinity when none lies inside.</summary>
    public float Highest(float zMin, float zMax)
    {
        Range(zMin, zMax, out int from, out int to);
        float top = float.NegativeInfinity;
        for (int i = from; i < to; i++)
        {
            top = MathF.Max(top, m_Top[i]);
        }

        return top;
    }

    /// <summary>The highest sample anywhere on the bed.</summary>
    public float Peak => Highest(ZMin, ZMax);

    /// <summary>The samples strictly inside (zMin, zMax), as an index range.</summary>
    public void Range(float zMin, float zMax, out int from, out int to)
    {
        from = Math.Max(0, (int)MathF.Ceiling((zMin - ZMin) / Step - 0.5f + 1e-3f));
        to = Math.Min(m_Count, (int)MathF.Floor((zMax - ZMin) / Step - 0.5f - 1e-3f) + 1);
    }
}
