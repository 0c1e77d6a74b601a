using CraneHaul.Engine.Core;

/// <summary>
/// Shows its cue only while the truck can really be driven (its drive has started and it is not parked),
/// so a player who holds early is not surprised by the truck lurching off at full throttle. It steps aside
/// while the player holds, and comes back when the truck is let go.
/// </summary>
public class DriveCue : Component
{
    public TruckBehavior? m_Truck;
    public GameObject? m_Cue;

    protected override void OnFrame()
    {
        if (m_Cue != null)
        {
            m_Cue.SetActive(m_Truck != null && m_Truck.m_IsPlaying && !m_Truck.m_IsMoving);
        }
    }
}
