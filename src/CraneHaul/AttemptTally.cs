using CraneHaul.Engine.Core;

namespace CraneHaul;

/// <summary>
/// Counts ended level attempts from the phase announcements, for the summary and --levels: one per load of
/// the game scene, by its first result (a result announced again in the same load is not a new attempt).
/// </summary>
internal sealed class AttemptTally
{
    /// <summary>Game time the run goes on after the last wanted attempt ended, so its result is seen.</summary>
    public const double c_Linger = 1.0;

    // Held weakly: the phase machine of the last counted load must not keep that whole scene alive.
    private readonly WeakReference<FSMManager?> m_Counted = new(null);

    public int Won { get; private set; }

    public int Lost { get; private set; }

    public int Ended => Won + Lost;

    /// <summary>The attempts --levels asks for; null to count without an end.</summary>
    public int? Wanted { get; init; }

    /// <summary>Game time at which the wanted attempts had all ended; null until then.</summary>
    public double? WantedEndedAt { get; private set; }

    /// <summary>The wanted attempts have ended and their results have been up for a second of game time.</summary>
    public bool RunOver(double gameTime) => WantedEndedAt is double at && gameTime >= at + c_Linger;

    public void Attach() => FSMManager.onGamePhaseChanged += OnPhase;

    public void Detach() => FSMManager.onGamePhaseChanged -= OnPhase;

    private void OnPhase(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_newPhase != GamePhase.SUCCESS && _newPhase != GamePhase.FAILURE)
        {
            return;
        }

        // Every load of the game scene has its own phase machine; a second result from the same one is a repeat.
        FSMManager? fsm = FSMManager.Instance;
        if (fsm != null)
        {
            if (m_Counted.TryGetTarget(out FSMManager? counted) && ReferenceEquals(fsm, counted))
            {
                return;
            }

            m_Counted.SetTarget(fsm);
        }

        if (_newPhase == GamePhase.SUCCESS)
        {
            Won++;
        }
        else
        {
            Lost++;
        }

        if (Wanted is int wanted && Ended == wanted)
        {
            WantedEndedAt = Runtime.Current is not null ? Runtime.Current.PreciseGameTime : 0.0;
        }
    }
}
