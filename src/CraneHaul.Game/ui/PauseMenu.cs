using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

/// <summary>
/// Esc during a level stops the game's clock and shows a small card with RESUME and QUIT; Esc again or
/// RESUME goes on where it stopped. On the main menu and the result screens Esc is left alone, so it
/// quits the game as it always did. It runs while paused, being the one thing that must.
/// </summary>
public sealed class PauseMenu : SingletonMB<PauseMenu>
{
    public GameObject? m_Card;
    public Button? m_ResumeButton;
    public Button? m_QuitButton;

    private bool m_Paused;

    /// <summary>The card is up and the game's clock stopped by it.</summary>
    public bool IsPaused => m_Paused;

    protected override void OnCreated()
    {
        RunsWhilePaused = true;
        if (m_Card != null)
        {
            m_Card.SetActive(false);
        }

        if (m_ResumeButton != null)
        {
            m_ResumeButton.RunsWhilePaused = true;
            m_ResumeButton.OnClick.AddListener(Resume);
        }

        if (m_QuitButton != null)
        {
            m_QuitButton.RunsWhilePaused = true;
            m_QuitButton.OnClick.AddListener(OnQuitButton);
        }
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (m_Paused)
        {
            Input.State.UseKeyDown(Key.Escape);
            Resume();
        }
        else if (InLevel())
        {
            Input.State.UseKeyDown(Key.Escape);
            Pause();
        }
    }

    public void Pause()
    {
        if (m_Paused || !InLevel())
        {
            return;
        }

        m_Paused = true;
        Time.Paused = true;
        if (m_Card != null)
        {
            m_Card.SetActive(true);
        }
    }

    public void Resume()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Paused = false;
        Time.Paused = false;
        if (m_Card != null)
        {
            m_Card.SetActive(false);
        }
    }

    public void OnQuitButton() => Runtime.Require().QuitRequested = true;

    protected override void OnDestroySpecific()
    {
        // The runtime ends a pause on the next scene load anyway; this covers a menu removed on its own.
        if (m_Paused)
        {
            Time.Paused = false;
        }
    }

    private static bool InLevel()
    {
        FSMManager? fsm = FSMManager.Instance;
        return fsm != null && fsm.CurrentPhase == GamePhase.GAME;
    }
}
