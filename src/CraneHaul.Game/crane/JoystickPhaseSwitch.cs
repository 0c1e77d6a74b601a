using CraneHaul.Engine.Core;

/// <summary>Shows the on-screen joystick only while the player is loading the truck (the GAME phase).</summary>
public class JoystickPhaseSwitch : Component
{
    public GameObject? m_Joystick;

    protected override void OnCreated() => FSMManager.onGamePhaseChanged += OnGamePhaseChanged;

    protected override void OnDestroyed() => FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (m_Joystick != null)
        {
            m_Joystick.SetActive(_newPhase == GamePhase.GAME);
        }
    }
}
