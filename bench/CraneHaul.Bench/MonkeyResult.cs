namespace CraneHaul.Bench;

/// <summary>What one or more monkey runs saw.</summary>
public sealed class MonkeyResult
{
    public int Frames { get; set; }

    public int Seeds { get; set; }

    /// <summary>Exceptions thrown out of a hook (logged by the runtime) or out of the frame itself.</summary>
    public int Exceptions { get; set; }

    /// <summary>Frames in which some object's world pose was not a finite number.</summary>
    public int NonFinite { get; set; }

    /// <summary>Errors logged that the game does not name as its own misconfiguration reports.</summary>
    public int Errors { get; set; }

    /// <summary>Errors the game logs by design (a misconfigured scene): counted, not failures.</summary>
    public int NamedErrors { get; set; }

    public int Warnings { get; set; }

    /// <summary>Attempts that reached a won or lost result.</summary>
    public int Results { get; set; }

    /// <summary>Results the monkey announced itself, for attempts that ran too long.</summary>
    public int ForcedResults { get; set; }

    /// <summary>Results after which the game came back to a fresh menu.</summary>
    public int BackToMenu { get; set; }

    /// <summary>Results after which the game stayed away from the menu for too long.</summary>
    public int Stuck { get; set; }

    /// <summary>Scene loads seen (each continue reloads the game scene).</summary>
    public int Loads { get; set; }

    /// <summary>One bit per game phase that was current at some frame.</summary>
    public int PhasesSeen { get; set; }

    /// <summary>The first problem seen, for the report.</summary>
    public string? FirstProblem { get; set; }

    public bool Clean => Exceptions == 0 && NonFinite == 0 && Errors == 0 && Stuck == 0;

    public void Add(MonkeyResult other)
    {
        Frames += other.Frames;
        Seeds += other.Seeds;
        Exceptions += other.Exceptions;
        NonFinite += other.NonFinite;
        Errors += other.Errors;
        NamedErrors += other.NamedErrors;
        Warnings += other.Warnings;
        Results += other.Results;
        ForcedResults += other.ForcedResults;
        BackToMenu += other.BackToMenu;
        Stuck += other.Stuck;
        Loads += other.Loads;
        PhasesSeen |= other.PhasesSeen;
        FirstProblem ??= other.FirstProblem;
    }

    public bool SawPhase(GamePhase phase) => (PhasesSeen & (1 << (int)phase)) != 0;
}
