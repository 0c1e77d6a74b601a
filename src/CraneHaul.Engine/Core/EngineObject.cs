namespace CraneHaul.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed one equals null through <c>==</c>, <c>!=</c> and the
/// bool conversion, so fields that still hold it read as empty; test engine references that way, never
/// with <c>is null</c> or <c>?.</c>.
/// </summary>
public abstract class EngineObject
{
    internal bool m_Destroyed;

    /// <summary>True from the moment a destroy was asked for.</summary>
    public bool IsDestroyed => m_Destroyed;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = IsAbsent(a);
        bool bNull = IsAbsent(b);
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => !IsAbsent(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    private static bool IsAbsent(EngineObject? o) => o is null || o.m_Destroyed;
}
