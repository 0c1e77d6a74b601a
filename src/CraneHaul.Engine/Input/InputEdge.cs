using System.Numerics;

namespace CraneHaul.Engine.Input;

/// <summary>One press or release: of a key, or of the pointer (<see cref="Key.None"/>) at a position.</summary>
internal readonly record struct InputEdge(Key Key, bool Down, Vector2 Position);
