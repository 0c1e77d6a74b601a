using System.Numerics;

namespace CraneHaul.Engine.Physics;

/// <summary>The current runtime's physics: queries, gravity and which layers collide.</summary>
public static class Physics
{
    private static readonly Vector3 s_DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>World gravity in units a second squared (default (0, -9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? s_DefaultGravity;
        set
        {
            if (World is { } w)
            {
                w.Gravity = value;
            }
        }
    }

    private static PhysicsWorld? World => PhysicsWorld.Current;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// up to <paramref name="maxDistance"/>; the nearest collider of <paramref name="layerMask"/> it meets is the hit.
    /// Colliders the sphere overlaps where it starts do not count; triggers do.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        return World is { } w && w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>The nearest collider of <paramref name="layerMask"/> on the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        hit = default;
        return World is { } w && w.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>Stops (or restarts) collisions between two layers; triggers follow the same table.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World?.SetLayerCollision(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World is { } w && !w.LayersCollide(layer1, layer2);
}
