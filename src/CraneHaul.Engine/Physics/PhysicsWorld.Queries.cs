/*
 * Answers ray and sphere casts against the world's dynamic tree. Both casts reject unusable input,
 * call EnsureStructure so the tree matches the scene's colliders, set the layer mask and then
 * search. The tree's filter receives only a proxy, so the mask reaches QueryFilter through a
 * shared field and two casts must not overlap. InitQueries has to run before any cast, the wheels'
 * included.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CraneHaul.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept as fields so that a cast need not create a delegate each time.
    /// </summary>
    private DynamicTree.SweepCastFilterPre m_SweepPre = null!;
    private DynamicTree.SweepCastFilterPost m_SweepPost = null!;
    private DynamicTree.RayCastFilterPre m_RayPre = null!;
    private DynamicTree.RayCastFilterPre m_WheelRayPre = null!;
    private int m_QueryMask;

    private void InitQueries()
    {
        m_SweepPre = QueryFilter;
        // Drops colliders met at distance zero, those the sphere overlaps at its start.
        m_SweepPost = static r => r.Lambda > 0f;
        m_RayPre = QueryFilter;
        m_WheelRayPre = WheelRayFilter;
    }

    private bool QueryFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs)
        {
            return false;
        }

        Collider c = cs.Collider;
        // Layer 3 tests bit 8, so mask 9 lets it through and mask 7 does not. Triggers are not
        // filtered out here, unlike in WheelRayFilter.
        return (m_QueryMask & (1 << c.GameObject.Layer)) != 0 && !c.m_Destroyed && (c.m_Owner is null || !c.m_Owner.m_Destroyed);
    }

    /// <summary>
    /// The first collider of the mask a sphere meets moving from <paramref name="origin"/> along
    /// <paramref name="direction"/>; colliders the sphere already overlaps at its start are not hits.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        Vector3 dir = MathX.SafeNormalize(direction);
        // The negated comparisons also turn away NaN, which a plain "radius <= 0" would let pass.
        if (!(radius > 0f) || dir == Vector3.Zero || !(maxDistance >= 0f) || !MathX.IsFinite(origin))
        {
            return false;
        }

        EnsureStructure();
        m_QueryMask = layerMask;
        JVector o = origin;
        JVector d = dir;
        // An unlimited cast is cut to a finite length for the sweep.
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        if (!World.DynamicTree.SweepCastSphere(radius, in o, in d, max, m_SweepPre, m_SweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not ColliderShape cs || lambda > max)
        {
            return false;
        }

        hit = new RaycastHit(cs.Collider, pointB, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>The first collider of the mask on the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        Vector3 dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !MathX.IsFinite(origin))
        {
            return false;
        }

        EnsureStructure();
        m_QueryMask = layerMask;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        if (!World.DynamicTree.RayCast(origin, dir, max, m_RayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not ColliderShape cs)
        {
            return false;
        }

        // The direction has unit length, so lambda is the distance: from height 5 straight down,
        // lambda 5 gives a point at height 0.
        hit = new RaycastHit(cs.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }
}
