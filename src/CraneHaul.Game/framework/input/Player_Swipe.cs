using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>Demo receiver: its object slides sideways with the swipe; the vertical part is ignored.</summary>
public class Player_Swipe : Component, ISwipeController
{
    private Transform? m_Transform;
    private Vector3 m_PosBuffer;

    protected override void OnCreated()
    {
        m_Transform = Transform;
        m_PosBuffer = m_Transform.Position;
    }

    public void OnStartMove(Vector2 _Pos)
    {
    }

    public void OnMove(float _OffsetX, float _OffsetY)
    {
        m_PosBuffer.X += _OffsetX;
        if (m_Transform != null)
        {
            m_Transform.Position = m_PosBuffer;
        }
    }

    public void OnEndMove(Vector2 _Pos)
    {
    }
}
