using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests;

/// <summary>Moves its object by code every physics step, at a set velocity, for a set distance.</summary>
public sealed class StepMover : Component
{
    public Vector3 Velocity;

    /// <summary>How far to go in all; the mover stops there.</summary>
    public float Distance = float.PositiveInfinity;

    public float Travelled;

    /// <summary>Once arrived, keep writing the same pose every step, the way a crane base writes its pose.</summary>
    public bool KeepWriting;

    protected internal override void OnPhysicsStep()
    {
        float speed = Velocity.Length();
        if (speed <= 0f || Travelled >= Distance)
        {
            if (KeepWriting)
            {
                Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            }

            return;
        }

        float d = MathF.Min(speed * Time.DeltaTime, Distance - Travelled);
        Travelled += d;
        Transform.Position += Velocity / speed * d;
    }
}
