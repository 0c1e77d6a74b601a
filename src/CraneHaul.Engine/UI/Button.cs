using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// A clickable element. A click is a press and a release on the same button; it fires only when the button
/// and every enclosing canvas group are interactable and block raycasts at the release. While pressed it
/// tints its target graphic and shrinks slightly.
/// </summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; private set; } = new();

    /// <summary>The button's own switch, on top of its groups'.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state (usually its background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>Scale of the button while it is held down.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>True while the pointer that pressed it is held over it.</summary>
    public bool IsPressedLook { get; internal set; }

    /// <summary>Clicks so far, for tests and tools.</summary>
    public int ClickCount { get; private set; }

    /// <summary>
    /// Shown, enabled, interactable, and every enclosing group interactable and blocking raycasts; while the
    /// runtime is paused only a button that runs while paused.
    /// </summary>
    public bool IsClickable =>
        IsActiveAndEnabled
        && Interactable
        && (RunsWhilePaused || Runtime.Current is null || !Runtime.Current.Paused)
        && CanvasGroup.AllInteractable(GameObject)
        && CanvasGroup.AllBlockRaycasts(GameObject);

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressedLook ? PressedTint : NormalTint;

    /// <summary>Clicks the button if it can be clicked now; the key bindings and the pointer both come here.</summary>
    public bool TryClick()
    {
        if (!IsClickable)
        {
            return false;
        }

        ClickCount++;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnShownChanged(bool shown)
    {
        if (!shown)
        {
            IsPressedLook = false;
        }
    }
}
