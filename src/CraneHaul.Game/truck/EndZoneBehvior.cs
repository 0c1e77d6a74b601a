using System.Collections;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The results board at the end zone: turns the delivered share into a whole percentage, wins the level for
/// anything above 0 and loses it otherwise, then writes the count, counts the percentage up and fills its
/// stars one after another, one per <see cref="m_PercentNeededPerStar"/> percent.
/// </summary>
public class EndZoneBehvior : Component
{
    public Label? m_ObjectCountText;
    public Label? m_ObjectCountTextLose;
    public Label? m_PercentageText;
    public List<Image> m_Stars = new();
    public List<Animator?> m_StarsAnimators = new();
    public Color m_StarActiveCol = Color.White;
    public Color m_StarUnactiveCol = Color.Gray;
    public float m_PercentNeededPerStar = 27.5f;
    public float m_FillDuration;
    public float m_StarDelay;
    public float m_Percentage;
    public float m_ObjectCount;
    public float m_ObjCountTarget;

    /// <summary>Delay between arriving and the verdict.</summary>
    public const float c_ResultDelay = 0.75f;

    /// <summary>Delay between the count text and the count-up.</summary>
    public const float c_TextDelay = 0.5f;

    // "0%" to "100%", made once, so the count-up writes no new strings.
    private static readonly string[] s_PercentTexts = MakePercentTexts();

    /// <summary>The pause between stars, made once per delay value rather than once per star.</summary>
    private WaitSeconds? m_StarWait;

    /// <summary>
    /// The whole percentage of <paramref name="numObjects"/> out of <paramref name="numTarget"/>, worked in
    /// single precision and truncated; an empty level counts as all delivered.
    /// </summary>
    public static float Percentage(float numObjects, float numTarget)
    {
        if (numTarget == 0f)
        {
            return 100f;
        }

        float share = numObjects / numTarget;
        float percent = share * 100f;
        return MathF.Truncate(percent);
    }

    /// <summary>How full star <paramref name="index"/> ends: 1 when the percentage covers it, the covered share otherwise (negative above it).</summary>
    public static float StarGoal(float percentage, float perStar, int index)
    {
        if (percentage >= perStar * (index + 1))
        {
            return 1f;
        }

        return (perStar - (perStar * (index + 1) - percentage)) / perStar;
    }

    public void SetupResults(float numObjects, float numTarget)
    {
        m_Percentage = Percentage(numObjects, numTarget);
        m_ObjectCount = numObjects;
        m_ObjCountTarget = numTarget;

        // The routines need a shown board; it stays shown from here on.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }

        StartRoutine(SetResultsUI());
    }

    private IEnumerator SetResultsUI()
    {
        if (m_Stars != null)
        {
            foreach (Image star in m_Stars)
            {
                if (star != null)
                {
                    star.FillAmount = 0f;
                }
            }
        }

        yield return new WaitSeconds(c_ResultDelay);
        FSMManager? fsm = FSMManager.Instance;
        if (fsm != null)
        {
            fsm.ChangePhase(m_Percentage > 0f ? GamePhase.SUCCESS : GamePhase.FAILURE);
        }

        StartRoutine(SetResultText());
    }

    private IEnumerator SetResultText()
    {
        FSMManager? fsm = FSMManager.Instance;
        GamePhase phase = fsm != null ? fsm.CurrentPhase : GamePhase.MAIN_MENU;
        string count = WholeNumber(m_ObjectCount) + "/" + WholeNumber(m_ObjCountTarget);
        if (phase == GamePhase.SUCCESS && m_ObjectCountText != null)
        {
            m_ObjectCountText.Text = count;
        }
        else if (phase == GamePhase.FAILURE && m_ObjectCountTextLose != null)
        {
            m_ObjectCountTextLose.Text = count;
        }

        yield return new WaitSeconds(c_TextDelay);
        fsm = FSMManager.Instance;
        if (fsm != null && fsm.CurrentPhase == GamePhase.SUCCESS)
        {
            StartRoutine(SetResultStars());
        }

        float t = 0f;
        do
        {
            t += Step(m_FillDuration);
            if (m_PercentageText != null)
            {
                m_PercentageText.Text = PercentText(m_Percentage * MathF.Min(t, 1f));
            }

            yield return null;
        }
        while (t < 1f);
    }

    private IEnumerator SetResultStars()
    {
        if (m_Stars == null)
        {
            yield break;
        }

        for (int i = 0; i < m_Stars.Count; i++)
        {
            Image star = m_Stars[i];
            float goal = StarGoal(m_Percentage, m_PercentNeededPerStar, i);
            float fill = 0f;
            float t = 0f;
            do
            {
                t += Step(m_StarDelay);
                fill = Math.Clamp(goal * MathF.Min(t, 1f), 0f, 1f);
                if (star != null)
                {
                    star.FillAmount = fill;
                }

                yield return null;
            }
            while (t < 1f);

            Animator? anim = m_StarsAnimators != null && i < m_StarsAnimators.Count ? m_StarsAnimators[i] : null;
            if (fill >= 1f && anim != null)
            {
                anim.SetTrigger("Full");
                Log.Info("Star" + i + "Full" + anim.GameObject.Name);
            }

            if (m_StarWait == null || m_StarWait.Seconds != m_StarDelay)
            {
                m_StarWait = new WaitSeconds(m_StarDelay);
            }

            yield return m_StarWait;
        }
    }

    /// <summary>One frame's progress over <paramref name="duration"/>; none or a negative one is over at once.</summary>
    private static float Step(float duration) => duration > 0f ? Time.DeltaTime / duration : 1f;

    private static string WholeNumber(float value) => ((long)MathF.Truncate(value)).ToString(CultureInfo.InvariantCulture);

    private static string PercentText(float value)
    {
        int whole = (int)MathF.Truncate(value);
        return whole >= 0 && whole < s_PercentTexts.Length ? s_PercentTexts[whole] : whole.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
