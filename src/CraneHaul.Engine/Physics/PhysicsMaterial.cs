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

    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float DynamicFriction { get; set; }

    /// <summary>Friction at rest, 0 and up; the solver uses the larger of the two friction values.</summary>
    public float StaticFriction { get; set; }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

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
