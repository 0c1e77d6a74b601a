using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>The won-level screen; showing it with its label set names the level and advances the stored one.</summary>
public sealed class SuccessView : View<SuccessView>
{
    public Label? m_LevelText;

    public override void Show()
    {
        base.Show();
        if (m_LevelText == null)
        {
            return;
        }

        SaveManager? save = SaveManager.Instance;
        int n = save != null ? save.GetLevel() : 1;
        m_LevelText.Text = "LEVEL " + n + "\n COMPLETED";
        if (save != null)
        {
            save.LevelUp();
        }
    }

    public void OnContinueButton() => Scenes.Load("Game");
}
