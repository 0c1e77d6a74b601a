using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>
/// Makes a character play one of its animations now and then: a random trigger from
/// <see cref="m_AvailableAnims"/> when it appears, then another every half to whole <see cref="m_AnimDelay"/>.
/// </summary>
public class CharacterAnimator : Component
{
    public List<string> m_AvailableAnims = new();
    public float m_AnimDelay;
    public Animator? m_Animator;
    public float m_Timer;

    protected override void OnCreated()
    {
        if (m_AvailableAnims == null || m_AvailableAnims.Count == 0)
        {
            Log.Warning("No animations to pick from on : " + Name);
        }

        PlayRandom();
    }

    protected override void OnFrame()
    {
        // A delay of 0 or less would stall the timer on NaN; treat it as "every frame".
        m_Timer += m_AnimDelay > 0f ? Time.DeltaTime / m_AnimDelay : 1f;
        if (m_Timer >= 1f)
        {
            PlayRandom();
            m_Timer = GameRandom.Range(0f, 0.5f);
        }
    }

    private void PlayRandom()
    {
        if (m_Animator == null || m_AvailableAnims == null || m_AvailableAnims.Count == 0)
        {
            return;
        }

        m_Animator.SetTrigger(m_AvailableAnims[GameRandom.Range(0, m_AvailableAnims.Count)]);
    }
}
