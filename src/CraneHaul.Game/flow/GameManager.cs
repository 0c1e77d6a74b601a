/// <summary>The level manager: runs one level attempt from loading to the results.</summary>
public sealed class GameManager : SingletonMB<GameManager>
{
    public int m_State;

    public void SetGameState(int state) => m_State = state;
}
