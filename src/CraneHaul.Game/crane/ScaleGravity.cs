using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>Extra gravity on the block's body, as a multiple of the world's, on top of the world's own.</summary>
public class ScaleGravity : Component
{
    public float m_GravityScale;
    public RigidBody? m_Body;

    protected override void OnCreated() => m_Body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (m_Body != null)
        {
            m_Body.AddForce(Physics.Gravity * m_GravityScale, ForceMode.Acceleration);
        }
    }
}
