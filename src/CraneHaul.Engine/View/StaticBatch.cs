using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>
/// Static renderers of one shadow flag and ground cell, drawn as one merged mesh with their colours baked
/// in. The drawing code merges <see cref="Members"/> again whenever <see cref="Version"/> changes.
/// </summary>
internal sealed class StaticBatch
{
    public StaticBatch(StaticBatchKey key) => Key = key;

    public StaticBatchKey Key { get; }

    /// <summary>The one glowing material of the batch, or null when the colours are baked per vertex.</summary>
    public Material? Material => Key.Material;

    public bool CastShadows => Key.CastShadows;

    public List<MeshRenderer> Members { get; } = new();

    public int Version { get; set; }

    public Vector3 BoundsMin { get; set; }

    public Vector3 BoundsMax { get; set; }

    /// <summary>Membership or a member's pose changed: merge again before drawing.</summary>
    public bool Dirty { get; set; } = true;

    public bool VisibleToCamera { get; set; }

    public bool InShadowRange { get; set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
}
