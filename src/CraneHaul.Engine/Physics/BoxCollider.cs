using System.Numerics;

namespace CraneHaul.Engine.Physics;

/// <summary>A box, centred at <see cref="Center"/> in its object's space and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;

    public Vector3 Center
    {
        get => m_Center;
        set
        {
            m_Center = value;
            MarkDirty();
        }
    }

    public Vector3 Size
    {
        get => m_Size;
        set
        {
            m_Size = value;
            MarkDirty();
        }
    }

    internal override void GetLocalBox(out Vector3 center, out Vector3 size)
    {
        center = m_Center;
        size = m_Size;
    }
}
