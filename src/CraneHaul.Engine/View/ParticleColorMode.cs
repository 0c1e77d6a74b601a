namespace CraneHaul.Engine.View;

/// <summary>How a particle's start colour is chosen.</summary>
public enum ParticleColorMode
{
    /// <summary>Every particle starts with <see cref="ParticleColor.Color"/>.</summary>
    Color = 0,

    /// <summary>Each particle starts with a random blend between <see cref="ParticleColor.ColorMin"/> and <see cref="ParticleColor.ColorMax"/>.</summary>
    TwoColors = 1,
}
