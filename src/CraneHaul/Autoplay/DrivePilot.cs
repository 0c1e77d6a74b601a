namespace CraneHaul.Autoplay;

/// <summary>Drives the truck: a press held away from every button, let go where the road would throw the load.</summary>
internal sealed class DrivePilot
{
    private readonly PilotEyes m_Eyes;
    private readonly PilotControls m_Controls;

    public DrivePilot(PilotEyes eyes, PilotControls controls)
    {
        m_Eyes = eyes;
        m_Controls = controls;
    }

    public void Think()
    {
        if (m_Eyes.Crane != null)
        {
            // Still loading on screen: the crane shows until the truck's turn begins.
            m_Controls.Lift();
            return;
        }

        m_Controls.HoldAway();
    }
}
