using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>
/// Static renderers of one shadow flag and ground cell, drawn as one merged mesh with their colours baked
/// in. The drawing code merges <see cref="Members"/> again whenever <see cref="Version"/> changes, and only
/// rewrites the baked colours when just <see cref="ColorVersion"/> does.
/// </summary>
internal sealed class StaticBatch
{
    public StaticBatch(StaticBatchKey key) => Key = key;

    public StaticBatchKey Key { get; }

    /// <summary>The one glowing material of the batch, or null when the colours are baked per vertex.</summary>
    public Material? Material => Key.Material;

    public bool CastShadows => Key.CastShadows;

    /// <summary>In merge order; changed only through <see cref="Join"/> and <see cref="Leave"/>.</summary>
    public List<MeshRenderer> Members { get; } = new();

    public int Version { get; set; }

    /// <summary>Raised when a member's baked colour changed while the shapes stayed.</summary>
    public int ColorVersion { get; set; }

    public Vector3 BoundsMin { get; set; }

    public Vector3 BoundsMax { get; set; }

    /// <summary>Membership or a member's pose changed: merge again before drawing.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>Only a baked colour changed: repaint, no merge.</summary>
    public bool ColorDirty { get; set; }

    public bool VisibleToCamera { get; set; }

    public bool InShadowRange { get; set; }

    public void Join(MeshRenderer r)
    {
        Members.Add(r);
        r.m_Batch = this;
        Dirty = true;
    }

    public void Leave(MeshRenderer r)
    {
        Members.Remove(r);
        r.m_Batch = null;
        Dirty = true;
    }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
}
