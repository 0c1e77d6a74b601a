using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>
/// A cargo object: the members the truck needs while it drives its load. Placement, the magnet's hold and
/// the kill zones live with the rest of the cargo rules.
/// </summary>
public class MovableObject : Component
{
    public float m_HeightObj;
    public bool m_IsPlaced;
    public bool m_IsDriven;
    public RigidBody? m_Rb;
    public TruckBehavior? m_TruckRef;
    public Vector3 m_TruckOffset;

    protected override void OnCreated()
    {
        m_Rb = GetComponent<RigidBody>();
        if (m_Rb == null)
        {
            m_Rb = GameObject.AddComponent<RigidBody>();
        }
    }

    /// <summary>Pushes the object by <paramref name="_Direction"/> × <paramref name="_Force"/> at once, only while it counts as placed.</summary>
    public void Impulse(float _Force, Vector3 _Direction)
    {
        if (m_IsPlaced && m_Rb != null)
        {
            m_Rb.AddForce(_Direction * _Force, ForceMode.Impulse);
        }
    }

    public void SetDrivenState(bool _state) => m_IsDriven = _state;

    public void SetTruckReference(TruckBehavior? Truck)
    {
        if (Truck == null)
        {
            return;
        }

        m_TruckRef = Truck;
        m_TruckOffset = Transform.Position - Truck.Transform.Position;
    }

    public RigidBody? GetRigidbody() => m_Rb;
}
