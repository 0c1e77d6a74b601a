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

    // Made with the pair, so that a pooled pair never allocates, whatever it reports next.
    private readonly Vector3[][] m_PointBuffers = { new Vector3[1], new Vector3[2], new Vector3[3], new Vector3[4] };
    private readonly Contact m_BeginA;
    private readonly Contact m_BeginB;
    private readonly Contact m_EndA;
    private readonly Contact m_EndB;

    public ContactPair()
    {
        Vector3[] none = Array.Empty<Vector3>();
        m_BeginA = new Contact(null!, null!, null, none);
        m_BeginB = new Contact(null!, null!, null, none);
        m_EndA = new Contact(null!, null!, null, none);
        m_EndB = new Contact(null!, null!, null, none);
    }

    /// <summary>
    /// Lets go of the colliders and bodies the pair and its reports point at, before it goes back to the pool:
    /// a pooled pair must not keep an unloaded scene alive through them.
    /// </summary>
    public void Clear()
    {
        A = null!;
        B = null!;
        Key = 0;
        Count = 0;
        LastStep = 0;
        BeginPoints = Array.Empty<Vector3>();
        Vector3[] none = Array.Empty<Vector3>();
        m_BeginA.Set(null!, null!, null, none);
        m_BeginB.Set(null!, null!, null, none);
        m_EndA.Set(null!, null!, null, none);
        m_EndB.Set(null!, null!, null, none);
    }

    /// <summary>A buffer of exactly <paramref name="n"/> points (1 to 4), kept for the next begin.</summary>
    public Vector3[] PointBuffer(int n) => m_PointBuffers[n - 1];

    /// <summary>The report for the side whose own collider is <paramref name="self"/>.</summary>
    public Contact Report(bool begin, Collider self, Collider other, RigidBody? otherBody)
    {
        bool sideA = ReferenceEquals(self, A);
        Contact report = begin ? (sideA ? m_BeginA : m_BeginB) : (sideA ? m_EndA : m_EndB);
        report.Set(self, other, otherBody, begin ? BeginPoints : Array.Empty<Vector3>());
        return report;
    }
}
