using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>The GRAB/DROP button with its label, its image and the image's three tints.</summary>
public sealed class ButtonGrab
{
    public Button? m_GrabButton;
    public Label? m_GrabText;
    public Image? m_GrabImage;
    public Color m_DeactivatedColor = Color.FromBytes(150, 150, 156);
    public Color m_AvailableGrabColor = Color.FromBytes(70, 200, 90);
    public Color m_DropColor = Color.FromBytes(250, 150, 40);
}
