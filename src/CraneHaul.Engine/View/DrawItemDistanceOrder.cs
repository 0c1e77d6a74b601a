using System.Runtime.CompilerServices;

namespace CraneHaul.Engine.View;

/// <summary>
/// Orders draw items by distance from the camera, near first or far first; ties go by renderer, so the
/// order holds still from frame to frame. The comparisons are made once: a span sort with them allocates
/// nothing (a list sort with a comparer would wrap it in a new delegate every call).
/// </summary>
internal static class DrawItemDistanceOrder
{
    public static readonly Comparison<DrawItem> NearFirst = (x, y) => Compare(x, y, true);

    public static readonly Comparison<DrawItem> FarFirst = (x, y) => Compare(x, y, false);

    private static int Compare(in DrawItem x, in DrawItem y, bool nearFirst)
    {
        int byDistance = x.DistanceSquared.CompareTo(y.DistanceSquared);
        if (byDistance != 0)
        {
            return nearFirst ? byDistance : -byDistance;
        }

        return RuntimeHelpers.GetHashCode(x.Renderer).CompareTo(RuntimeHelpers.GetHashCode(y.Renderer));
    }
}
