using System.Globalization;
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Autoplay;

/// <summary>
/// The pilot's decisions, one per frame, from what the eyes saw: press PLAY on the menu, load the truck
/// with the crane, drive, and press CONTINUE or RETRY on the result, with one line about each attempt.
/// Waits are measured in game time against what the scene shows, never in frames.
/// </summary>
internal sealed class PilotBrain
{
    private readonly PilotEyes m_Eyes;
    private readonly Action<string>? m_Report;
    private readonly PilotControls m_Controls;
    private readonly LoadingPilot m_Loading;
    private readonly DrivePilot m_Drive;
    private bool m_LoadingBegun;
    private bool m_DriveBegun;
    private bool m_Reported;
    private int m_Level = 1;
    private float m_PlaySince = -1f;

    public PilotBrain(PilotEyes eyes, PilotHand hand, Action<string>? report)
    {
        m_Eyes = eyes;
        m_Report = report;
        m_Controls = new PilotControls(eyes, hand);
        m_Loading = new LoadingPilot(eyes, m_Controls);
        m_Drive = new DrivePilot(eyes, m_Controls);
    }

    /// <summary>A crane pose to go to and hold while loading, in place of loading (tests and tools set it).</summary>
    public CraneGoal? Goal { get; set; }

    /// <summary>The crane stands at the goal, as last seen.</summary>
    public bool AtGoal { get; private set; }

    public LoadingPilot Loading => m_Loading;

    public void Think()
    {
        if (m_Eyes.SceneChanged)
        {
            m_Controls.Forget();
            AtGoal = false;
            m_LoadingBegun = false;
            m_DriveBegun = false;
            m_Reported = false;
            m_PlaySince = -1f;
            m_Level = Math.Max(1, Runtime.Current != null ? Runtime.Current.Settings.GetInt(SaveManager.c_LevelSaveKey, 1) : 1);
        }

        if (!m_Eyes.HasPhase)
        {
            m_Controls.Lift();
            return;
        }

        switch (m_Eyes.Phase)
        {
            case GamePhase.MAIN_MENU:
                m_Controls.Tap(m_Eyes.Play);
                break;
            case GamePhase.GAME:
                Play();
                break;
            case GamePhase.SUCCESS:
                Report(true);
                m_Controls.Tap(m_Eyes.Continue);
                break;
            case GamePhase.FAILURE:
                Report(false);
                m_Controls.Tap(m_Eyes.Retry);
                break;
            default:
                m_Controls.Lift();
                break;
        }
    }

    private void Play()
    {
        if (m_PlaySince < 0f)
        {
            m_PlaySince = m_Eyes.Now;
        }

        if (Goal is CraneGoal goal)
        {
            SteerToGoal(goal);
            return;
        }

        GameManager? manager = m_Eyes.Manager;
        if (manager == null)
        {
            m_Controls.Lift();
            return;
        }

        if (manager.IsLoading)
        {
            if (!m_LoadingBegun)
            {
                m_LoadingBegun = true;
                m_Loading.Begin();
            }

            m_Loading.Think();
            return;
        }

        if (!m_DriveBegun)
        {
            m_DriveBegun = true;
            m_Drive.Begin();
        }

        m_Drive.Think();
    }

    private void SteerToGoal(CraneGoal goal)
    {
        RigComponent_Movable? crane = m_Eyes.Crane;
        if (crane == null)
        {
            m_Controls.Lift();
            return;
        }

        Vector2 push = CraneSteer.Push(crane.m_PathProgress, crane.Transform.Position.Y, goal.Track, goal.Height);
        AtGoal = push == Vector2.Zero;
        m_Controls.Drag(push);
    }

    /// <summary>One line per attempt, when its result is first seen.</summary>
    private void Report(bool won)
    {
        if (m_Reported)
        {
            return;
        }

        m_Reported = true;
        GameManager? manager = m_Eyes.Manager;
        int record = manager != null ? manager.LevelIndex + 1 : 0;
        int total = manager != null ? manager.m_NumberObjectsSpawned : 0;
        int delivered = manager != null ? manager.m_PlacedObjects.Count : 0;
        float seconds = m_PlaySince >= 0f ? m_Eyes.Now - m_PlaySince : 0f;
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay: level {m_Level} record {record} {(won ? "won" : "lost")} {delivered}/{total} delivered in {seconds:0.0} s");
        if (m_Report != null)
        {
            m_Report(line);
        }
        else
        {
            Log.Info(line);
        }
    }
}
