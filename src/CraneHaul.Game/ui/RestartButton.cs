using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

/// <summary>
/// Gives the attempt up while the truck is being loaded, for a block the crane can never reach: the level
/// is announced lost (its fail event goes out, the stored level stays) and the game scene loads again at
/// once, so the failure screen never shows. One press of the button in the counter's bar, or R held for
/// half a second.
/// </summary>
public sealed class RestartButton : SingletonMB<RestartButton>
{
    /// <summary>How long R must be held: long enough that a stray tap loses nothing.</summary>
    public const float c_HoldDuration = 0.5f;

    public const string c_SceneName = "Game";

    public Button? m_Button;
    public float m_HoldTime;

    private bool m_GivenUp;

    /// <summary>Loading is under way and the attempt has not been given up yet.</summary>
    public bool CanGiveUp
    {
        get
        {
            FSMManager? fsm = FSMManager.Instance;
            GameManager? manager = GameManager.Instance;
            return !m_GivenUp && fsm != null && fsm.CurrentPhase == GamePhase.GAME
                && manager != null && manager.m_IsPlaying && manager.IsLoading;
        }
    }

    protected override void OnCreated()
    {
        if (m_Button != null)
        {
            m_Button.OnClick.AddListener(GiveUp);
        }
    }

    protected override void OnFrame()
    {
        if (!Input.GetKey(Key.R) || !CanGiveUp)
        {
            m_HoldTime = 0f;
            return;
        }

        m_HoldTime += Time.DeltaTime;
        if (m_HoldTime >= c_HoldDuration)
        {
            GiveUp();
        }
    }

    /// <summary>Ends the attempt as lost and reloads the game scene at the end of this frame.</summary>
    public void GiveUp()
    {
        if (!CanGiveUp)
        {
            return;
        }

        m_GivenUp = true;
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        Scenes.Load(c_SceneName);
    }
}
