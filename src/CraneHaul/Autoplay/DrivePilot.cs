using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Autoplay;

/// <summary>
/// Drives the truck: a press held away from every button, let go wherever the truck runs faster than the
/// road under it or just ahead allows. Letting go brakes hard, so the pilot looks ahead by the braking
/// distance and keeps within a small band around the limit instead of swinging between the pedals.
/// </summary>
internal sealed class DrivePilot
{
    /// <summary>Braking while the wheels hold the road (0.6 g and the body's drag), kept low to look far enough.</summary>
    public const float Braking = 5f;

    /// <summary>Half the band around the limit inside which the press stays as it was.</summary>
    public const float Band = 0.25f;

    // The truck reaches from about 6 behind its root to 6.5 ahead of it.
    private const float c_Rear = -6f;
    private const float c_Front = 6.5f;

    private readonly PilotEyes m_Eyes;
    private readonly PilotControls m_Controls;
    private readonly RoadSight m_Road = new();
    private bool m_RoadRead;
    private bool m_Holding;

    public DrivePilot(PilotEyes eyes, PilotControls controls)
    {
        m_Eyes = eyes;
        m_Controls = controls;
    }

    public void Begin()
    {
        m_RoadRead = false;
        m_Holding = true;
    }

    public void Think()
    {
        TruckBehavior? truck = m_Eyes.Truck;
        Scene? scene = Runtime.Current != null ? Runtime.Current.ActiveScene : null;
        if (m_Eyes.Crane != null || truck == null || scene == null)
        {
            // The crane still shows until the truck's turn begins.
            m_Controls.Lift();
            return;
        }

        if (!m_RoadRead)
        {
            m_Road.Read(scene);
            m_RoadRead = true;
        }

        RigidBody? body = truck.GetComponent<RigidBody>();
        float v = body != null ? body.Velocity.Z : 0f;
        float z = truck.Transform.Position.Z;
        float ahead = v > 0f ? v * v / (2f * Braking) : 0f;
        float limit = m_Road.LimitOver(z + c_Rear, z + c_Front + ahead);
        if (v > limit + Band)
        {
            m_Holding = false;
        }
        else if (v < limit - Band)
        {
            m_Holding = true;
        }

        if (m_Holding)
        {
            m_Controls.HoldAway();
        }
        else
        {
            m_Controls.Lift();
        }
    }
}
