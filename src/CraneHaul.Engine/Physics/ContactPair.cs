using System.Numerics;

namespace CraneHaul.Engine.Physics;

/// <summary>
/// Two colliders touching: the simulation may hold several contact sets for them, reported as one pair. A pair
/// is pooled with what its events hand out, so a pair beginning and ending allocates nothing once warm.
/// </summary>
internal sealed class ContactPair
{
    public Collider A = null!;

    public Collider B = null!;

    public long Key;

    /// <summary>Live contact sets between the two; the pair ends when the last one goes.</summary>
    public int Count;

    /// <summary>For trigger pairs: the last step the two overlapped.</summary>
    public int LastStep;

    /// <summary>The points where the pair began, shared by both sides' begin reports.</summary>
    public Vector3[] BeginPoints = Array.Empty<Vector3>();

    private readonly Vector3[]?[] m_PointBuffers = new Vector3[4][];
    private Contact? m_BeginA;
    private Contact? m_BeginB;
    private Contact? m_EndA;
    private Contact? m_EndB;

    /// <summary>A buffer of exactly <paramref name="n"/> points (1 to 4), kept for the next begin.</summary>
    public Vector3[] PointBuffer(int n) => m_PointBuffers[n - 1] ??= new Vector3[n];

    /// <summary>The report for the side whose own collider is <paramref name="self"/>.</summary>
    public Contact Report(bool begin, Collider self, Collider other, RigidBody? otherBody)
    {
        bool sideA = ReferenceEquals(self, A);
        ref Contact? slot = ref begin ? ref (sideA ? ref m_BeginA : ref m_BeginB) : ref (sideA ? ref m_EndA : ref m_EndB);
        Vector3[] points = begin ? BeginPoints : Array.Empty<Vector3>();
        if (slot is null)
        {
            slot = new Contact(self, other, otherBody, points);
        }
        else
        {
            slot.Set(self, other, otherBody, points);
        }

        return slot;
    }
}
