using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>The end zone's trigger: the truck driving in ends the drive. Cargo and scenery passing through are ignored.</summary>
public class EndTrigger : Component
{
    public GameManager? m_GameManager;
    private bool m_Warned;

    protected override void OnCreated()
    {
        m_GameManager = GameManager.Instance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.GetComponent<TruckBehavior>() == null)
        {
            return;
        }

        if (m_GameManager == null)
        {
            if (!m_Warned)
            {
                m_Warned = true;
                Log.Warning("No level manager for the end trigger on : " + Name);
            }

            return;
        }

        m_GameManager.SetGameState(2);
    }
}
