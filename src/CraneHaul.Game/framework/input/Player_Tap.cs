using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>Demo receiver: its object jumps to each tap (use world positions).</summary>
public class Player_Tap : Component, ITapController
{
    private Transform? m_Transform;

    protected override void OnCreated()
    {
        m_Transform = Transform;
    }

    public void OnTap(Vector3 _Pos)
    {
        if (m_Transform != null)
        {
            m_Transform.Position = _Pos;
        }
    }
}
