using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// What a particle effect emits and how its particles live. A spawned copy of an effect gets its own
/// settings, so changing a copy's settings leaves the template alone.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds the effect emits for (at <see cref="RateOverTime"/>); one cycle when looping.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Particles emitted at once when the effect starts (and at each new cycle when looping).</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles emitted per second while the effect runs.</summary>
    public float RateOverTime { get; set; }

    /// <summary>The most particles alive at once; further ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(0.6f, 1.1f);

    /// <summary>Units per second at emission.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f, 5f);

    /// <summary>Edge length of a particle at emission, in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.15f, 0.3f);

    public ParticleColor StartColor { get; set; } = new(Color.White);

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles fly into; 180 is every way.</summary>
    public float SpreadAngle { get; set; } = 30f;

    /// <summary>Radius of the ball around the object's position that particles start in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiplies the world's gravity (9.81 down) on the particles.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    /// <summary>Turn rate of the tumbling particles, degrees per second.</summary>
    public FloatRange SpinSpeed { get; set; } = new(90f, 360f);

    /// <summary>Colour over life: each particle's start colour times a blend from this ...</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    /// <summary>... to this at the end of its life (a clear end fades it out).</summary>
    public Color ColorOverLifetimeEnd { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size over life: the start size times a blend from this ...</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    /// <summary>... to this at the end of its life.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 0.3f;

    /// <summary>Start on the effect's first frame.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroy the effect's object once it has stopped and its last particle has died.</summary>
    public bool RemoveWhenDone { get; set; } = true;
}
