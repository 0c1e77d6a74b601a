using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// On a trigger volume: objects tagged <see cref="m_tagToDisable"/> are not drawn while they are inside,
/// and are drawn again when they leave (even if something else had switched their renderer off).
/// Only the renderer on the collider's own object is switched.
/// </summary>
public class Disable_Render : Component
{
    public string m_tagToDisable = "";

    protected override void OnTriggerStay(Collider other)
    {
        SetDrawn(other, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        SetDrawn(other, true);
    }

    private void SetDrawn(Collider other, bool drawn)
    {
        if (other == null || !other.CompareTag(m_tagToDisable))
        {
            return;
        }

        MeshRenderer? renderer = other.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Enabled = drawn;
        }
    }
}
