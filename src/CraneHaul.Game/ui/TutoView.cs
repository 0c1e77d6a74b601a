using System.Collections;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>
/// The first level's hints: one panel at a time, advancing only to the step right after the current one,
/// so the many requests (some every frame) can neither skip nor repeat a hint. Off level 1 it hides itself
/// and ignores everything.
/// </summary>
public sealed class TutoView : SingletonMB<TutoView>
{
    /// <summary>Seconds a hint takes to fade in.</summary>
    public const float c_FadeDuration = 0.75f;

    public List<CanvasGroup> m_Steps = new();
    public int m_CurrentStep;

    protected override void OnCreated()
    {
        if (!OnFirstLevel())
        {
            SetActive(false);
            return;
        }

        m_CurrentStep = 0;
    }

    public void SetStep(int stepIndex)
    {
        // Read again every time: winning level 1 mid-scene silences the rest of it.
        if (!OnFirstLevel() || stepIndex != m_CurrentStep + 1)
        {
            return;
        }

        for (int i = 0; i < m_Steps.Count; i++)
        {
            CanvasGroup panel = m_Steps[i];
            if (panel != null)
            {
                panel.GameObject.SetActive(false);
                panel.Alpha = 0f;
            }
        }

        if (m_Steps.Count >= stepIndex)
        {
            CanvasGroup shown = m_Steps[stepIndex - 1];
            if (shown != null)
            {
                shown.GameObject.SetActive(true);
                StartRoutine(LerpAlpha(shown));
            }
        }

        m_CurrentStep = stepIndex;
    }

    public int GetCurrentStep() => m_CurrentStep;

    private IEnumerator LerpAlpha(CanvasGroup alphaTarget)
    {
        float t = 0f;
        do
        {
            t += Time.DeltaTime / c_FadeDuration;
            alphaTarget.Alpha = MathX.Clamp01(t);
            yield return null;
        }
        while (t < 1f);
    }

    private static bool OnFirstLevel() => SaveManager.StoredLevel() == 1;
}
