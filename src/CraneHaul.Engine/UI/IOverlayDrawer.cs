namespace CraneHaul.Engine.UI;

/// <summary>A component that draws on the immediate-mode overlay, called at least once a frame after the canvases.</summary>
public interface IOverlayDrawer
{
    void OnOverlay(Overlay overlay);
}
