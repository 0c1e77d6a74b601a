using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.View;

namespace CustomPackages;

/// <summary>
/// Base of the touch controllers: listens to the scene's <see cref="InputManager"/> from creation to
/// destruction and turns the pointer into the coordinates of <see cref="m_PositionType"/>.
/// Without a touch source the controller stays silent; without a main camera the world conversions
/// leave their output as it was. Both are reported once when the controller is created.
/// </summary>
public abstract class InputController : Component
{
    public PositionType m_PositionType = PositionType.SCREEN;

    protected InputManager? m_InputManager;
    protected Camera? m_Camera;
    protected Transform? m_CameraTr;

    protected override void OnCreated()
    {
        m_InputManager = InputManager.Instance;
        m_Camera = Camera.Main;
        m_CameraTr = m_Camera != null ? m_Camera.Transform : null;

        if (m_InputManager == null)
        {
            Log.Warning("No touch source in the scene for the touch controller on : " + Name);
            return;
        }

        if (m_Camera == null && m_PositionType == PositionType.WORLD)
        {
            Log.Warning("No main camera for the world positions of the touch controller on : " + Name);
        }

        m_InputManager.OnTouchDown += OnTouchDown;
        m_InputManager.OnTouch += OnTouch;
        m_InputManager.OnTouchUp += OnTouchUp;
    }

    protected override void OnDestroyed()
    {
        if (m_InputManager != null)
        {
            m_InputManager.OnTouchDown -= OnTouchDown;
            m_InputManager.OnTouch -= OnTouch;
            m_InputManager.OnTouchUp -= OnTouchUp;
        }
    }

    public virtual void OnTouchDown()
    {
    }

    public virtual void OnTouch()
    {
    }

    public virtual void OnTouchUp()
    {
    }

    /// <summary>
    /// How far in front of the camera this object lies, along the camera's view axis. A length, so an
    /// object behind the camera gives a positive value too. 0 without a camera.
    /// </summary>
    public float GetDepth()
    {
        if (m_CameraTr == null)
        {
            return 0f;
        }

        return MathF.Abs(Vector3.Dot(Transform.Position - m_CameraTr.Position, m_CameraTr.Forward));
    }

    /// <summary>The current pointer in pixels, read from the touch source (so it freezes while input is off).</summary>
    protected Vector3 TouchPosition()
    {
        if (m_InputManager == null)
        {
            Vector2 p = Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }

        return m_InputManager.touchPosition;
    }

    protected static float ScreenWidth => Input.ScreenWidth;

    protected static float ScreenHeight => Input.ScreenHeight;

    /// <summary>Width over height of the main camera, or of the screen when there is none.</summary>
    protected float CameraAspect => m_Camera != null ? m_Camera.Aspect : ScreenWidth / ScreenHeight;

    /// <summary>A receiver held through its interface: absent when missing or destroyed.</summary>
    protected static bool IsMissing(object? receiver) => receiver == null || (receiver is EngineObject o && o == null);
}
