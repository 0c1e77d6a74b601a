using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>
/// A tutorial trigger volume: when the chosen kind of object enters, it asks for its step. It stays armed,
/// so every entry asks again; the tutorial view ignores all but the next step.
/// </summary>
public class TriggerTuto : Component
{
    public Triggertarget m_TargetTriggerSelf;
    public int m_StepToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the entering collider's own object counts, never its body's or parents'.
        GameObject entering = other.GameObject;
        bool matches = m_TargetTriggerSelf switch
        {
            Triggertarget.Magnet => entering.GetComponent<MagnetObject>() != null,
            Triggertarget.Truck => entering.GetComponent<TruckBehavior>() != null,
            Triggertarget.Crane => entering.GetComponent<RigComponent_Movable>() != null,
            _ => false,
        };

        TutoView? tuto = TutoView.Instance;
        if (matches && tuto != null)
        {
            tuto.SetStep(m_StepToActivate);
        }
    }
}
