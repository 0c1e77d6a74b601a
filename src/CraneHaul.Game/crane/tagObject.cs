using CraneHaul.Engine.Core;

/// <summary>Names the shape of a cargo block, so a placement aid can light the matching outline.</summary>
public class tagObject : Component
{
    public enum ObjectShape
    {
        Square = 0,
        Small_L = 1,
    }

    public ObjectShape m_ShapeSelf;

    protected override void OnFirstFrame()
    {
        // Only the tutorial level shows the outlines; the shape stays readable all the same.
        if (TutoView.Instance == null)
        {
            Enabled = false;
        }
    }
}
