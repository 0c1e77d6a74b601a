/// <summary>
/// Owns the game phase and announces every change through one class-wide event that outlives scene loads.
/// </summary>
public sealed class FSMManager : SingletonMB<FSMManager>
{
    public delegate void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase);

    public static event OnGamePhaseChanged? onGamePhaseChanged;

    public GamePhase CurrentPhase { get; private set; } = GamePhase.MAIN_MENU;

    /// <summary>How many handlers are subscribed; reloads must leave it unchanged.</summary>
    public static int HandlerCount => onGamePhaseChanged?.GetInvocationList().Length ?? 0;

    /// <summary>Announces (old, new) to every handler in subscription order, then stores the new phase.</summary>
    public void ChangePhase(GamePhase _GamePhase)
    {
        onGamePhaseChanged?.Invoke(CurrentPhase, _GamePhase);
        CurrentPhase = _GamePhase;
    }

    protected override void OnFirstFrame() => ChangePhase(GamePhase.MAIN_MENU);
}
