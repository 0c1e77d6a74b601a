/*
 * Separates label commands from boxes, which Overlay records with null text.
 */
namespace CraneHaul.Engine.UI;

public enum OverlayCommandKind
{
    Box,
    Label,
}
