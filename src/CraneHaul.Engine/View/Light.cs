using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// The scene's sun: a directional light shining along its object's forward axis, with the ambient light
/// that fills what it does not reach (a sky colour from above, a ground colour from below) and the shadows
/// it casts, which mark where a hanging object will land.
/// </summary>
public sealed class Light : Component
{
    private float m_ShadowStrength = 0.6f;
    private float m_ShadowDistance = 70f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.50f, 0.56f, 0.66f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.33f, 0.30f);

    public bool Shadows { get; set; } = true;

    /// <summary>How much of the direct light a shadow takes away, 0..1.</summary>
    public float ShadowStrength
    {
        get => m_ShadowStrength;
        set => m_ShadowStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_ShadowStrength;
    }

    /// <summary>Shadows are drawn up to about this far from the camera's view.</summary>
    public float ShadowDistance
    {
        get => m_ShadowDistance;
        set => m_ShadowDistance = float.IsFinite(value) ? Math.Clamp(value, 5f, 1000f) : m_ShadowDistance;
    }

    /// <summary>The direction the light travels, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first shown, enabled light of the loaded scenes, in creation order.</summary>
    public static Light? Main
    {
        get
        {
            List<Light> all = ViewRegistry.Lights;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsActiveAndEnabled)
                {
                    return all[i];
                }
            }

            return null;
        }
    }

    protected internal override void OnCreated() => ViewRegistry.Add(this);

    protected internal override void OnDestroyed() => ViewRegistry.Remove(this);
}
