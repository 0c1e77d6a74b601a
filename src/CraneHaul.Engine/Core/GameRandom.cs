namespace CraneHaul.Engine.Core;

/// <summary>
/// The shared random generator the game's decisions draw from. Seeded, a run is repeatable.
/// Integer ranges exclude their upper bound; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static RandomSource s_Source = new(Environment.TickCount);

    public static void Seed(int seed) => s_Source = new RandomSource(seed);

    /// <summary>A whole number in [min, max); min itself when max is not above it.</summary>
    public static int Range(int min, int max) => s_Source.Range(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => s_Source.Range(min, max);

    /// <summary>A number in [0, 1].</summary>
    public static float Value => s_Source.Range(0f, 1f);
}
