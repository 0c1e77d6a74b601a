/*
 * Turns phase announcements from the phase machine into Show and Hide calls on the view
 * singletons. Only the phase being entered decides what happens; the old one is ignored. Views are
 * looked up at the moment of the change, and a missing one is skipped.
 */
using CraneHaul.Engine.Core;

/// <summary>Shows and hides the phase views as the game phase changes.</summary>
public sealed class UIBinding : Component
{
    protected override void OnCreated() => FSMManager.onGamePhaseChanged += OnGamePhaseChanged;

    /// <summary>
    /// The event is static, so a handler left on it would keep this component reachable and still
    /// be called after its destruction.
    /// </summary>
    protected override void OnDestroyed() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.MAIN_MENU:
                MainMenuView? menu = MainMenuView.Instance;
                SaveManager? save = SaveManager.Instance;
                if (menu != null)
                {
                    menu.Show(save != null ? save.GetLevel() : 1);
                }

                break;
            case GamePhase.GAME:
                if (MainMenuView.Instance != null)
                {
                    MainMenuView.Instance.Hide();
                }

                if (ProgressionView.Instance != null)
                {
                    ProgressionView.Instance.Show();
                }

                break;
            case GamePhase.SUCCESS:
                if (ProgressionView.Instance != null)
                {
                    ProgressionView.Instance.Hide();
                }

                if (SuccessView.Instance != null)
                {
                    // Showing this view also advances the stored level when its label and the save
                    // manager exist, so a second call would advance it again.
                    SuccessView.Instance.Show();
                }

                break;
            case GamePhase.FAILURE:
                if (ProgressionView.Instance != null)
                {
                    ProgressionView.Instance.Hide();
                }

                if (FailureView.Instance != null)
                {
                    FailureView.Instance.Show();
                }

                break;
        }
    }
}
