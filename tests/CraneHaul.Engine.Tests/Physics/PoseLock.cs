using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests;

/// <summary>Rewrites its object's position and yaw every frame the way a driven vehicle's locks do.</summary>
public sealed class PoseLock : Component
{
    private float m_X;

    protected internal override void OnCreated() => m_X = Transform.Position.X;

    protected internal override void OnFrame()
    {
        var e = Transform.EulerAngles;
        Transform.Rotation = MathX.Euler(e.X, 0f, e.Z);
        var p = Transform.Position;
        p.X = m_X;
        Transform.Position = p;
    }
}
