namespace CraneHaul.Engine.Core;

/// <summary>
/// The engine's own randomness (particles, jitter). Kept apart from <see cref="GameRandom"/> so that a
/// seeded run takes the same game decisions with or without a window.
/// </summary>
public static class EngineRandom
{
    private static RandomSource s_Source = new(12345);

    public static void Seed(int seed) => s_Source = new RandomSource(seed);

    public static int Range(int min, int max) => s_Source.Range(min, max);

    public static float Range(float min, float max) => s_Source.Range(min, max);

    public static float Value => s_Source.Range(0f, 1f);
}
