/*
 * Carries the state ParticleEffect sets at emission and advances each frame.
 */
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>One live particle, in world space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
    public Quaternion StartRotation;
    public Vector3 SpinAxis;
    public float SpinSpeed;

    /// <summary>
    /// Runs from 0 to 1; a non-positive lifetime counts as over, avoiding division by zero.
    /// </summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : MathX.Clamp01(Age / Lifetime);
}
