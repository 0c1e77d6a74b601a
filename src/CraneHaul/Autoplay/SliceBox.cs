namespace CraneHaul.Autoplay;

/// <summary>
/// A box where it crosses the cargo's upright slice (x = 0): its extent along z and its heights. Dropped
/// cargo can neither turn nor leave that slice, so the slice is all the loading plan needs.
/// </summary>
internal readonly record struct SliceBox(float ZMin, float ZMax, float YMin, float YMax)
{
    public float Length => ZMax - ZMin;

    public SliceBox Offset(float z, float y) => new(ZMin + z, ZMax + z, YMin + y, YMax + y);
}
