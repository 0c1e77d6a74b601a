using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;

namespace CraneHaul.Engine.UI;

/// <summary>
/// Lets a key (and optionally the gamepad's A button) press the button on the same object, through the
/// same click path as the pointer: a hidden, fading or non-interactable button ignores it.
/// </summary>
public sealed class ButtonHotkey : Component
{
    public Key Key { get; set; } = Key.Enter;

    /// <summary>A second key with the same effect (None for none).</summary>
    public Key AlternateKey { get; set; } = Key.None;

    public bool GamepadA { get; set; } = true;

    /// <summary>Only a button that can be seen takes the key: some of its alpha must show.</summary>
    public bool RequireVisible { get; set; } = true;

    internal bool WasPressedThisFrame(InputState input) =>
        (Key != Key.None && input.GetKeyDown(Key))
        || (AlternateKey != Key.None && input.GetKeyDown(AlternateKey))
        || (GamepadA && input.GamepadAPressed);

    internal bool IsVisible => !RequireVisible || CanvasGroup.EffectiveAlpha(GameObject) > 0.001f;
}
