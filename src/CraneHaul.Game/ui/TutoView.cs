using System.Collections;
using System.Collections.Generic;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>
/// The first level's hints: one panel at a time, advanced strictly one step at a time, so the many
/// callers that ask every frame can neither skip nor repeat a hint. Other levels hide it.
/// </summary>
public sealed class TutoView : SingletonMB<TutoView>
{
    public List<CanvasGroup> m_Steps = new List<CanvasGroup>();
    public int m_CurrentStep;

    protected override void OnCreated()
    {
        if (StoredLevel() != 1)
        {
            SetActive(false);
            return;
        }

        m_CurrentStep = 0;
    }

    public void SetStep(int stepIndex)
    {
        if (StoredLevel() != 1 || stepIndex != m_CurrentStep + 1)
        {
            return;
        }

        for (int i = 0; i < m_Steps.Count; i++)
        {
            m_Steps[i].GameObject.SetActive(false);
            m_Steps[i].Alpha = 0f;
        }

        if (m_Steps.Count >= stepIndex)
        {
            CanvasGroup panel = m_Steps[stepIndex - 1];
            panel.GameObject.SetActive(true);
            StartRoutine(LerpAlpha(panel));
        }

        m_CurrentStep = stepIndex;
    }

    public int GetCurrentStep() => m_CurrentStep;

    private IEnumerator LerpAlpha(CanvasGroup alphaTarget)
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / 0.75f;
            alphaTarget.Alpha = MathX.Clamp01(t);
            yield return null;
            if (t >= 1f)
            {
                yield break;
            }
        }
    }

    private static int StoredLevel()
    {
        SaveManager? save = SaveManager.Instance;
        return save != null ? save.GetLevel() : 1;
    }
}
