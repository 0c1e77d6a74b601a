using System.Numerics;
using CraneHaul.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private RigidBody? m_WheelBody;
    private int m_WheelMask;

    /// <summary>
    /// Shares the body's mass among its wheels so that their weights balance about the centre of mass: the
    /// least-squares split of (total, moment about x, moment about z), with negative shares cut to zero.
    /// </summary>
    internal void RefreshSprungMass(WheelCollider w)
    {
        EnsureStructure();
        RigidBody? body = w.m_Owner;
        if (body is null)
        {
            w.m_SprungMass = 0f;
            return;
        }

        ComputeSprungMasses(body);
    }

    private static void ComputeSprungMasses(RigidBody body)
    {
        List<WheelCollider> wheels = body.m_Wheels;
        int n = wheels.Count;
        if (n == 0)
        {
            return;
        }

        float mass = body.Mass;
        if (n == 1)
        {
            wheels[0].m_SprungMass = mass;
            return;
        }

        // Wheel positions on the body's horizontal plane, relative to the centre of mass.
        Transform bt = body.Transform;
        Quaternion inv = Quaternion.Inverse(Quaternion.Normalize(bt.Rotation));
        Vector3 com = body.StoredCenterOfMass;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<float> xs = stackalloc float[n];
        Span<float> zs = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = Vector3.Transform(wheels[i].Transform.Position - bt.Position, inv) - com;
            xs[i] = p.X;
            zs[i] = p.Z;
            sx += p.X;
            sz += p.Z;
            sxx += p.X * p.X;
            szz += p.Z * p.Z;
            sxz += p.X * p.Z;
        }

        // Minimum-norm weights w = Aᵀ λ with A w = (m, 0, 0), A's rows being 1, x and z.
        if (!Solve3(n, sx, sz, sxx, sxz, szz, mass, out double l0, out double l1, out double l2))
        {
            // Wheels in a line: an even share.
            for (int i = 0; i < n; i++)
            {
                wheels[i].m_SprungMass = mass / n;
            }

            return;
        }

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float share = (float)Math.Max(0.0, l0 + l1 * xs[i] + l2 * zs[i]);
            wheels[i].m_SprungMass = share;
            total += share;
        }

        if (total > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                wheels[i].m_SprungMass *= mass / total;
            }
        }
    }

    /// <summary>Solves the symmetric system [[a, b, c], [b, e, f], [c, f, l]] x = (m, 0, 0).</summary>
    private static bool Solve3(double a, double b, double c, double e, double f, double l, double m, out double x0, out double x1, out double x2)
    {
        double d = b, h = c, k = f;
        double det = a * (e * l - f * k) - b * (d * l - f * h) + c * (d * k - e * h);
        double scale = Math.Abs(a * e * l) + 1e-12;
        if (Math.Abs(det) < 1e-9 * scale)
        {
            x0 = x1 = x2 = 0;
            return false;
        }

        // Right-hand side (m, 0, 0): the first column of the inverse, times m.
        x0 = m * (e * l - f * k) / det;
        x1 = m * -(d * l - f * h) / det;
        x2 = m * (d * k - e * h) / det;
        return true;
    }

    private bool WheelRayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs)
        {
            return false;
        }

        Collider c = cs.Collider;
        return !c.m_BuiltTrigger && !ReferenceEquals(c.m_Owner, m_WheelBody) && (m_WheelMask & (1 << c.GameObject.Layer)) != 0 && !c.m_Destroyed;
    }

    /// <summary>Suspension, tyre and spin of every wheel, as impulses on its body for the coming step.</summary>
    private void UpdateWheels(float dt)
    {
        foreach (var body in m_Bodies)
        {
            if (body.m_Wheels.Count == 0 || body.m_Body is null)
            {
                continue;
            }

            if (!body.m_Body.IsActive && !WheelsWake(body))
            {
                // Parked on settled springs with nothing changed: the body may sleep on.
                continue;
            }

            ComputeSprungMasses(body);
            m_WheelBody = body;
            int grounded = 0;
            foreach (var w in body.m_Wheels)
            {
                if (w.Participates && CastWheel(w, dt))
                {
                    grounded++;
                }
            }

            foreach (var w in body.m_Wheels)
            {
                if (w.Participates && w.m_Grounded)
                {
                    PushWheel(body, w, dt, grounded);
                }
            }
        }

        m_WheelBody = null;
    }

    /// <summary>Wakes a sleeping wheeled body when a wheel is driven or its brake or steer changed.</summary>
    private static bool WheelsWake(RigidBody body)
    {
        foreach (var w in body.m_Wheels)
        {
            // A wheel spinning in the air is motion of its own; one on the ground rolls only with its body.
            bool spinning = !w.m_Grounded && w.m_Spin != 0f;
            if (w.Participates && (w.MotorTorque != 0f || spinning || w.BrakeTorque != w.m_AppliedBrake || w.SteerAngle != w.m_AppliedSteer))
            {
                body.m_Body!.SetActivationState(true);
                return true;
            }
        }

        foreach (var w in body.m_Wheels)
        {
            if (w.m_Grounded)
            {
                w.m_Spin = 0f;
            }
        }

        return false;
    }

    /// <summary>Casts the wheel's ray and sets its compression; an airborne wheel spins freely.</summary>
    private bool CastWheel(WheelCollider w, float dt)
    {
        w.m_AppliedBrake = w.BrakeTorque;
        w.m_AppliedSteer = w.SteerAngle;
        Transform t = w.Transform;
        Quaternion mount = Quaternion.Normalize(t.Rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, mount);
        Vector3 origin = t.Position;
        float travel = w.SuspensionDistance;
        float radius = w.Radius;
        m_WheelMask = w.LayerMask;
        w.m_Mount = mount;
        bool hit = World.DynamicTree.RayCast(origin, -up, travel + radius, m_WheelRayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!hit || proxy is not ColliderShape ground)
        {
            w.m_Grounded = false;
            w.m_Compression = 0f;
            w.m_SuspensionForce = 0f;
            w.m_Ground = null;
            SpinFree(w, w.Inertia, dt);
            return false;
        }

        w.m_Grounded = true;
        w.m_Compression = travel - Math.Clamp(lambda - radius, 0f, travel);
        w.m_Ground = ground;
        w.m_HitPoint = origin - up * lambda;
        Vector3 n = MathX.SafeNormalize(normal);
        w.m_HitNormal = n == Vector3.Zero ? up : n;
        return true;
    }

    /// <summary>
    /// Suspension and tyre impulses of a grounded wheel. Each wheel answers for its share of the body's response
    /// (the grounded wheels act together), so stiff dampers and tyres cannot overshoot on any mode of the body.
    /// </summary>
    private void PushWheel(RigidBody body, WheelCollider w, float dt, int grounded)
    {
        JBody jb = body.m_Body!;
        Quaternion mount = w.m_Mount;
        Vector3 up = Vector3.Transform(Vector3.UnitY, mount);
        float travel = w.SuspensionDistance;
        float radius = w.Radius;
        float inertia = w.Inertia;
        float compression = w.m_Compression;
        Vector3 point = w.m_HitPoint;
        Vector3 n = w.m_HitNormal;
        ColliderShape ground = w.m_Ground!;

        Vector3 com = jb.Position;
        Vector3 pointVelocity = (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, point - com);
        JBody? groundBody = ground.RigidBody;
        if (groundBody is not null && groundBody.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            pointVelocity -= (Vector3)groundBody.Velocity + Vector3.Cross(groundBody.AngularVelocity, point - (Vector3)groundBody.Position);
        }

        // Spring on the compression, damper on the compression speed. The damper is integrated implicitly
        // against the body's response at the wheel, so a stiff damper on a light or narrow body cannot overshoot.
        SuspensionSpring spring = w.SuspensionSpring;
        float compressionSpeed = -Vector3.Dot(pointVelocity, up);
        Vector3 at = point + up * w.ForceAppPointDistance;
        float response = body.IsKinematic ? 0f : grounded * InverseMassAt(jb, at - com, up);
        float springImpulse = spring.Spring * (compression - spring.TargetPosition * travel) * dt;
        float damperImpulse = spring.Damper * dt * compressionSpeed / (1f + spring.Damper * dt * response);
        float load = MathF.Max(0f, springImpulse + damperImpulse) * MathF.Max(0f, Vector3.Dot(n, up));
        w.m_SuspensionForce = load / dt;

        // Rolling and side directions on the ground under the wheel.
        Quaternion steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathX.Deg2Rad);
        Vector3 forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, mount), steer);
        forward = MathX.SafeNormalize(forward - n * Vector3.Dot(forward, n));
        Vector3 side = MathX.SafeNormalize(Vector3.Cross(n, forward));

        float vLong = Vector3.Dot(pointVelocity, forward);
        float vSide = Vector3.Dot(pointVelocity, side);

        if (body.IsKinematic)
        {
            // The body goes where code puts it; the wheel only rolls along.
            w.m_Spin = vLong / radius;
            w.m_SpinAngle = WrapAngle(w.m_SpinAngle + w.m_Spin * dt);
            return;
        }

        // Across: cancel the sideways slide, as far as grip allows.
        float sideMass = 1f / MathF.Max(grounded * InverseMassAt(jb, at - com, side), 1e-9f);
        float sideImpulse = Math.Clamp(-vSide * sideMass, -w.SidewaysGrip * load, w.SidewaysGrip * load);
        float m = 1f / MathF.Max(grounded * InverseMassAt(jb, at - com, forward), 1e-9f);

        // Along: motor first, then wheel and body settle on a common rolling speed, less what the brake takes.
        float spin = w.m_Spin + w.MotorTorque * dt / inertia;
        float rolling = inertia / (radius * radius);
        float u0 = (m * vLong + rolling * radius * spin) / (m + rolling);
        float u1 = BrakeSpin(u0, w.BrakeTorque * dt / radius / (m + rolling));
        float longImpulse = m * (u1 - vLong);
        float grip = w.ForwardGrip * load;
        if (MathF.Abs(longImpulse) <= grip)
        {
            spin = u1 / radius;
        }
        else
        {
            // Skidding: the tyre passes what grip allows and the brake works on the wheel alone.
            longImpulse = Math.Clamp(longImpulse, -grip, grip);
            spin -= longImpulse * radius / inertia;
            spin = BrakeSpin(spin, w.BrakeTorque * dt / inertia);
        }

        w.m_Spin = spin;
        w.m_SpinAngle = WrapAngle(w.m_SpinAngle + spin * dt);

        Vector3 impulse = up * load + side * sideImpulse + forward * longImpulse;
        // Resting on its springs is no reason to stay awake; a drive or a slide shows in the body's speed.
        Queue(jb, impulse, at, Vector3.Zero, false);
        if (groundBody is not null && groundBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            Queue(groundBody, -impulse, point, Vector3.Zero, false);
        }
    }

    /// <summary>How much a unit impulse along <paramref name="dir"/> at offset <paramref name="r"/> from the centre of mass changes the point's speed.</summary>
    private static float InverseMassAt(JBody jb, Vector3 r, Vector3 dir)
    {
        Vector3 linear = (Vector3)jb.Data.InverseMassVector * dir;
        Vector3 turn = AngularResponse(jb, Vector3.Cross(r, dir));
        return Vector3.Dot(linear, dir) + Vector3.Dot(Vector3.Cross(turn, r), dir);
    }

    private static void SpinFree(WheelCollider w, float inertia, float dt)
    {
        float spin = w.m_Spin + w.MotorTorque * dt / inertia;
        w.m_Spin = BrakeSpin(spin, w.BrakeTorque * dt / inertia);
        w.m_SpinAngle = WrapAngle(w.m_SpinAngle + w.m_Spin * dt);
    }

    /// <summary>Slows a spin (or a rolling speed) toward zero by at most <paramref name="amount"/>, never past it.</summary>
    private static float BrakeSpin(float spin, float amount)
    {
        amount = MathF.Max(0f, amount);
        return MathF.Abs(spin) <= amount ? 0f : spin - MathF.Sign(spin) * amount;
    }

    private static float WrapAngle(float a)
    {
        const float full = 2f * MathF.PI;
        a %= full;
        return a < 0f ? a + full : a;
    }
}
