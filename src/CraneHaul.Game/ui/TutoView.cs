/// <summary>The first level's hint panels; a request counts only for the step after the one shown.</summary>
public sealed class TutoView : SingletonMB<TutoView>
{
    public int m_CurrentStep;

    public void SetStep(int stepIndex)
    {
        if (stepIndex == m_CurrentStep + 1)
        {
            m_CurrentStep = stepIndex;
        }
    }

    public int GetCurrentStep() => m_CurrentStep;
}
