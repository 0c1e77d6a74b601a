using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>A value drawn evenly between <see cref="Min"/> and <see cref="Max"/> (both included); a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value from the engine's own random generator.</summary>
    public float Pick() => Max <= Min ? Min : EngineRandom.Range(Min, Max);
}
