/*
 * Works each outline through two switches: its object goes active when a matching block enters the
 * trigger, and its renderer goes off when the tracked block comes near. The first frame hides both
 * outlines, so nothing shows before an entry. That entry also stores the block's transform, which
 * the per-frame distance check reads.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// Shows where a block of a given shape goes: a shaped block entering the trigger lights its outline,
/// and the outline stops being drawn once a block comes within 2 units of it. Tutorial level only.
/// </summary>
public class PlacementHighlight : Component
{
    public const float c_ReachedDistance = 2f;

    public MeshRenderer? m_Highlight_L;
    public MeshRenderer? m_Highlight_Square;
    /// <summary>
    /// The last Small_L or Square body to enter; a later one replaces it, and leaving the trigger
    /// does not clear it.
    /// </summary>
    public Transform? m_CurrentObjectDetected;

    protected override void OnFirstFrame()
    {
        if (TutoView.Instance == null)
        {
            GameObject.SetActive(false);
        }

        if (m_Highlight_L != null)
        {
            m_Highlight_L.GameObject.SetActive(false);
        }

        if (m_Highlight_Square != null)
        {
            m_Highlight_Square.GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        RigidBody? body = other.AttachedRigidBody;
        if (body == null)
        {
            return;
        }

        tagObject? shape = body.GameObject.GetComponent<tagObject>();
        if (shape == null)
        {
            return;
        }

        switch (shape.m_ShapeSelf)
        {
            case tagObject.ObjectShape.Small_L:
                if (m_Highlight_L != null)
                {
                    m_Highlight_L.GameObject.SetActive(true);
                }

                break;
            case tagObject.ObjectShape.Square:
                if (m_Highlight_Square != null)
                {
                    m_Highlight_Square.GameObject.SetActive(true);
                }

                break;
            // Other shapes leave the tracked block unchanged.
            default:
                return;
        }

        m_CurrentObjectDetected = body.Transform;
    }

    protected override void OnFrame()
    {
        if (m_CurrentObjectDetected == null)
        {
            return;
        }

        Vector3 detected = m_CurrentObjectDetected.Position;
        // Both outlines are measured against the one tracked block, whatever its shape.
        SwitchOffWhenReached(m_Highlight_L, detected);
        SwitchOffWhenReached(m_Highlight_Square, detected);
    }

    private static void SwitchOffWhenReached(MeshRenderer? highlight, Vector3 detected)
    {
        // An outline not yet lit is inactive and skipped, so a block passing early cannot turn its
        // renderer off before it was shown. A distance of exactly 2 counts as reached.
        if (highlight != null && highlight.GameObject.ActiveSelf
            && Vector3.Distance(highlight.Transform.Position, detected) <= c_ReachedDistance)
        {
            highlight.Enabled = false;
        }
    }
}
