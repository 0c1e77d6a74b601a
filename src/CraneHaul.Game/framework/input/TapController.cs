using System.Numerics;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// Hands the <see cref="ITapController"/> on its object the point of every press as it begins; there is
/// no test of distance or duration.
/// </summary>
public sealed class TapController : InputController
{
    private ITapController? m_TapController;
    private Vector3 m_PosBuffer;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_TapController = GetComponent<ITapController>();
        if (m_TapController == null)
        {
            Log.Warning("No tap receiver beside the tap controller on : " + Name);
        }

        m_PosBuffer = Vector3.Zero;
    }

    /// <summary>Screen percentages divide x by the width and y by the height.</summary>
    public override void OnTouchDown()
    {
        base.OnTouchDown();
        Vector3 touch = TouchPosition();
        Vector3 tap;
        switch (m_PositionType)
        {
            case PositionType.SCREEN:
                m_PosBuffer = new Vector3(touch.X, touch.Y, 0f);
                tap = m_PosBuffer;
                break;
            case PositionType.SCREEN_PERCENT:
                m_PosBuffer = new Vector3(touch.X / ScreenWidth, touch.Y / ScreenHeight, 0f);
                tap = m_PosBuffer;
                break;
            case PositionType.WORLD:
                if (m_Camera == null)
                {
                    return;
                }

                m_PosBuffer = new Vector3(touch.X, touch.Y, GetDepth());
                tap = m_Camera.ScreenToWorldPoint(m_PosBuffer);
                break;
            default:
                return;
        }

        if (!IsMissing(m_TapController))
        {
            m_TapController!.OnTap(tap);
        }
    }
}
