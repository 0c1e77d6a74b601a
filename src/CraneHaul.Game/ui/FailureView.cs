/*
 * Adds a level number to the base view's fade-in, and its button handler loads the game scene
 * again.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>The lost-level screen with its retry button.</summary>
public sealed class FailureView : View<FailureView>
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

    public void OnContinueButton() => Scenes.Load("Game");
}
