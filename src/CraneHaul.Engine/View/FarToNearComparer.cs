namespace CraneHaul.Engine.View;

/// <summary>Orders see-through objects from far to near, so nearer ones blend over farther ones.</summary>
internal sealed class FarToNearComparer : IComparer<DrawItem>
{
    public static readonly FarToNearComparer Instance = new();

    public int Compare(DrawItem a, DrawItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
}
