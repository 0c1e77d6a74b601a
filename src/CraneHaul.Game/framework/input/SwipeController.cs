using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// Feeds the <see cref="ISwipeController"/> on its object with the start, the moves (scaled by
/// <see cref="m_Sensitivity"/>) and the end of each swipe, in 2D.
/// </summary>
public sealed class SwipeController : InputController
{
    public float m_Sensitivity = 1f;

    private ISwipeController? m_SwipeController;
    private Vector2 m_LastPos;
    private Vector2 m_Pos;
    private Vector3 m_PosBuffer;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_SwipeController = GetComponent<ISwipeController>();
        if (m_SwipeController == null)
        {
            Log.Warning("No swipe receiver beside the swipe controller on : " + Name);
        }

        m_LastPos = Vector2.Zero;
        m_Pos = Vector2.Zero;
        m_PosBuffer = Vector3.Zero;
    }

    public override void OnTouchDown()
    {
        GetPos(ref m_LastPos);
        if (!IsMissing(m_SwipeController))
        {
            m_SwipeController!.OnStartMove(m_LastPos);
        }
    }

    public override void OnTouch()
    {
        GetPos(ref m_Pos);
        if (!IsMissing(m_SwipeController))
        {
            m_SwipeController!.OnMove((m_Pos.X - m_LastPos.X) * m_Sensitivity, (m_Pos.Y - m_LastPos.Y) * m_Sensitivity);
        }

        m_LastPos = m_Pos;
    }

    public override void OnTouchUp()
    {
        GetPos(ref m_Pos);
        if (!IsMissing(m_SwipeController))
        {
            m_SwipeController!.OnEndMove(m_Pos);
        }
    }

    /// <summary>
    /// The pointer in this controller's coordinates. Screen percentages divide both axes by the width.
    /// World positions are taken on the bottom edge of the screen (pixel height 0) at this object's depth:
    /// a swipe is a sideways gesture, so the finger's height must not move the result.
    /// An unknown coordinate kind, or a world position without a camera, leaves <paramref name="_Pos"/> as it was.
    /// </summary>
    public void GetPos(ref Vector2 _Pos)
    {
        Vector3 touch = TouchPosition();
        switch (m_PositionType)
        {
            case PositionType.SCREEN:
                _Pos = new Vector2(touch.X, touch.Y);
                break;
            case PositionType.SCREEN_PERCENT:
                _Pos = new Vector2(touch.X / ScreenWidth, touch.Y / ScreenWidth);
                break;
            case PositionType.WORLD:
                if (m_Camera != null)
                {
                    m_PosBuffer = new Vector3(touch.X, 0f, GetDepth());
                    Vector3 world = m_Camera.ScreenToWorldPoint(m_PosBuffer);
                    _Pos = new Vector2(world.X, world.Y);
                }

                break;
        }
    }
}
