using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// A particle effect's start colour setting: one constant colour, or a random blend of two. It is a value:
/// read it, change it, and write it back to the settings.
/// </summary>
public record struct ParticleColor
{
    public ParticleColor(Color color)
    {
        Mode = ParticleColorMode.Color;
        Color = color;
        ColorMin = color;
        ColorMax = color;
    }

    public ParticleColorMode Mode { get; set; }

    /// <summary>The colour of the single-colour mode.</summary>
    public Color Color { get; set; }

    public Color ColorMin { get; set; }

    public Color ColorMax { get; set; }

    public static implicit operator ParticleColor(Color color) => new(color);

    public static ParticleColor Between(Color a, Color b) =>
        new() { Mode = ParticleColorMode.TwoColors, Color = a, ColorMin = a, ColorMax = b };

    /// <summary>A start colour for one new particle.</summary>
    public readonly Color Pick() =>
        Mode == ParticleColorMode.TwoColors ? Color.Lerp(ColorMin, ColorMax, EngineRandom.Value) : Color;
}
