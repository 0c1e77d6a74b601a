using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Autoplay;

/// <summary>
/// What the pilot sees: the scene's pieces it plays with, found once per scene load and re-found when one
/// goes away. It only reads: positions, flags and counts the game keeps, never a call that changes them.
/// </summary>
internal sealed class PilotEyes
{
    private Scene? m_Scene;
    private FSMManager? m_Fsm;
    private MainMenuView? m_Menu;
    private SuccessView? m_Success;
    private FailureView? m_Failure;
    private Button? m_Play;
    private Button? m_Continue;
    private Button? m_Retry;
    private VisualJoystick? m_Joystick;
    private RectTransform? m_JoystickRect;
    private RigComponent_Movable? m_Crane;

    /// <summary>A new scene load was seen this frame.</summary>
    public bool SceneChanged { get; private set; }

    /// <summary>Game time as the last frame left it.</summary>
    public float Now { get; private set; }

    public bool HasPhase => m_Fsm != null;

    public GamePhase Phase => m_Fsm != null ? m_Fsm.CurrentPhase : GamePhase.MAIN_MENU;

    public Button? Play => m_Play;

    public Button? Continue => m_Continue;

    public Button? Retry => m_Retry;

    /// <summary>The crane's base while it is shown.</summary>
    public RigComponent_Movable? Crane => m_Crane != null && m_Crane.GameObject.ActiveInHierarchy ? m_Crane : null;

    /// <summary>The joystick while it takes presses (shown).</summary>
    public VisualJoystick? Joystick => m_Joystick != null && m_Joystick.GameObject.ActiveInHierarchy ? m_Joystick : null;

    public void Look()
    {
        Runtime? runtime = Runtime.Current;
        Scene? scene = runtime?.ActiveScene;
        Now = runtime != null ? runtime.GameTime : 0f;
        SceneChanged = !ReferenceEquals(scene, m_Scene);
        if (SceneChanged)
        {
            m_Scene = scene;
            Forget();
        }

        if (m_Fsm == null)
        {
            m_Fsm = Objects.FindFirst<FSMManager>();
        }

        if (m_Menu == null)
        {
            m_Menu = Objects.FindFirst<MainMenuView>();
            m_Play = m_Menu != null ? m_Menu.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Success == null)
        {
            m_Success = Objects.FindFirst<SuccessView>();
            m_Continue = m_Success != null ? m_Success.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Failure == null)
        {
            m_Failure = Objects.FindFirst<FailureView>();
            m_Retry = m_Failure != null ? m_Failure.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Crane == null)
        {
            m_Crane = Objects.FindFirst<RigComponent_Movable>();
        }

        if (m_Joystick == null)
        {
            m_Joystick = Objects.FindFirst<VisualJoystick>();
            m_JoystickRect = m_Joystick != null ? m_Joystick.GetComponent<RectTransform>() : null;
        }
    }

    /// <summary>Whether a press at the button's centre would click it now: clickable and on top there.</summary>
    public static bool CanTap(Button? button, out Vector2 centre)
    {
        centre = Vector2.Zero;
        if (button == null || !button.IsClickable)
        {
            return false;
        }

        RectTransform? rect = button.GetComponent<RectTransform>();
        UiSystem? ui = Ui.System;
        if (rect == null || ui == null)
        {
            return false;
        }

        centre = rect.ScreenRect.Center;
        return ReferenceEquals(ui.ButtonAt(centre), button);
    }

    /// <summary>
    /// The screen point of a push on the joystick: its rest place plus <paramref name="stick"/> (length at
    /// most 1) times its reach, in the joystick's own canvas units.
    /// </summary>
    public bool JoystickPoint(Vector2 stick, out Vector2 screen)
    {
        screen = Vector2.Zero;
        VisualJoystick? joystick = Joystick;
        if (joystick == null || m_JoystickRect == null || joystick.m_ContainerTr == null)
        {
            return false;
        }

        // The container rests where the scene put it whenever no finger is down.
        Vector2 local = GameSceneCrane.JoystickRest + stick * joystick.m_Amplitude;
        screen = Vector2.Transform(local, m_JoystickRect.LocalToScreen);
        return true;
    }

    private void Forget()
    {
        m_Fsm = null;
        m_Menu = null;
        m_Success = null;
        m_Failure = null;
        m_Play = null;
        m_Continue = null;
        m_Retry = null;
        m_Joystick = null;
        m_JoystickRect = null;
        m_Crane = null;
    }
}
