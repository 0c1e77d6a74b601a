using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>
/// The main menu card's hint line: the chosen level record's own hint when it has one, else the card's
/// default line. Read once the level manager has chosen the record (every component exists by then).
/// </summary>
public sealed class LevelHint : Component
{
    public Label? m_Label;

    protected override void OnFirstFrame()
    {
        GameManager? manager = GameManager.Instance;
        if (m_Label == null || manager == null)
        {
            return;
        }

        int index = manager.LevelIndex;
        IReadOnlyList<LevelRecord> levels = LevelLibrary.Levels;
        if (index >= 0 && index < levels.Count && levels[index].m_Hint != null)
        {
            m_Label.Text = levels[index].m_Hint!;
        }
    }
}
