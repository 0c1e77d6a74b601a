using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Autoplay;

/// <summary>Box colliders as the loading plan sees them: where they cross the cargo's slice at x = 0.</summary>
internal static class SliceReader
{
    /// <summary>Half the slice's thickness: a box counts when it reaches this close to x = 0.</summary>
    private const float c_SliceHalf = 0.05f;

    /// <summary>The collider's world bounds, when it is a solid box that crosses the slice.</summary>
    public static bool TrySlice(BoxCollider c, out SliceBox box)
    {
        box = default;
        if (c == null || c.IsTrigger || !c.IsActiveAndEnabled)
        {
            return false;
        }

        Bounds(c, out Vector3 min, out Vector3 max);
        if (min.X > c_SliceHalf || max.X < -c_SliceHalf)
        {
            return false;
        }

        box = new SliceBox(min.Z, max.Z, min.Y, max.Y);
        return true;
    }

    /// <summary>The world-axis bounds of a box collider (its eight corners through the object's pose).</summary>
    public static void Bounds(BoxCollider c, out Vector3 min, out Vector3 max)
    {
        Transform t = c.Transform;
        Vector3 half = c.Size * 0.5f;
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            Vector3 w = t.TransformPoint(c.Center + corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}
