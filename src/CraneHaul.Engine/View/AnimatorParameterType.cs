namespace CraneHaul.Engine.View;

public enum AnimatorParameterType
{
    Bool,
    Float,

    /// <summary>A bool that stays set until a transition consumes it.</summary>
    Trigger,
}
