using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: alphas multiply down nested groups; a non-interactable group stops its
/// buttons from clicking; a group that does not block raycasts lets the pointer through to what lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_Alpha = 1f;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of every enclosing group's alpha (1 without groups).</summary>
    public static float EffectiveAlpha(GameObject o)
    {
        float a = 1f;
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                a *= g.m_Alpha;
            }
        }

        return a;
    }

    /// <summary>True when every enclosing group is interactable.</summary>
    public static bool AllInteractable(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when every enclosing group blocks raycasts.</summary>
    public static bool AllBlockRaycasts(GameObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksRaycasts)
            {
                return false;
            }
        }

        return true;
    }
}
