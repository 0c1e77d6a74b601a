/*
 * Plays level 3 through the game, once holding a touch and once holding Space to drive.
 * LoadingDriver loads the blocks, then the test steps until each stage arrives: transport, the
 * camera's hand-over, the truck becoming a driven body, the end zone, SUCCESS and the next level.
 * Each stage starts from the state the one before left, so the order of steps matters. An Observe
 * hook tracks how far the truck drifts during the drive.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;
using CraneHaul.Game.Tests.Support;
using Xunit.Abstractions;

namespace CraneHaul.Game.Tests.Level;

/// <summary>Level 3 from PLAY to CONTINUE through scripted input alone: loading, the wait, the swing, the drive, the results.</summary>
public sealed class WholeLevelTests
{
    private readonly ITestOutputHelper m_Output;

    public WholeLevelTests(ITestOutputHelper output) => m_Output = output;

    /// <summary>
    /// The settings file is written before the game starts, so that it comes up at the given level.
    /// </summary>
    private static GameHarness AtLevel(int level) =>
        new(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_3_plays_from_play_to_continue_with_a_held_touch_or_space(bool holdSpace)
    {
        using GameHarness game = AtLevel(3);
        var driver = new LoadingDriver(game);
        ScriptedInput script = game.Host.Input;
        Assert.True(driver.StepUntil(() => GameManager.Instance != null, 30));
        GameManager manager = GameManager.Instance!;
        TruckBehavior truck = manager.m_TruckBehavior!;
        MainCamera camera = manager.m_MainCamera!;
        int handOvers = 0;
        // Counted rather than flagged, so the check at the end can tell that the hand-over came
        // exactly once.
        camera.onTransitionOver += () => handOvers++;

        driver.PressPlay();
        driver.LoadAll(new[] { 1.8f, -0.4f, -2.8f });
        Assert.Equal(0, manager.ObjectsLeft);

        // The wait: state 1 after the transition delay (90 frames at 60 a second), give or take a frame.
        int waitStart = driver.Frames;
        Assert.True(driver.StepUntil(() => manager.State == 1, 200));
        int waited = driver.Frames - waitStart;
        m_Output.WriteLine($"wait took {waited} frames");
        // LoadAll returns on the frame the last block is placed, so the count covers the wait
        // alone.
        Assert.InRange(waited, 88, 94);
        Assert.False(manager.m_BaseGrue!.GameObject.ActiveSelf);
        // The joystick goes with the next frame's update, no longer playing.
        driver.Step();
        Assert.False(manager.m_Joystick!.ActiveSelf);
        Assert.Equal(3, truck.m_ObjectsLoad!.Count);

        // The "HOLD TO DRIVE" banner is up, its cue not yet: the truck cannot move before its drive starts.
        DriveCue cue = Objects.FindFirst<DriveCue>()!;
        Assert.False(cue.m_Cue!.ActiveSelf);

        // The swing, then 1.25 s before the truck is a driven body.
        Assert.True(driver.StepUntil(() => handOvers > 0, 300));
        int arrived = driver.Frames;
        Assert.True(truck.m_Rb!.IsKinematic);
        Assert.False(cue.m_Cue.ActiveSelf);
        Assert.True(driver.StepUntil(() => !truck.m_Rb.IsKinematic, 120));
        // 1.25 s at 60 frames a second is 75 frames.
        Assert.InRange(driver.Frames - arrived, 74, 78);
        driver.Step();
        Assert.True(cue.m_Cue.ActiveSelf);

        bool wasTwoAtTrigger = false;
        float worstX = 0f;
        float worstYaw = 0f;
        driver.Observe = () =>
        {
            worstX = MathF.Max(worstX, MathF.Abs(truck.Transform.Position.X));
            // Wrapped so that a yaw of 359.9 counts as 0.1 off straight, not 359.9.
            worstYaw = MathF.Max(worstYaw, MathF.Abs(MathX.Wrap180(truck.Transform.EulerAngles.Y)));
            // Checked only on the first frame seen in state 2, when the load must still match what
            // was placed.
            if (manager.State == 2 && !wasTwoAtTrigger)
            {
                wasTwoAtTrigger = true;
                Assert.Equal(manager.m_PlacedObjects.Count, truck.m_ObjectsLoad!.Count);
            }
        };

        // Starts or ends the hold with the input this run tests. The touch or key stays down over
        // the following frames until the matching release, so the calls go in pairs.
        void Hold(bool down)
        {
            if (holdSpace)
            {
                if (down)
                {
                    script.KeyDown(Key.Space);
                }
                else
                {
                    script.KeyUp(Key.Space);
                }
            }
            else if (down)
            {
                script.Press(new Vector2(270f, 600f));
            }
            else
            {
                script.Release();
            }
        }

        // Drive a little, let go (it brakes), then drive on to the end zone, easing off over the rough pieces.
        Hold(true);
        driver.Step(2);
        Assert.False(cue.m_Cue.ActiveSelf, "the hold-to-drive cue stayed up while the player held");
        Assert.True(driver.StepUntil(() => truck.Transform.Position.Z > 12f, 600));
        Hold(false);
        driver.Step(2);
        Assert.True(cue.m_Cue.ActiveSelf, "the hold-to-drive cue did not come back when the truck was let go");
        // Read two frames after letting go; half a second later the speed must be lower.
        float before = truck.m_Rb.Velocity.Z;
        driver.Step(30);
        Assert.True(truck.m_Rb.Velocity.Z < before, "the truck did not brake when let go");
        Hold(true);
        Assert.True(driver.StepUntil(() => manager.State == 2, 3000), "the truck never reached the end zone");
        int atTrigger = driver.Frames;
        Hold(false);

        Assert.True(driver.StepUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.SUCCESS, 120));
        // About three quarters of a second passes between reaching the end zone and the result.
        Assert.InRange(driver.Frames - atTrigger, 44, 47);
        // Winning level 3 stores 4. It is checked again after 300 more frames to show that the win
        // advances the level only once.
        Assert.Equal(4, Settings.GetInt(SaveManager.c_LevelSaveKey));
        EndZoneBehvior board = manager.m_EndZoneSetup!;
        driver.Step(300);
        Assert.Equal("3/3", board.m_ObjectCountText!.Text);
        Assert.Contains("100", board.m_PercentageText!.Text);
        // 3 of 3 gives 100 percent, which fills each star; the log must hold exactly three such
        // lines, so no star is reported twice.
        Assert.All(board.m_Stars, s => Assert.Equal(1f, s.FillAmount));
        Assert.Equal(3, game.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Star") && m.Contains("Full")));
        Assert.Equal(1, handOvers);
        Assert.Equal(2, manager.State);
        Assert.True(worstX <= 0.01f, $"the truck strayed {worstX} in x");
        Assert.True(worstYaw <= 0.01f, $"the truck turned {worstYaw} degrees");
        Assert.True(driver.AllPosesFinite);
        Assert.Equal(4, Settings.GetInt(SaveManager.c_LevelSaveKey));

        // CONTINUE (Enter) loads the next attempt: level 4.
        driver.Observe = null;
        script.KeyDown(Key.Enter);
        driver.Step();
        script.KeyUp(Key.Enter);
        // A manager other than the old one shows that the level was loaded anew; stored level 4 is
        // record 3.
        Assert.True(driver.StepUntil(() => GameManager.Instance != null && GameManager.Instance != manager, 120));
        Assert.Equal(3, GameManager.Instance!.LevelIndex);
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
    }
}
