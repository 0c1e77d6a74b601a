/*
 * Checks SetColor on a particle effect, both on a live effect whose other settings must survive
 * and on a null reference, which must log an error instead of throwing.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;
using CustomPackages;

namespace CraneHaul.Game.Tests.Framework;

public sealed class ParticleColorTests : IDisposable
{
    private readonly SceneStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    [Fact]
    public void SetColor_turns_a_two_colour_start_into_one_colour_and_leaves_the_rest()
    {
        ParticleEffect? effect = null;
        m_Stage.Load("Sparks", _ =>
        {
            effect = new GameObject("sparks").AddComponent<ParticleEffect>();
            // Start from the two-colour mode, so the test shows that the mode changes as well as
            // the colour.
            effect.Main.StartColor = ParticleColor.Between(Color.Red, Color.Blue);
            effect.Main.BurstCount = 7;
            effect.Main.ColorOverLifetimeEnd = Color.Green;
        });

        effect.SetColor(Color.Yellow);

        ParticleColor start = effect!.Main.StartColor;
        Assert.Equal(ParticleColorMode.Color, start.Mode);
        Assert.Equal(Color.Yellow, start.Color);
        // With a single colour, Pick has nothing to choose between and must return exactly that
        // colour.
        Assert.Equal(Color.Yellow, start.Pick());
        Assert.Equal(7, effect.Main.BurstCount);
        Assert.Equal(Color.Green, effect.Main.ColorOverLifetimeEnd);
        Assert.Empty(m_Stage.Log.Entries);
    }

    [Fact]
    public void SetColor_on_a_missing_effect_says_so()
    {
        ParticleEffect? missing = null;
        // SetColor is an extension method, so the call reaches its body even though the reference
        // is null.
        missing.SetColor(Color.Yellow);
        Assert.Equal(new[] { "Can't set the particle colour, the particle effect is null" }, m_Stage.Log.Messages(LogLevel.Error));
    }
}
