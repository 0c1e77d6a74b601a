/*
 * Keeps a tree of poses in which each node stores only local values, and world values are worked
 * out on every read by recursing up the parents, with nothing cached. World setters convert into
 * the parent's space and then go through the local setters, which stamp the node from one shared
 * counter. A reader can compare stamps to learn whether a world pose may have changed without
 * computing it. Reparenting keeps the child list, the parent link and the scene's root list in
 * step.
 */
using System.Numerics;

namespace CraneHaul.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are computed from
/// the chain of parents, so a moved parent moves every child with it.
/// </summary>
public sealed partial class Transform : EngineObject
{
    /// <summary>
    /// Shared by all transforms, so a larger stamp means a later change even between different
    /// objects.
    /// </summary>
    private static long s_Stamp;

    internal readonly List<Transform> m_Children = new();
    internal Transform? m_Parent;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        m_ChangeStamp = ++s_Stamp;
    }

    /// <summary>The global counter's last value: unchanged means no transform anywhere changed since it was read.</summary>
    internal static long LastStamp => s_Stamp;

    /// <summary>Raised from a global counter whenever this transform's own local values or parent change.</summary>
    internal long m_ChangeStamp;

    public GameObject GameObject { get; }

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public Transform? Parent => m_Parent;

    public int ChildCount => m_Children.Count;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.m_Parent is not null)
            {
                t = t.m_Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            // Kept at unit length so that rounding from repeated products does not build up and
            // distort rotated vectors.
            m_LocalRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(m_LocalRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => m_Parent is null ? m_LocalPosition : m_Parent.TransformPoint(m_LocalPosition);
        // Stores the point as the parent sees it: under an unrotated parent at x = 10 with scale
        // 2, world x = 14 becomes local x = 2.
        set => LocalPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => m_Parent is null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        // World rotation is parent * local, so the parent's inverse must multiply from the left.
        set => LocalRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, unevenly scaled parents would add.</summary>
    public Vector3 LossyScale => m_Parent is null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The last change to this transform or any parent, for systems that mirror world poses.</summary>
    internal long WorldStamp
    {
        get
        {
            // The highest stamp wins: own 5, parent 9, grandparent 7 gives 9. Reparenting stamps
            // the moved node, so the result rises even under parents with older stamps.
            long s = m_ChangeStamp;
            for (Transform? p = m_Parent; p is not null; p = p.m_Parent)
            {
                if (p.m_ChangeStamp > s)
                {
                    s = p.m_ChangeStamp;
                }
            }

            return s;
        }
    }

    public Transform GetChild(int index) => m_Children[index];

    public int GetSiblingIndex()
    {
        if (m_Parent is not null)
        {
            return m_Parent.m_Children.IndexOf(this);
        }

        return GameObject.Scene?.m_Roots.IndexOf(GameObject) ?? 0;
    }

    /// <summary>The first direct child with that name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in m_Children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts the transform itself and ancestors at any depth, which SetParent relies on to refuse
    /// a loop.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.m_Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Scales, then rotates, then moves: local x = 3 under scale 2 at x = 1, unrotated, gives 7.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order; an axis with zero scale yields 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 scale = LossyScale;
        Vector3 d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDiv(d.X, scale.X), SafeDiv(d.Y, scale.Y), SafeDiv(d.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(LossyScale * local, Rotation);

    /// <summary>
    /// A Self delta is rotated but not scaled, so its length is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = MathX.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            // Multiplying on the right turns about the object's own axes; the other branch
            // multiplies on the left to turn about the world's.
            LocalRotation = m_LocalRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(d, up);
        }
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, m_Parent))
        {
            return;
        }

        // A loop in the parent chain would make Root and the world getters run without end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error("Cannot parent " + Name + " under its own child " + parent.Name);
            return;
        }

        // World values and visibility depend on the old parent chain, so they are read before
        // detaching.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasShown = GameObject.ActiveInHierarchy;

        DetachFromParent();
        m_Parent = parent;
        if (parent is not null)
        {
            parent.m_Children.Add(this);
            // Assigned only after detaching, which needs the old scene to remove a former root
            // from its list.
            GameObject.Scene = parent.GameObject.Scene;
            GameObject.SetTemplateFlag(parent.GameObject.IsTemplate);
        }
        else
        {
            GameObject.Scene?.m_Roots.Add(GameObject);
        }

        if (keepWorldPose)
        {
            // Fields are written directly so the whole move takes one stamp. Scale is matched per
            // axis: world 6 under a parent of 2 becomes 3. Without keepWorldPose the local values
            // stay and the object may jump.
            m_LocalRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            m_LocalPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }

        Touch();
        GameObject.AfterReparent(wasShown);
    }

    /// <summary>
    /// Leaves the node in neither list, with its scene unchanged and no new stamp; SetParent
    /// attaches and stamps it afterwards.
    /// </summary>
    internal void DetachFromParent()
    {
        if (m_Parent is not null)
        {
            m_Parent.m_Children.Remove(this);
        }
        else
        {
            GameObject.Scene?.m_Roots.Remove(GameObject);
        }

        m_Parent = null;
    }

    /// <summary>
    /// Sets all three values under one stamp and does not normalize, so the caller must pass a unit
    /// rotation.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        m_LocalPosition = position;
        m_LocalRotation = rotation;
        m_LocalScale = scale;
        Touch();
    }

    private void Touch() => m_ChangeStamp = ++s_Stamp;

    /// <summary>
    /// Gives 0 instead of infinity or NaN for a flattened axis: 6 / 2 is 3, 6 / 0 is 0.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
