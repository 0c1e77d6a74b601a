using System.Globalization;
using CraneHaul.Engine.Core;

namespace CraneHaul;

/// <summary>
/// Takes a screenshot into a folder each time the game phase, the level manager's state, the objects-left
/// count or the tutorial's step changes, a little later so any fade has finished; files are named by frame
/// and by what changed.
/// </summary>
internal sealed class ScreenshotWatcher
{
    /// <summary>Long enough for the views' fades to end.</summary>
    public const float Delay = 0.8f;

    private readonly string m_Folder;
    private readonly Func<string, string?> m_Save;
    private readonly List<(float Due, string Change)> m_Pending = new();
    private GamePhase? m_Phase;
    private int m_Left = -1;
    private int m_State = -1;
    private int m_Step = -1;
    private GameManager? m_Manager;
    private TutoView? m_Tuto;

    public ScreenshotWatcher(string folder, Func<string, string?> save)
    {
        m_Folder = folder;
        m_Save = save;
    }

    public int Saved { get; private set; }

    /// <summary>Called after every drawn frame.</summary>
    public void AfterDraw()
    {
        Watch();
        float now = Time.GameTime;
        for (int i = m_Pending.Count - 1; i >= 0; i--)
        {
            if (now >= m_Pending[i].Due)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount:D6}-{m_Pending[i].Change}.png");
                m_Pending.RemoveAt(i);
                if (m_Save(Path.Combine(m_Folder, name)) is not null)
                {
                    Saved++;
                }
            }
        }
    }

    private void Watch()
    {
        FSMManager? fsm = FSMManager.Instance;
        if (fsm != null && fsm.CurrentPhase != m_Phase)
        {
            m_Phase = fsm.CurrentPhase;
            Schedule("phase-" + fsm.CurrentPhase);
        }

        if (m_Manager == null)
        {
            // A new load's manager starts in its first state: the phase's own picture covers that.
            m_Manager = GameManager.Instance;
            m_Left = -1;
            m_State = m_Manager != null ? m_Manager.State : -1;
        }

        if (m_Manager != null && m_Manager.State != m_State)
        {
            m_State = m_Manager.State;
            Schedule("state-" + m_State.ToString(CultureInfo.InvariantCulture));
        }

        if (m_Manager != null && m_Manager.m_IsPlaying && m_Manager.ObjectsLeft != m_Left)
        {
            m_Left = m_Manager.ObjectsLeft;
            Schedule("left-" + m_Left.ToString(CultureInfo.InvariantCulture));
        }

        // The tutorial view exists on the first level only; a new scene's view starts from step 0 again.
        if (m_Tuto == null)
        {
            m_Tuto = TutoView.Instance;
            m_Step = 0;
        }

        if (m_Tuto != null && m_Tuto.GetCurrentStep() != m_Step)
        {
            m_Step = m_Tuto.GetCurrentStep();
            Schedule("tutorial-" + m_Step.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Schedule(string change) => m_Pending.Add((Time.GameTime + Delay, change));
}
