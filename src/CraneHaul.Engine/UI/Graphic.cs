using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: an image or a label.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle it fills; null when its object has none.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour as drawn: its own alpha times the enclosing groups', tinted by its button.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color;
            Button? button = GetComponentInParent<Button>();
            if (button is not null && ReferenceEquals(button.TargetGraphic, this))
            {
                c *= button.CurrentTint;
            }

            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlpha(GameObject));
        }
    }
}
