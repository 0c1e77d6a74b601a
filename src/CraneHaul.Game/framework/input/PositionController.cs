using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// Feeds the <see cref="IPositionController"/> on its object with the start, the moves (scaled by
/// <see cref="m_Sensitivity"/>) and the end of each drag, in 3D.
/// </summary>
public class PositionController : InputController
{
    public float m_Sensitivity = 1f;

    private IPositionController? m_PositionController;
    private Vector3 m_LastPos;
    private Vector3 m_PosBuffer;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_PositionController = GetComponent<IPositionController>();
        if (m_PositionController == null)
        {
            Log.Warning("No position receiver beside the position controller on : " + Name);
        }

        m_LastPos = Vector3.Zero;
        m_PosBuffer = Vector3.Zero;
    }

    public override void OnTouchDown()
    {
        GetPos(ref m_LastPos);
        if (!IsMissing(m_PositionController))
        {
            m_PositionController!.OnStartMove(m_LastPos);
        }
    }

    public override void OnTouch()
    {
        GetPos(ref m_PosBuffer);
        if (!IsMissing(m_PositionController))
        {
            m_PositionController!.OnMove((m_PosBuffer - m_LastPos) * m_Sensitivity);
        }

        m_LastPos = m_PosBuffer;
    }

    public override void OnTouchUp()
    {
        GetPos(ref m_PosBuffer);
        if (!IsMissing(m_PositionController))
        {
            m_PositionController!.OnEndMove(m_PosBuffer);
        }
    }

    /// <summary>
    /// The pointer in this controller's coordinates. Screen percentages divide y by the camera's aspect
    /// times the height, which is the width for a camera that fills the screen, so both axes share one unit.
    /// An unknown coordinate kind, or a world position without a camera, leaves <paramref name="_Pos"/> as it was.
    /// </summary>
    public void GetPos(ref Vector3 _Pos)
    {
        Vector3 touch = TouchPosition();
        switch (m_PositionType)
        {
            case PositionType.SCREEN:
                _Pos = new Vector3(touch.X, touch.Y, 0f);
                break;
            case PositionType.SCREEN_PERCENT:
                _Pos = new Vector3(touch.X / ScreenWidth, touch.Y / (CameraAspect * ScreenHeight), 0f);
                break;
            case PositionType.WORLD:
                if (m_Camera != null)
                {
                    _Pos = m_Camera.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, GetDepth()));
                }

                break;
        }
    }
}
