/*
 * Builds one inactive-by-design set of cargo prototypes per call and returns their MovableObject
 * components keyed by name. BuildTemplates makes the physics materials and the loss burst once and
 * passes the same instances to each Block call, so a change to one of them reaches all the cargo.
 * Block assembles body, collider, cargo component and visible box; the L then gets a second
 * collider and box on top. Collider and drawn box take the same centre and size, which keeps what
 * is seen and what collides in step.
 */
using System.Collections.Generic;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// The cargo templates, by name: Square, Small_L, Bar, Slab, Tall and Cube. Each is a box-collided body
/// on the cargo layer with its origin at its box's centre, a colour of its own, an arrival burst in that
/// colour and a destroy burst.
/// </summary>
public static class GameSceneCargo
{
    public const string Square = LevelNames.c_Square;
    public const string Small_L = LevelNames.c_SmallL;
    public const string Bar = LevelNames.c_Bar;
    public const string Slab = LevelNames.c_Slab;
    public const string Tall = LevelNames.c_Tall;
    public const string Cube = LevelNames.c_Cube;

    public const float Mass = 200f;
    public const float CubeMass = 100f;
    /// <summary>
    /// Size along x of every cargo but the Cube, which is 1.2 on each side.
    /// </summary>
    public const float Width = 1.8f;

    /// <summary>
    /// Holds the same six keys that BuildTemplates fills; the two are kept in step by hand.
    /// </summary>
    public static readonly string[] Names = { Square, Small_L, Bar, Slab, Tall, Cube };

    public static Dictionary<string, MovableObject> BuildTemplates()
    {
        // Block puts neither material on a collider; it hands both to the MovableObject.
        var friction = new PhysicsMaterial("Cargo Friction", 0.7f, 0.7f, 0f);
        var slide = new PhysicsMaterial("Cargo Slide", 0.05f, 0.05f, 0f);
        ParticleEffect destroy = Burst("Cargo Lost", Color.FromBytes(70, 70, 76), 30, 4f, 7f);
        var templates = new Dictionary<string, MovableObject>();

        templates[Square] = Block(Square, new Vector3(Width, 2f, 2f), Color.FromBytes(240, 130, 40), friction, slide, destroy, Mass, tagObject.ObjectShape.Square);
        templates[Bar] = Block(Bar, new Vector3(Width, 1f, 5f), Color.FromBytes(40, 170, 170), friction, slide, destroy, Mass, null);
        templates[Slab] = Block(Slab, new Vector3(Width, 1f, 3f), Color.FromBytes(150, 110, 200), friction, slide, destroy, Mass, null);
        templates[Tall] = Block(Tall, new Vector3(Width, 3f, 1.2f), Color.FromBytes(60, 110, 220), friction, slide, destroy, Mass, null);
        templates[Cube] = Block(Cube, new Vector3(1.2f, 1.2f, 1.2f), Color.FromBytes(250, 205, 50), friction, slide, destroy, CubeMass, null);

        // The L: a full-length lower box and a half-length upper box at its back end.
        Color red = Color.FromBytes(220, 70, 70);
        // The centre offset puts this lower box at y -1 to 0 and z -1 to 1, leaving the origin at
        // the middle of the whole L.
        MovableObject l = Block(Small_L, new Vector3(Width, 1f, 2f), red, friction, slide, destroy, Mass, tagObject.ObjectShape.Small_L, new Vector3(0f, -0.5f, 0f));
        // Replaces the 0.5 that Block derived from the lower box alone: both boxes together span y
        // -1 to 1, so half the height is 1.
        l.m_HeightObj = 1f;
        BoxCollider upper = l.GameObject.AddComponent<BoxCollider>();
        // Fills y 0 to 1 and z -1 to 0, so it meets the lower box at y 0 without overlapping it.
        upper.Center = new Vector3(0f, 0.5f, -0.5f);
        upper.Size = new Vector3(Width, 1f, 1f);
        Shape(l.Transform, upper.Center, upper.Size, MaterialFor(Small_L, red));
        templates[Small_L] = l;
        return templates;
    }

    private static MovableObject Block(string name, Vector3 size, Color color, PhysicsMaterial friction, PhysicsMaterial slide,
        ParticleEffect destroy, float mass, tagObject.ObjectShape? shape, Vector3? center = null)
    {
        GameObject go = GameObject.CreateTemplate(name);
        // The magnet's search mask holds just this layer, so cargo on another one would not be
        // found.
        go.Layer = GameLayers.Cargo;
        RigidBody body = go.AddComponent<RigidBody>();
        body.Mass = mass;

        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = center ?? Vector3.Zero;
        box.Size = size;

        MovableObject cargo = go.AddComponent<MovableObject>();
        // Half of this one box's height, such as 1.5 for Tall; it ignores the centre offset and
        // any box added later.
        cargo.m_HeightObj = size.Y * 0.5f;
        cargo.m_FrictionMat = friction;
        cargo.m_SlideMat = slide;
        cargo.m_FXDestroy = destroy;
        cargo.m_FXarrival = Burst(name + " Arrival", color, 24, 2f, 4.5f);

        // Only Square and Small_L pass a shape; the others carry no tagObject at all.
        if (shape.HasValue)
        {
            go.AddComponent<tagObject>().m_ShapeSelf = shape.Value;
        }

        Shape(go.Transform, box.Center, size, MaterialFor(name, color));
        return cargo;
    }

    private static Material MaterialFor(string name, Color color) => new Material("Cargo " + name, color);

    private static void Shape(Transform parent, Vector3 center, Vector3 size, Material material)
    {
        // The size goes on a child's scale, so the body's own transform, and with it the collider
        // sizes, stay unscaled.
        var go = new GameObject("Shape", parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = material;
        r.CastShadows = true;
    }

    /// <summary>A one-shot burst that removes itself when done.</summary>
    private static ParticleEffect Burst(string name, Color color, int count, float speedMin, float speedMax)
    {
        GameObject go = GameObject.CreateTemplate(name);
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.Main.BurstCount = count;
        fx.Main.Duration = 0.8f;
        fx.Main.StartColor = color;
        fx.Main.StartSpeed = new FloatRange(speedMin, speedMax);
        fx.Main.StartSize = new FloatRange(0.15f, 0.35f);
        fx.Main.SpreadAngle = 70f;
        // Both ends are white and only alpha drops, from opaque to 0.
        fx.Main.ColorOverLifetimeStart = Color.White;
        fx.Main.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return fx;
    }
}
