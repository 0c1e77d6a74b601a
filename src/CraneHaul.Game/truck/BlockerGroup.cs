using CraneHaul.Engine.Core;

/// <summary>What one level puts on the truck: the model shown, the blockers on the bed and where the back axle sits.</summary>
public sealed class BlockerGroup
{
    /// <summary>The model shown for the level; may carry the animator with "Open".</summary>
    public GameObject? m_TruckModel;

    /// <summary>Parent of the blockers; each direct child is one blocker and may carry a box collider.</summary>
    public GameObject? m_TruckBlockers;

    /// <summary>Its world z is where both back wheels go.</summary>
    public Transform? m_BackWheelsPlacement;
}
