using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>Demo receiver: its object jumps under the finger and follows the drag (use world positions).</summary>
public class Player_Position : Component, IPositionController
{
    private Transform? m_Transform;

    protected override void OnCreated()
    {
        m_Transform = Transform;
    }

    public void OnStartMove(Vector3 _Pos)
    {
        if (m_Transform != null)
        {
            m_Transform.Position = _Pos;
        }
    }

    public void OnMove(Vector3 _Offset)
    {
        if (m_Transform != null)
        {
            m_Transform.Position += _Offset;
        }
    }

    public void OnEndMove(Vector3 _Pos)
    {
        if (m_Transform != null)
        {
            m_Transform.Position = _Pos;
        }
    }
}
