namespace CraneHaul.Engine.View;

/// <summary>
/// What static renderers must share to be merged: the shadow flag and the ground cell. Their colours are
/// baked into the merged mesh, so materials mix freely, except glowing ones, which keep a batch of their
/// own (<see cref="Material"/> is set only for those).
/// </summary>
internal readonly record struct StaticBatchKey(Material? Material, bool CastShadows, int CellX, int CellZ)
{
    /// <summary>Side of the square ground cells that split static scenery, so far-off cells can be skipped.</summary>
    public const float CellSize = 96f;

    public static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
