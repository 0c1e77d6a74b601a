using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// The magnet under the crane's rope. While it carries nothing it looks for a block just below it every
/// physics step; GRAB hangs the block found from it, DROP lets the carried block go. It shows its state
/// on the button and on its own shell, and asks the tutorial for the matching hints.
/// </summary>
public class MagnetObject : Component
{
    public const string c_GrabText = "GRAB";
    public const string c_DropText = "DROP";

    public bool m_IsAttached;
    public ButtonGrab m_GrabButton = new ButtonGrab();
    public MagnetMaterials m_MagnetMaterials = new MagnetMaterials();
    public float m_DistAttachObj = 2.9f;
    public LayerMask m_Layer;
    public MovableObject? m_OnQueueObj;
    public MovableObject? m_AttachedObj;
    public BoxCollider? m_Collider;

    /// <summary>The block just let go while the box still overlaps it: the box stays off until it is clear.</summary>
    private MovableObject? m_ClearOfObj;
    private bool m_IsClearing;

    protected override void OnCreated()
    {
        if (m_GrabButton.m_GrabButton != null)
        {
            m_GrabButton.m_GrabButton.OnClick.AddListener(OnButtonClick);
        }

        m_Collider = GetComponent<BoxCollider>();
    }

    protected override void OnDestroyed()
    {
        if (m_GrabButton.m_GrabButton != null)
        {
            m_GrabButton.m_GrabButton.OnClick.RemoveListener(OnButtonClick);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_IsAttached)
        {
            return;
        }

        if (m_IsClearing && (m_ClearOfObj == null || !Overlaps(m_ClearOfObj)))
        {
            ClearOf(null);
        }

        // The cast starts one reach higher and runs one reach further: a sphere cast does not count what it
        // starts inside, so a face pressed deep into the top of a stack would otherwise queue the block beneath.
        Vector3 up = Transform.Up;
        float radius = m_DistAttachObj * 0.5f;
        Vector3 origin = Transform.Position + up * m_DistAttachObj;
        MovableObject? found = null;
        if (Physics.SphereCast(origin, radius, -up, out RaycastHit hit, 2f * m_DistAttachObj, m_Layer) && hit.Transform != null
            && hit.Collider is BoxCollider box && UnderFace(box))
        {
            found = hit.Transform.GameObject.GetComponent<MovableObject>();
        }

        m_OnQueueObj = found;
    }

    /// <summary>
    /// The search sphere is wider than the magnet, so it also meets blocks standing beside it; only a block
    /// that reaches in under the middle half of the magnet's face counts, or one would hang off to the side
    /// once grabbed.
    /// </summary>
    private bool UnderFace(BoxCollider box)
    {
        Vector3 half = box.Size * 0.5f * box.Transform.LossyScale;
        Vector3 center = box.Transform.TransformPoint(box.Center);
        Vector3 reach = m_Collider != null ? m_Collider.Size * 0.25f * m_Collider.Transform.LossyScale : Vector3.Zero;
        Vector3 d = Transform.Position - center;
        return MathF.Abs(d.X) < half.X + reach.X && MathF.Abs(d.Z) < half.Z + reach.Z;
    }

    protected override void OnContactBegin(Contact contact)
    {
        MovableObject? other = OtherCargo(contact);
        if (other != null && !m_IsAttached)
        {
            m_OnQueueObj = other;
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (OtherCargo(contact) == m_OnQueueObj)
        {
            m_OnQueueObj = null;
        }
    }

    protected override void OnFrame()
    {
        ButtonGrab button = m_GrabButton;
        MagnetMaterials mats = m_MagnetMaterials;
        if (m_IsAttached)
        {
            RequestStep(4);
            SetLook(c_DropText, button.m_DropColor, mats.m_MagnetDrop_MAT);
        }
        else if (m_OnQueueObj != null)
        {
            RequestStep(3);
            SetLook(c_GrabText, button.m_AvailableGrabColor, mats.m_MagnetGrab_MAT);
        }
        else
        {
            SetLook(c_GrabText, button.m_DeactivatedColor, mats.m_MagnetIdle_MAT);
        }
    }

    public void OnButtonClick() => TryGrabAction();

    public void TryGrabAction()
    {
        // A hidden or switched-off magnet takes no clicks: Space also drives the truck later.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (m_IsAttached)
        {
            if (m_AttachedObj != null)
            {
                RequestStep(6);
                MovableObject released = m_AttachedObj;
                m_AttachedObj.SetAttached(false);
                SetAttached(false);
                m_AttachedObj = null;
                // The box is off while carrying, so pressing the load down can sink the face into it; switched
                // on inside the block, the box would throw it up to ride on the magnet.
                if (Overlaps(released))
                {
                    ClearOf(released);
                }
            }
        }
        else if (m_OnQueueObj != null)
        {
            m_AttachedObj = m_OnQueueObj;
            m_AttachedObj.AttachTo(this);
            SetAttached(true);
        }
    }

    public void SetAttached(bool _state)
    {
        if (_state)
        {
            m_ClearOfObj = null;
            m_IsClearing = false;
            m_IsAttached = true;
            if (m_Collider != null)
            {
                m_Collider.Enabled = false;
            }
        }
        else
        {
            m_AttachedObj = null;
            m_IsAttached = false;
            if (m_Collider != null)
            {
                m_Collider.Enabled = true;
            }
        }
    }

    private void ClearOf(MovableObject? released)
    {
        m_ClearOfObj = released;
        m_IsClearing = released != null;
        if (m_Collider != null)
        {
            m_Collider.Enabled = released == null;
        }
    }

    /// <summary>Whether the magnet's box meets any of the block's boxes, tested on their world-aligned bounds.</summary>
    private bool Overlaps(MovableObject block)
    {
        if (m_Collider == null || block.m_Colliders == null)
        {
            return false;
        }

        WorldBounds(m_Collider, out Vector3 center, out Vector3 half);
        List<BoxCollider> boxes = block.m_Colliders;
        for (int i = 0; i < boxes.Count; i++)
        {
            if (boxes[i] == null)
            {
                continue;
            }

            WorldBounds(boxes[i], out Vector3 otherCenter, out Vector3 otherHalf);
            Vector3 d = Vector3.Abs(center - otherCenter);
            Vector3 reach = half + otherHalf;
            if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
            {
                return true;
            }
        }

        return false;
    }

    private static void WorldBounds(BoxCollider box, out Vector3 center, out Vector3 half)
    {
        Transform t = box.Transform;
        center = t.TransformPoint(box.Center);
        Vector3 h = box.Size * 0.5f * t.LossyScale;
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(t.Rotation);
        half = new Vector3(
            MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
            MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
            MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
    }

    private void SetLook(string text, Color color, Material? material)
    {
        ButtonGrab button = m_GrabButton;
        if (button.m_GrabImage != null)
        {
            button.m_GrabImage.Color = color;
        }

        MagnetMaterials mats = m_MagnetMaterials;
        if (mats.m_MagnetMesh != null && material != null)
        {
            mats.m_MagnetMesh.Material = material;
        }

        if (button.m_GrabText != null)
        {
            button.m_GrabText.Text = text;
        }
    }

    private static void RequestStep(int step)
    {
        TutoView? tuto = TutoView.Instance;
        if (tuto != null)
        {
            tuto.SetStep(step);
        }
    }

    private static MovableObject? OtherCargo(Contact contact)
    {
        RigidBody? body = contact.OtherBody;
        GameObject go = body != null ? body.GameObject : contact.Other.GameObject;
        return go.GetComponent<MovableObject>();
    }
}
