using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>
/// Base of the full-screen panels: a canvas group that fades in when shown and out when hidden, takes
/// input only once fully shown, and announces its changes through class-wide events of its own type.
/// </summary>
public abstract class View<T> : SingletonMB<T>
    where T : View<T>
{
    public delegate void StateEvent();

    public static event StateEvent? OnShow;

    public static event StateEvent? OnHide;

    public static event StateEvent? OnTransitionFinished;

    public float m_FadeInDuration = 0.3f;
    public float m_FadeOutDuration = 0.3f;
    public CanvasGroup? m_Group;
    public bool m_Visible;
    public float m_StartTime;
    public float m_Duration;
    public bool m_InTransition;

    protected override void OnCreated() => Init();

    /// <summary>Hidden at once, without a fade.</summary>
    protected virtual void Init()
    {
        m_Visible = false;
        if (m_Group != null)
        {
            m_Group.Alpha = 0f;
            m_Group.Interactable = false;
            m_Group.BlocksRaycasts = false;
        }
    }

    /// <summary>Fades in from alpha 0, even when already shown.</summary>
    public virtual void Show()
    {
        Transition(true);
        OnShow?.Invoke();
    }

    /// <summary>Fades out when visible; announces the hide every time.</summary>
    public virtual void Hide()
    {
        if (m_Visible)
        {
            Transition(false);
        }

        OnHide?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!m_InTransition)
        {
            return;
        }

        float t = (Time.GameTime - m_StartTime) / m_Duration;
        if (t < 1f)
        {
            if (m_Group != null)
            {
                m_Group.Alpha = m_Visible ? t : 1f - t;
            }

            return;
        }

        // Also reached when t is not a number (a zero duration started this frame).
        m_InTransition = false;
        if (m_Group != null)
        {
            m_Group.Alpha = m_Visible ? 1f : 0f;
            m_Group.Interactable = m_Visible;
            m_Group.BlocksRaycasts = m_Visible;
        }

        OnTransitionFinished?.Invoke();
    }

    private void Transition(bool _Visible)
    {
        m_Visible = _Visible;
        m_StartTime = Time.GameTime;
        m_InTransition = true;
        m_Duration = _Visible ? m_FadeInDuration : m_FadeOutDuration;
        // No input for the whole fade, so a fading button cannot be pressed.
        if (m_Group != null)
        {
            m_Group.Interactable = false;
            m_Group.BlocksRaycasts = false;
        }
    }
}
