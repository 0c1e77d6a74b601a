/// <summary>Tracks whether a level is being played and advances the stored level on a win.</summary>
public sealed class Player : SingletonMB<Player>
{
    public bool m_IsPlaying;

    protected override void OnCreated()
    {
        _ = FSMManager.Instance;
        FSMManager.onGamePhaseChanged += OnGamePhaseChanged;
    }

    // Replaces the base destroy hook: leaving the phase event is all this component needs.
    protected override void OnDestroyed() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.GAME:
                m_IsPlaying = true;
                break;
            case GamePhase.SUCCESS:
                m_IsPlaying = false;
                SaveManager? save = SaveManager.Instance;
                if (save != null)
                {
                    save.LevelUp();
                }

                break;
            case GamePhase.MAIN_MENU:
            case GamePhase.FAILURE:
                m_IsPlaying = false;
                break;
        }
    }
}
