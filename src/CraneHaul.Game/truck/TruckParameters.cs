using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

/// <summary>
/// Tunes each wheel's suspension every frame from a natural frequency and a damping ratio and the mass the
/// wheel carries, so every spring sags the same and follows the load on its wheel.
/// </summary>
public class TruckParameters : Component
{
    public float m_NaturalFrequency = 10f;
    public float m_DampingRatio = 1f;
    public float m_ForceShift;
    public List<WheelCollider> m_Wheels = new();
    public RigidBody? m_Body;

    protected override void OnCreated()
    {
        m_Body = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (m_Wheels == null)
        {
            return;
        }

        foreach (WheelCollider wheel in m_Wheels)
        {
            if (wheel != null)
            {
                Tune(wheel);
            }
        }
    }

    private void Tune(WheelCollider wheel)
    {
        SuspensionSpring spring = wheel.SuspensionSpring;
        float targetPosition = spring.TargetPosition;
        float mass = wheel.SprungMass;
        float root = MathF.Sqrt(mass) * m_NaturalFrequency;
        float stiffness = root * root;
        float damper = (m_DampingRatio + m_DampingRatio) * MathF.Sqrt(stiffness * mass);
        wheel.SuspensionSpring = new SuspensionSpring(stiffness, damper, targetPosition);

        Vector3 local = Transform.InverseTransformPoint(wheel.Transform.Position);
        float comY = m_Body != null ? m_Body.CenterOfMass.Y : 0f;
        wheel.ForceAppPointDistance = comY - local.Y + wheel.Radius - m_ForceShift;

        // A wheel that carries nothing has no spring to divide by: it keeps its travel.
        float divisor = stiffness * targetPosition;
        if (targetPosition > 0f && divisor > 0f)
        {
            wheel.SuspensionDistance = mass * Physics.Gravity.Length() / divisor;
        }
    }
}
