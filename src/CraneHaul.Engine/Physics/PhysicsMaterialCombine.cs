namespace CraneHaul.Engine.Physics;

/// <summary>How the values of the two materials of a contact pair are combined; the higher-ranked rule of the two wins.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
