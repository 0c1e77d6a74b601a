using CraneHaul.Engine.UI;

/// <summary>The plate on the truck's cab: shows the number of the level being played.</summary>
public class LevelPlate : CraneHaul.Engine.Core.Component
{
    public Label? m_Text;

    protected override void OnCreated()
    {
        SaveManager? save = SaveManager.Instance;
        if (m_Text != null && save != null)
        {
            m_Text.Text = "LEVEL " + save.GetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
