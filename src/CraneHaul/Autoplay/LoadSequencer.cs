namespace CraneHaul.Autoplay;

/// <summary>
/// Chooses which block to load next by playing the rest of the loading out on paper: for each block that
/// could go now, it places that one, then the others one by one in the planner's order, and keeps the
/// first block whose loading ends with the fewest blocks left over and the lowest peak.
/// </summary>
internal sealed class LoadSequencer
{
    public const int MaxBlocks = 16;

    private readonly CargoShape[] m_Shapes = new CargoShape[MaxBlocks];
    private readonly bool[] m_Used = new bool[MaxBlocks];
    private readonly BedProfile m_Trial = new();
    private int m_Count;

    public LoadSequencer()
    {
        for (int i = 0; i < MaxBlocks; i++)
        {
            m_Shapes[i] = new CargoShape();
        }
    }

    public int Count => m_Count;

    public void Clear() => m_Count = 0;

    /// <summary>Adds a block still to load; returns its index, or -1 when full.</summary>
    public int Add(CargoShape shape)
    {
        if (m_Count == MaxBlocks)
        {
            return -1;
        }

        m_Shapes[m_Count].CopyFrom(shape);
        return m_Count++;
    }

    /// <summary>
    /// How good loading block <paramref name="first"/> now would turn out: blocks that find no place,
    /// times a thousand, plus the final peak; lower is better. The rest is played out twice, once taking
    /// the planner's order (low, big blocks first) and once the lowest top each time, and the better counts.
    /// </summary>
    public float Outcome(BedProfile bed, float bedZMin, float bedZMax, int first) =>
        MathF.Min(PlayOut(bed, bedZMin, bedZMax, first, false), PlayOut(bed, bedZMin, bedZMax, first, true));

    private float PlayOut(BedProfile bed, float bedZMin, float bedZMax, int first, bool lowestTop)
    {
        m_Trial.CopyFrom(bed);
        Array.Clear(m_Used);
        int misses = 0;
        if (!LoadPlanner.TryPlace(m_Trial, m_Shapes[first], bedZMin, bedZMax, out Placement p))
        {
            return float.PositiveInfinity;
        }

        LoadPlanner.Stack(m_Trial, m_Shapes[first], p);
        m_Used[first] = true;
        for (int placed = 1; placed < m_Count; placed++)
        {
            int next = -1;
            float nextOrder = 0f;
            Placement nextPlace = default;
            for (int i = 0; i < m_Count; i++)
            {
                if (m_Used[i] || !LoadPlanner.TryPlace(m_Trial, m_Shapes[i], bedZMin, bedZMax, out Placement q))
                {
                    continue;
                }

                float order = lowestTop ? q.Score : LoadPlanner.Order(m_Shapes[i], q);
                if (next < 0 || order < nextOrder)
                {
                    next = i;
                    nextOrder = order;
                    nextPlace = q;
                }
            }

            if (next < 0)
            {
                for (int i = 0; i < m_Count; i++)
                {
                    misses += m_Used[i] ? 0 : 1;
                }

                break;
            }

            LoadPlanner.Stack(m_Trial, m_Shapes[next], nextPlace);
            m_Used[next] = true;
        }

        return misses * 1000f + m_Trial.Highest(bedZMin, bedZMax);
    }
}
