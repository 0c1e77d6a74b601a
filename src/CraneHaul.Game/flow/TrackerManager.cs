/*
 * Subscribes to the game's phase changes for the component's lifetime and turns GAME, SUCCESS and
 * FAILURE into progression events, ignoring other phases.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Services;

/// <summary>Reports each level attempt to analytics: start, complete or fail, named after the level.</summary>
public sealed class TrackerManager : Component
{
    public SaveManager? m_SaveManager;
    public int m_LevelIndex;

    protected override void OnCreated()
    {
        m_SaveManager = SaveManager.Instance;
        // Read once here, so the success event keeps the played level's number even if Player's
        // handler has already stored the next one.
        m_LevelIndex = m_SaveManager != null ? m_SaveManager.GetLevel() : 1;
        FSMManager.onGamePhaseChanged += OnGamePhaseChanged;
    }

    /// <summary>
    /// The event is static, so without this it would keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroyed() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.GAME:
                Analytics.SendProgression(1, "Level_" + m_LevelIndex);
                break;
            case GamePhase.SUCCESS:
                Analytics.SendProgression(2, "Level_" + m_LevelIndex);
                break;
            case GamePhase.FAILURE:
                Analytics.SendProgression(3, "Level_" + m_LevelIndex);
                break;
        }
    }
}
