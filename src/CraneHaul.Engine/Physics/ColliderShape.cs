using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CraneHaul.Engine.Physics;

/// <summary>The simulation's shape of one collider: a box placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, BoxShape box, JVector translation, JMatrix rotation)
        : base(box, translation, rotation)
    {
        Collider = collider;
        Box = box;
    }

    public Collider Collider { get; }

    public BoxShape Box { get; }
}
