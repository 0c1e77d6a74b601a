/*
 * Derives the stage afresh on each call, from the phase first and, only during GAME, from the
 * manager's state, timer and truck.
 */
namespace CraneHaul.Bench;

/// <summary>Reads from the game's own state which part of the attempt is under way.</summary>
internal static class LevelStages
{
    public static LevelStage Current()
    {
        FSMManager? fsm = FSMManager.Instance;
        if (fsm == null || fsm.CurrentPhase == GamePhase.MAIN_MENU)
        {
            return LevelStage.Menu;
        }

        // SUCCESS and FAILURE land here, whatever state the manager is in.
        if (fsm.CurrentPhase != GamePhase.GAME)
        {
            return LevelStage.Results;
        }

        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            return LevelStage.Loading;
        }

        switch (manager.State)
        {
            case 0:
                // State 0 spans two stages: a timer at 0.5 gives Wait, at 0 Loading.
                return manager.m_TimerTransition > 0f ? LevelStage.Wait : LevelStage.Loading;
            case 1:
                TruckBehavior? truck = manager.m_TruckBehavior;
                // A missing truck counts as Swing.
                return truck != null && truck.m_IsPlaying ? LevelStage.Drive : LevelStage.Swing;
            default:
                return LevelStage.Results;
        }
    }
}
