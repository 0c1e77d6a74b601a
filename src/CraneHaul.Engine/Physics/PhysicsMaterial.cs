using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Physics;

/// <summary>Surface friction and bounciness of colliders; shared by every collider (and spawned copy) that uses it.</summary>
public sealed class PhysicsMaterial : IAsset
{
    /// <summary>The material colliders have when none is set.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    public PhysicsMaterial(string name = "Material", float dynamicFriction = 0.6f, float staticFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
    }

    private float m_DynamicFriction;
    private float m_StaticFriction;
    private float m_Bounciness;
    private PhysicsMaterialCombine m_FrictionCombine = PhysicsMaterialCombine.Average;
    private PhysicsMaterialCombine m_BounceCombine = PhysicsMaterialCombine.Average;

    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float DynamicFriction
    {
        get => m_DynamicFriction;
        set => Set(ref m_DynamicFriction, value);
    }

    /// <summary>Friction at rest, 0 and up; the solver uses the larger of the two friction values.</summary>
    public float StaticFriction
    {
        get => m_StaticFriction;
        set => Set(ref m_StaticFriction, value);
    }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        set => Set(ref m_Bounciness, value);
    }

    public PhysicsMaterialCombine FrictionCombine
    {
        get => m_FrictionCombine;
        set
        {
            m_FrictionCombine = value;
            Changed();
        }
    }

    public PhysicsMaterialCombine BounceCombine
    {
        get => m_BounceCombine;
        set
        {
            m_BounceCombine = value;
            Changed();
        }
    }

    /// <summary>Raised by every change to a material or to which material a collider uses.</summary>
    internal static int s_Version;

    internal static void Changed() => s_Version++;

    private static void Set(ref float field, float value)
    {
        field = float.IsFinite(value) ? value : 0f;
        Changed();
    }

    public override string ToString() => Name;

    internal float Friction => MathF.Max(0f, MathF.Max(DynamicFriction, StaticFriction));

    internal static float Combine(float a, float b, PhysicsMaterialCombine ra, PhysicsMaterialCombine rb) =>
        (PhysicsMaterialCombine)Math.Max((int)ra, (int)rb) switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
}
