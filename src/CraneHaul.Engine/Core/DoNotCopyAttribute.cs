namespace CraneHaul.Engine.Core;

/// <summary>
/// A field a spawned copy does not take from its template: it keeps the value its constructor gave it
/// (engine-side handles, caches, per-instance runtime state).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DoNotCopyAttribute : Attribute
{
}
