using System.Numerics;

namespace CraneHaul.Engine.View;

/// <summary>A curve's value at a time in seconds; scalars use x, colours r, g, b, a.</summary>
public readonly record struct AnimatorKey(float Time, Vector4 Value);
