using System.Numerics;
using CraneHaul.Engine.UI;

namespace CraneHaul.Autoplay;

/// <summary>
/// The pilot's decisions, one per frame, from what the eyes saw: press PLAY on the menu, work the crane
/// while loading, drive, and press CONTINUE or RETRY on the result. Waits are measured in game time
/// against what the scene shows, never in frames.
/// </summary>
internal sealed class PilotBrain
{
    /// <summary>A tap that changed nothing is tried again after this long.</summary>
    public const float TapRetry = 0.4f;

    private readonly PilotEyes m_Eyes;
    private readonly PilotHand m_Hand;
    private readonly Action<string>? m_Report;
    private float m_LastTap = float.NegativeInfinity;

    public PilotBrain(PilotEyes eyes, PilotHand hand, Action<string>? report)
    {
        m_Eyes = eyes;
        m_Hand = hand;
        m_Report = report;
    }

    /// <summary>A crane pose to go to and hold while loading (tests and tools set it).</summary>
    public CraneGoal? Goal { get; set; }

    /// <summary>The crane stands at the goal, as last seen.</summary>
    public bool AtGoal { get; private set; }

    public void Think()
    {
        if (m_Eyes.SceneChanged)
        {
            m_LastTap = float.NegativeInfinity;
            AtGoal = false;
        }

        if (!m_Eyes.HasPhase)
        {
            m_Hand.Lift();
            return;
        }

        switch (m_Eyes.Phase)
        {
            case GamePhase.MAIN_MENU:
                TapWhenReady(m_Eyes.Play);
                break;
            case GamePhase.GAME:
                Load();
                break;
            case GamePhase.SUCCESS:
                TapWhenReady(m_Eyes.Continue);
                break;
            case GamePhase.FAILURE:
                TapWhenReady(m_Eyes.Retry);
                break;
            default:
                m_Hand.Lift();
                break;
        }
    }

    private void Load()
    {
        RigComponent_Movable? crane = m_Eyes.Crane;
        if (Goal is not CraneGoal goal || crane == null)
        {
            m_Hand.Lift();
            return;
        }

        Vector2 push = CraneSteer.Push(crane.m_PathProgress, crane.Transform.Position.Y, goal.Track, goal.Height);
        AtGoal = push == Vector2.Zero;
        Drag(push);
    }

    /// <summary>Holds the joystick pushed by <paramref name="push"/>; a press always starts at its rest place.</summary>
    private void Drag(Vector2 push)
    {
        if (!m_Hand.IsHeld)
        {
            push = Vector2.Zero;
        }

        if (m_Eyes.JoystickPoint(push, out Vector2 at))
        {
            m_Hand.Hold(at);
        }
        else
        {
            m_Hand.Lift();
        }
    }

    private void TapWhenReady(Button? button)
    {
        if (m_Hand.IsHeld)
        {
            m_Hand.Lift();
            return;
        }

        if (m_Eyes.Now - m_LastTap >= TapRetry && PilotEyes.CanTap(button, out Vector2 centre))
        {
            m_Hand.Tap(centre);
            m_LastTap = m_Eyes.Now;
            return;
        }

        m_Hand.Lift();
    }
}
