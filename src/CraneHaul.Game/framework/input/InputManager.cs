using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

namespace CustomPackages;

/// <summary>
/// The touch source: samples the primary pointer once a frame and raises down, held and up events for
/// presses that begin outside the UI. A press that begins over a UI element is ignored as a whole.
/// </summary>
public class InputManager : SingletonMB<InputManager>
{
    public delegate void OnTouchType();

    public event OnTouchType? OnTouchDown;
    public event OnTouchType? OnTouch;
    public event OnTouchType? OnTouchUp;

    private bool m_InputEnabled = true;
    private bool m_IsTouching;
    private Vector3 m_TouchPosition;

    private readonly List<Graphic> m_UiHits = new();

    /// <summary>
    /// The pointer in pixels (z is 0). Reading samples the pointer while input is enabled; while it is
    /// disabled the last sample is returned unchanged.
    /// </summary>
    public Vector3 touchPosition
    {
        get
        {
            if (m_InputEnabled)
            {
                Vector2 p = Input.PointerPosition;
                m_TouchPosition = new Vector3(p.X, p.Y, 0f);
            }

            return m_TouchPosition;
        }
        set => m_TouchPosition = value;
    }

    public void EnableInputs(bool _Enabled)
    {
        m_InputEnabled = _Enabled;
    }

    protected override void OnFrame()
    {
        if (!m_InputEnabled)
        {
            return;
        }

        if (Input.PointerPressed)
        {
            TriggerTouchDown();
        }

        if (!m_IsTouching)
        {
            return;
        }

        if (Input.PointerReleased)
        {
            TriggerTouchUp();
            return;
        }

        if (Input.PointerHeld)
        {
            TriggerTouch();
        }
    }

    public void TriggerTouchDown()
    {
        if (IsPointerOverUIObject())
        {
            return;
        }

        m_IsTouching = true;
        OnTouchDown?.Invoke();
    }

    public void TriggerTouch()
    {
        OnTouch?.Invoke();
    }

    public void TriggerTouchUp()
    {
        m_IsTouching = false;
        OnTouchUp?.Invoke();
    }

    /// <summary>Whether the UI raycast finds any element under the pointer (false without a UI system).</summary>
    public bool IsPointerOverUIObject()
    {
        Ui.Raycast(Input.PointerPosition, m_UiHits);
        bool over = m_UiHits.Count > 0;
        m_UiHits.Clear();
        return over;
    }
}
