namespace CraneHaul;

/// <summary>Counts ended level attempts from the phase announcements, for the summary and --levels.</summary>
internal sealed class AttemptTally
{
    public int Won { get; private set; }

    public int Lost { get; private set; }

    public int Ended => Won + Lost;

    public void Attach() => FSMManager.onGamePhaseChanged += OnPhase;

    public void Detach() => FSMManager.onGamePhaseChanged -= OnPhase;

    private void OnPhase(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_newPhase == GamePhase.SUCCESS)
        {
            Won++;
        }
        else if (_newPhase == GamePhase.FAILURE)
        {
            Lost++;
        }
    }
}
