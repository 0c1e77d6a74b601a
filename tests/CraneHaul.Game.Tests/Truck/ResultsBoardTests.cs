/*
 * Builds only the end zone and a phase manager on a bare stage, hands the board a delivered count
 * and a total, and checks what it shows and when. Each test that needs the board calls Load first,
 * then SetupResults directly or through RunResults, and steps the stage so that the board's timed
 * routines can run. Timing is read from the log: Watch pairs each new line with its frame, and
 * StarLines keeps the lines a full star writes.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>The end zone's board: the verdict, the count, the count-up and the stars.</summary>
public sealed class ResultsBoardTests : IDisposable
{
    private readonly SceneStage m_Stage = new();
    private EndZoneBehvior m_Board = null!;
    private FSMManager m_Fsm = null!;

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Separate from the constructor so that a test can ask for a board whose parent is inactive,
    /// and so that the test of the plain percentage functions needs no scene.
    /// </summary>
    private void Load(bool hidden = false)
    {
        m_Stage.Load("Board", s =>
        {
            m_Fsm = new GameObject("Managers").AddComponent<FSMManager>();
            m_Board = GameSceneEndZone.Build(s).Board;
            if (hidden)
            {
                m_Board.Transform.Parent!.GameObject.SetActive(false);
            }
        });
        // Whole frames: 0.75 s is 15 of them, a star delay of 0.35 is 7.
        m_Stage.FrameTime = 0.05f;
        m_Stage.Step();
    }

    /// <summary>
    /// The default of 100 frames is 5 s at the frame time set by Load, enough for the verdict, the
    /// count-up and three stars.
    /// </summary>
    private List<(int Frame, string Line)> RunResults(float delivered, float total, int frames = 100)
    {
        m_Board.SetupResults(delivered, total);
        return Watch(frames);
    }

    /// <summary>Steps the frames and lists each log line with the frame it appeared in.</summary>
    private List<(int Frame, string Line)> Watch(int frames)
    {
        var logs = new List<(int, string)>();
        for (int f = 1; f <= frames; f++)
        {
            // Only entries added by this step are read below, so lines logged before the call are
            // left out. Frames count from 1 at the call, not from the start of the scene.
            int before = m_Stage.Log.Entries.Count;
            m_Stage.Step();
            for (int i = before; i < m_Stage.Log.Entries.Count; i++)
            {
                logs.Add((f, m_Stage.Log.Entries[i].Message));
            }
        }

        return logs;
    }

    private List<string> StarLines(List<(int Frame, string Line)> logs) =>
        logs.Where(l => l.Line.StartsWith("Star", StringComparison.Ordinal)).Select(l => l.Line).ToList();

    /// <summary>
    /// The percentage is cut down, not rounded: 7/9 is 77.8 and gives 77, and 53/100 gives 52
    /// because the float result falls just under 53. Each star covers 27.5 points, so 77 fills two
    /// stars and leaves (77 - 55) / 27.5 = 0.8 for the third. 1/200 cuts to 0 and counts as a
    /// failure, while 0/0 counts as everything delivered.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f, 0, "", "1/200", 0f, 0f, 0f)]
    [InlineData(10f, 10f, 100, "10/10", "", 1f, 1f, 1f)]
    [InlineData(3f, 10f, 30, "3/10", "", 1f, 0.0909f, 0f)]
    [InlineData(7f, 9f, 77, "7/9", "", 1f, 1f, 0.8f)]
    [InlineData(53f, 100f, 52, "53/100", "", 1f, 0.8909f, 0f)]
    [InlineData(0f, 0f, 100, "0/0", "", 1f, 1f, 1f)]
    public void The_board_shows_the_count_counts_up_and_fills_its_stars(float delivered, float total, int percent, string won, string lost, float s0, float s1, float s2)
    {
        Load();
        List<(int Frame, string Line)> logs = RunResults(delivered, total);

        Assert.Equal(percent, m_Board.m_Percentage);
        Assert.Equal(percent > 0 ? GamePhase.SUCCESS : GamePhase.FAILURE, m_Fsm.CurrentPhase);
        Assert.Equal(won, m_Board.m_ObjectCountText!.Text);
        Assert.Equal(lost, m_Board.m_ObjectCountTextLose!.Text);
        Assert.Equal(percent + "%", m_Board.m_PercentageText!.Text);
        float[] fills = { s0, s1, s2 };
        string[] names = { "Left", "Middle", "Right" };
        var expected = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(fills[i], m_Board.m_Stars[i].FillAmount, 3);
            if (fills[i] >= 1f)
            {
                expected.Add("Star" + i + "Full" + names[i]);
            }
        }

        Assert.Equal(expected, StarLines(logs));
    }

    [Fact]
    public void The_verdict_waits_three_quarters_of_a_second_and_each_star_takes_two_delays()
    {
        Load();
        m_Board.SetupResults(10f, 10f);
        // After 14 frames 0.70 s have passed, so nothing may have changed; two more frames pass
        // 0.75 s with one to spare for rounding.
        m_Stage.Step(14);
        Assert.Equal(GamePhase.MAIN_MENU, m_Fsm.CurrentPhase);
        Assert.Equal(0f, m_Board.m_Stars[0].FillAmount);
        m_Stage.Step(2);
        Assert.Equal(GamePhase.SUCCESS, m_Fsm.CurrentPhase);

        List<(int Frame, string Line)> logs = Watch(100);
        int[] frames = logs.Where(l => l.Line.StartsWith("Star", StringComparison.Ordinal)).Select(l => l.Frame).ToArray();
        Assert.Equal(3, frames.Length);
        // Filling one star and pausing after it: two delays of 7 frames (a frame either way for rounding).
        Assert.InRange(frames[1] - frames[0], 13, 15);
        Assert.InRange(frames[2] - frames[1], 13, 15);
    }

    /// <summary>
    /// The values sit on either side of 27.5, 55 and 82.5. At 55 the second star is exactly full,
    /// since (55 - 27.5) / 27.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(27f, 0)]
    [InlineData(28f, 1)]
    [InlineData(54f, 1)]
    [InlineData(55f, 2)]
    [InlineData(82f, 2)]
    [InlineData(83f, 3)]
    public void One_star_stands_for_twenty_seven_and_a_half_percent(float percent, int full)
    {
        Assert.Equal(percent, EndZoneBehvior.Percentage(percent, 100f));
        int count = 0;
        for (int i = 0; i < 3; i++)
        {
            count += EndZoneBehvior.StarGoal(percent, 27.5f, i) >= 1f ? 1 : 0;
        }

        Assert.Equal(full, count);
    }

    [Fact]
    public void A_star_without_an_animator_fills_without_a_pop_or_a_log_line()
    {
        Load();
        // Taken away after Load, so that only the middle star lacks its animator and its
        // neighbours show that the sequence goes on past it.
        m_Board.m_StarsAnimators[1] = null;
        List<(int Frame, string Line)> logs = RunResults(10f, 10f);
        Assert.Equal(1f, m_Board.m_Stars[1].FillAmount);
        Assert.Equal(new[] { "Star0FullLeft", "Star2FullRight" }, StarLines(logs));
    }

    [Fact]
    public void Zero_durations_finish_at_once_and_a_hidden_board_is_shown_to_run_its_routines()
    {
        Load(hidden: true);
        // A zero duration and a negative delay must neither divide by zero nor stall: 40 frames, 2
        // s in all, have to be enough for the verdict wait and all three stars.
        m_Board.m_FillDuration = 0f;
        m_Board.m_StarDelay = -1f;
        List<(int Frame, string Line)> logs = RunResults(2f, 2f, frames: 40);
        Assert.True(m_Board.GameObject.ActiveInHierarchy);
        Assert.Equal("100%", m_Board.m_PercentageText!.Text);
        Assert.Equal(3, StarLines(logs).Count);
        foreach (Image star in m_Board.m_Stars)
        {
            Assert.Equal(1f, star.FillAmount);
            Assert.Equal(FillMethod.Vertical, star.FillMethod);
        }
    }
}
