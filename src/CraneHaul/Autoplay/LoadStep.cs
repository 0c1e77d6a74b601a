namespace CraneHaul.Autoplay;

/// <summary>Where the pilot is in loading one block.</summary>
internal enum LoadStep
{
    Choose,
    Approach,
    Descend,
    Grab,
    Lift,
    Carry,
    Lower,
    Drop,
    Settle,
    GiveUp,
}
