using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// A burst of small tumbling blocks (dust, sparks, confetti) thrown from the object's position into a cone
/// around its up axis. It starts on its first frame, so settings changed right after spawning a copy (its
/// start colour, say) apply to its particles; once it has stopped and its last particle has died it
/// destroys its object. Randomness comes from the engine's own generator, never the game's.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float Gravity = 9.81f;

    [DoNotCopy]
    private Particle[] m_Particles = Array.Empty<Particle>();

    [DoNotCopy]
    private int m_Count;

    [DoNotCopy]
    private float m_Time;

    [DoNotCopy]
    private float m_EmitDebt;

    [DoNotCopy]
    private bool m_Playing;

    [DoNotCopy]
    private bool m_HasPlayed;

    public ParticleSettings Main { get; set; } = new();

    public bool IsPlaying => m_Playing;

    public int ParticleCount => m_Count;

    /// <summary>Still emitting or with particles alive.</summary>
    public bool IsAlive => m_Playing || m_Count > 0;

    internal ReadOnlySpan<Particle> Particles => new(m_Particles, 0, m_Count);

    /// <summary>Starts (again) from the beginning: the burst goes out at once.</summary>
    public void Play()
    {
        m_HasPlayed = true;
        m_Playing = true;
        m_Time = 0f;
        m_EmitDebt = 0f;
        Emit(Main.BurstCount);
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop() => m_Playing = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        m_Playing = false;
        m_Count = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when the effect is full).</summary>
    public void Emit(int count)
    {
        ParticleSettings s = Main;
        int max = Math.Max(0, s.MaxParticles);
        if (m_Particles.Length != max)
        {
            Array.Resize(ref m_Particles, max);
            m_Count = Math.Min(m_Count, max);
        }

        Transform t = Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(s.SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < count && m_Count < max; i++)
        {
            // Even over the cone's cap: cos(theta) uniform between cos(spread) and 1.
            float cosT = EngineRandom.Range(cosSpread, 1f);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = EngineRandom.Range(0f, MathF.Tau);
            Vector3 dir = Vector3.Transform(new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi)), rot);
            Vector3 offset = s.EmitRadius > 0f ? RandomInBall() * s.EmitRadius : Vector3.Zero;
            Vector3 axis = RandomInBall();
            m_Particles[m_Count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * s.StartSpeed.Pick(),
                Age = 0f,
                Lifetime = MathF.Max(0.01f, s.StartLifetime.Pick()),
                Size = MathF.Max(0f, s.StartSize.Pick()),
                StartColor = s.StartColor.Pick(),
                StartRotation = MathX.Euler(EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f)),
                SpinAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY,
                SpinSpeed = s.SpinSpeed.Pick(),
            };
        }
    }

    /// <summary>A particle's size and colour at its age, after the over-life blends.</summary>
    internal void Evaluate(in Particle p, out float size, out Color color)
    {
        ParticleSettings s = Main;
        float f = p.LifeFraction;
        size = p.Size * MathX.LerpUnclamped(s.SizeOverLifetimeStart, s.SizeOverLifetimeEnd, f);
        color = p.StartColor * Color.Lerp(s.ColorOverLifetimeStart, s.ColorOverLifetimeEnd, f);
    }

    internal static Quaternion RotationOf(in Particle p) =>
        Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Age * p.SpinSpeed * MathX.Deg2Rad) * p.StartRotation;

    protected internal override void OnCreated() => ViewRegistry.Add(this);

    protected internal override void OnDestroyed() => ViewRegistry.Remove(this);

    protected internal override void OnFirstFrame()
    {
        if (Main.PlayOnAwake && !m_HasPlayed)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        Simulate(Time.DeltaTime);
        if (m_HasPlayed && !IsAlive && Main.RemoveWhenDone)
        {
            Objects.Destroy(GameObject);
        }
    }

    private void Simulate(float dt)
    {
        ParticleSettings s = Main;
        if (m_Playing)
        {
            m_Time += dt;
            if (s.RateOverTime > 0f)
            {
                m_EmitDebt += s.RateOverTime * dt;
                int n = (int)m_EmitDebt;
                m_EmitDebt -= n;
                Emit(n);
            }

            if (m_Time >= s.Duration)
            {
                if (s.Looping && s.Duration > 0f)
                {
                    m_Time -= s.Duration;
                    Emit(s.BurstCount);
                }
                else
                {
                    m_Playing = false;
                }
            }
        }

        Vector3 gravity = new(0f, -Gravity * s.GravityModifier * dt, 0f);
        float keep = s.Drag > 0f ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        int live = 0;
        for (int i = 0; i < m_Count; i++)
        {
            Particle p = m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            m_Particles[live++] = p;
        }

        m_Count = live;
    }

    private static Vector3 RandomInBall()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }
}
