using CraneHaul.Engine.UI;

/// <summary>The main menu: the level number and the play button.</summary>
public sealed class MainMenuView : View<MainMenuView>
{
    public Label? m_LevelText;

    public void Show(int _Level)
    {
        Show();
        if (m_LevelText != null)
        {
            m_LevelText.Text = "LEVEL " + _Level;
        }
    }

    public void OnPlayButton()
    {
        FSMManager? fsm = FSMManager.Instance;
        if (fsm != null)
        {
            fsm.ChangePhase(GamePhase.GAME);
        }
    }
}
