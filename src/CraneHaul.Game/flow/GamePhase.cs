/// <summary>
/// Lists the phases that FSMManager announces and GameManager reacts to.
/// </summary>
public enum GamePhase
{
    MAIN_MENU = 0,
    GAME = 1,
    SUCCESS = 2,
    FAILURE = 3,
}
