namespace CraneHaul.Engine.Core;

/// <summary>A seedable generator with the engine's range rules.</summary>
public sealed class RandomSource
{
    private readonly Random m_Random;

    public RandomSource(int seed) => m_Random = new Random(seed);

    public int Range(int min, int max) => max <= min ? min : m_Random.Next(min, max);

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // 2^24 + 1 evenly spaced values, so both ends can come up.
        const int steps = 1 << 24;
        float t = m_Random.Next(0, steps + 1) / (float)steps;
        return Math.Clamp(min + (max - min) * t, min, max);
    }
}
