namespace CraneHaul.Autoplay;

/// <summary>
/// Where a block would come to rest: its origin in the slice, the top it would make, and how it would
/// stand (supported at both ends, or only under its middle).
/// </summary>
internal readonly record struct Placement(float OriginZ, float OriginY, float Top, bool BothEnds, float Score);
