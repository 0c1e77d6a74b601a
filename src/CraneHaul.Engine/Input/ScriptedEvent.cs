using System.Numerics;

namespace CraneHaul.Engine.Input;

/// <summary>One queued call of a <see cref="ScriptedInput"/>: a pointer point, a key, or a pad value.</summary>
internal readonly record struct ScriptedEvent(ScriptedEventKind Kind, Vector2 Point, Key Key = Key.None, float Value = 0f);
