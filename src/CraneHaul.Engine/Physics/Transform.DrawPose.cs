using System.Numerics;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.Core;

public sealed partial class Transform
{
    /// <summary>
    /// World position as drawn this frame: on or under a moving body, blended between the body's last two
    /// physics steps; otherwise <see cref="Position"/>. A camera that follows a body reads this so that it
    /// moves with the picture; game logic reads <see cref="Position"/>.
    /// </summary>
    public Vector3 DrawPosition
    {
        get
        {
            Vector3 p = Position;
            RigidBody? b = PhysicsWorld.FindBody(GameObject);
            return b is not null && b.UpdateDrawShift() ? b.ShiftPoint(p) : p;
        }
    }

    /// <summary>World rotation as drawn this frame (see <see cref="DrawPosition"/>).</summary>
    public Quaternion DrawRotation
    {
        get
        {
            Quaternion r = Rotation;
            RigidBody? b = PhysicsWorld.FindBody(GameObject);
            return b is not null && b.UpdateDrawShift() ? Quaternion.Normalize(b.m_ShiftTurn * r) : r;
        }
    }

    /// <summary>The forward axis as drawn this frame.</summary>
    public Vector3 DrawForward => Vector3.Transform(Vector3.UnitZ, DrawRotation);
}
