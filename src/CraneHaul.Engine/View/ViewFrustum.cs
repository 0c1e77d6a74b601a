using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>The space a camera sees, for skipping objects that are wholly outside it.</summary>
internal readonly struct ViewFrustum
{
    private readonly Quaternion m_Inverse;
    private readonly float m_CosX;
    private readonly float m_SinX;
    private readonly float m_CosY;
    private readonly float m_SinY;
    private readonly float m_Near;
    private readonly float m_Far;

    public ViewFrustum(Camera camera)
    {
        Transform t = camera.Transform;
        Position = t.Position;
        Quaternion rot = t.Rotation;
        Forward = Vector3.Transform(Vector3.UnitZ, rot);
        m_Inverse = Quaternion.Conjugate(rot);
        float tanY = camera.TanHalfFieldOfView;
        float angleY = MathF.Atan(tanY);
        float angleX = MathF.Atan(tanY * camera.Aspect);
        m_CosX = MathF.Cos(angleX);
        m_SinX = MathF.Sin(angleX);
        m_CosY = MathF.Cos(angleY);
        m_SinY = MathF.Sin(angleY);
        m_Near = camera.NearClipPlane;
        m_Far = camera.FarClipPlane;
    }

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center - Position, m_Inverse);
        if (v.Z < m_Near - radius || v.Z > m_Far + radius)
        {
            return false;
        }

        // Distance of the centre outside each side plane, the planes leaning out by the half angles.
        if (v.X * m_CosX - v.Z * m_SinX > radius || -v.X * m_CosX - v.Z * m_SinX > radius)
        {
            return false;
        }

        return !(v.Y * m_CosY - v.Z * m_SinY > radius || -v.Y * m_CosY - v.Z * m_SinY > radius);
    }
}
