namespace CraneHaul.Engine.Physics;

/// <summary>Two colliders touching: the simulation may hold several contact sets for them, reported as one pair.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;

    public Collider B = null!;

    public long Key;

    /// <summary>Live contact sets between the two; the pair ends when the last one goes.</summary>
    public int Count;

    /// <summary>For trigger pairs: the last step the two overlapped.</summary>
    public int LastStep;
}
