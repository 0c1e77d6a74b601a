using CraneHaul.Engine.Core;

/// <summary>Removes its object once <see cref="m_Delay"/> seconds of game time have passed since it was created.</summary>
public class SelfDestroy : Component
{
    public float m_Delay = 1f;
    public float m_Time;

    protected override void OnCreated()
    {
        m_Time = Time.GameTime;
    }

    protected override void OnFrame()
    {
        if (Time.GameTime - m_Time > m_Delay)
        {
            Objects.Destroy(GameObject);
        }
    }
}
