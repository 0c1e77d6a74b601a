/*
 * Checks a particle effect from spawning to removal: the burst and its colours, the direction,
 * size and fading of its particles, and when its object goes away. Two of the tests spawn copies
 * of the template from MakeTemplate and also check that a copy leaves the template untouched; the
 * third sets up an effect directly on an object.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.View;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Twelve particles in one burst, each living 0.3 to 0.5 s, with a start colour between white
    /// and grey.
    /// </summary>
    private static GameObject MakeTemplate()
    {
        GameObject template = GameObject.CreateTemplate("Dust");
        ParticleEffect fx = template.AddComponent<ParticleEffect>();
        fx.Main.BurstCount = 12;
        fx.Main.StartLifetime = new FloatRange(0.3f, 0.5f);
        fx.Main.StartColor = ParticleColor.Between(Color.White, Color.Gray);
        return template;
    }

    [Fact]
    public void ASpawnedCopysStartColourColoursItsParticlesAndLeavesTheTemplateAlone()
    {
        using var world = new TestWorld();
        GameObject template = MakeTemplate();

        GameObject copy = Objects.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        ParticleEffect fx = copy.GetComponent<ParticleEffect>()!;
        ParticleColor start = fx.Main.StartColor;
        start.Mode = ParticleColorMode.Color;
        start.Color = Color.Red;
        // The colour is replaced before the first frame, which is when the burst comes out, so all
        // twelve particles must carry it.
        fx.Main.StartColor = start;
        world.Step();

        Assert.Equal(12, fx.ParticleCount);
        foreach (Particle p in fx.Particles)
        {
            Assert.Equal(Color.Red, p.StartColor);
        }

        ParticleSettings original = template.GetComponent<ParticleEffect>()!.Main;
        // The copy needs a settings object of its own, or the red set above would show up in the
        // template.
        Assert.NotSame(original, fx.Main);
        Assert.Equal(ParticleColorMode.TwoColors, original.StartColor.Mode);
        Assert.Equal(Color.White, original.StartColor.ColorMin);
        Assert.Equal(0, template.GetComponent<ParticleEffect>()!.ParticleCount);
    }

    [Fact]
    public void AnEffectRemovesItsObjectOnceItsLastParticleHasDied()
    {
        using var world = new TestWorld();
        GameObject template = MakeTemplate();
        GameObject copy = Objects.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ParticleEffect fx = copy.GetComponent<ParticleEffect>()!;

        world.Step();
        Assert.True(fx.IsAlive);
        // Duration 1 s of emission, particles living at most 0.5 s after the burst.
        Assert.True(world.Host.StepUntil(() => copy == null, 120));
        // The burst is dead after 0.5 s at the latest, so this shows that the object waits for the
        // full second of emission.
        Assert.True(world.Runtime.GameTime >= 1f);
        // For engine objects, comparing with null also tells whether they were destroyed, so this
        // says the template is still there.
        Assert.True(template.GetComponent<ParticleEffect>() != null);

        // A second copy of the same template starts fresh.
        GameObject again = Objects.Spawn(template, Vector3.Zero, Quaternion.Identity);
        world.Step();
        Assert.Equal(12, again.GetComponent<ParticleEffect>()!.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyIntoTheConeFallAndChangeOverTheirLives()
    {
        using var world = new TestWorld();
        GameObject go = new("Sparks");
        // The object is tipped on its side so that a cone around the object's own up axis can be
        // told from one around the world's.
        go.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        ParticleEffect fx = go.AddComponent<ParticleEffect>();
        fx.Main.BurstCount = 50;
        fx.Main.SpreadAngle = 10f;
        fx.Main.StartSpeed = 5f;
        // Gravity would bend the velocities out of the cone before they are measured.
        fx.Main.GravityModifier = 0f;
        fx.Main.StartLifetime = 1f;
        fx.Main.StartSize = 1f;
        fx.Main.SizeOverLifetimeEnd = 0f;
        fx.Main.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        fx.Main.RemoveWhenDone = false;
        // This brings the particles to about half of their one-second life, so size and alpha,
        // both running from 1 to 0, should read near 0.5.
        world.Step(31);

        Vector3 up = go.Transform.Up;
        Assert.Equal(50, fx.ParticleCount);
        foreach (Particle p in fx.Particles)
        {
            Assert.True(MathX.Angle(up, p.Velocity) <= 10.01f, "velocity outside the cone: " + p.Velocity);
            fx.Evaluate(p, out float size, out Color color);
            Assert.InRange(size, 0.4f, 0.6f);
            Assert.InRange(color.A, 0.4f, 0.6f);
        }

        // Forty more frames take them past the end of their life.
        world.Step(40);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(go != null, "an effect told not to remove itself keeps its object");
    }
}
