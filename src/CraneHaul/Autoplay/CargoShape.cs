namespace CraneHaul.Autoplay;

/// <summary>
/// A cargo block's boxes in the slice, relative to its origin (at most a few: a Small_L has two). Read
/// from the block's colliders, so any shape the levels use plans the same way.
/// </summary>
internal sealed class CargoShape
{
    public const int MaxBoxes = 8;

    private readonly SliceBox[] m_Boxes = new SliceBox[MaxBoxes];

    public int Count { get; private set; }

    public SliceBox this[int i] => m_Boxes[i];

    public float ZMin { get; private set; }

    public float ZMax { get; private set; }

    public float YMin { get; private set; }

    public float YMax { get; private set; }

    /// <summary>The block's mass; light ones hop on rough road and want holding in.</summary>
    public float Mass { get; set; } = 200f;

    public float Length => ZMax - ZMin;

    public float Height => YMax - YMin;

    public void Clear()
    {
        Count = 0;
        ZMin = ZMax = YMin = YMax = 0f;
    }

    public void Add(SliceBox box)
    {
        if (Count == MaxBoxes)
        {
            return;
        }

        if (Count == 0)
        {
            ZMin = box.ZMin;
            ZMax = box.ZMax;
            YMin = box.YMin;
            YMax = box.YMax;
        }
        else
        {
            ZMin = MathF.Min(ZMin, box.ZMin);
            ZMax = MathF.Max(ZMax, box.ZMax);
            YMin = MathF.Min(YMin, box.YMin);
            YMax = MathF.Max(YMax, box.YMax);
        }

        m_Boxes[Count++] = box;
    }

    public void CopyFrom(CargoShape other)
    {
        Clear();
        Mass = other.Mass;
        for (int i = 0; i < other.Count; i++)
        {
            Add(other[i]);
        }
    }
}
