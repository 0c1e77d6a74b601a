/*
 * Follows GameManager from the wait after the last block to transport and results. Some tests take
 * a CargoStage with one square already on the bed, start play through FSMManager and count frames;
 * at 60 a second a delay of 1.5 s lasts 90. Others start the whole game at a stored level and let
 * LoadingDriver press PLAY. The state goes from 0 while loading to 1 for transport and 2 for
 * results.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Game.Tests.Cargo;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Level;

/// <summary>The level manager past loading: the wait, transport, the results, and the failures it declares itself.</summary>
public sealed class LevelFlowTests
{
    /// <summary>A bay whose one level is a single square, placed on the bed, the phase GAME, at 60 frames a second.</summary>
    private static (CargoStage, MovableObject) OnePlaced(float delay = 1.5f)
    {
        // The phase is not changed here: the tests call Play themselves, so their frame counts
        // start from a known point.
        var stage = new CargoStage(configure: m =>
        {
            m.m_TransitionDelay = delay;
            var level = new LevelParams();
            level.m_MovableObjects.Add(GameSceneCargo.BuildTemplates()[GameSceneCargo.Square]);
            m.m_Levels[0] = level;
        });
        stage.Stage.FrameTime = 1f / 60f;
        stage.Step();
        MovableObject square = Objects.FindFirst<MovableObject>()!;
        // Put it on the bed straight from the spawn row.
        square.Transform.Position = new Vector3(0f, CargoStage.Top + 1.2f, -1f);
        // The square reaches 1 below its centre, so at 1.2 it starts 0.2 above the bed; a second
        // of frames lets it land and be reported as placed.
        stage.Step(60);
        Assert.True(square.m_IsPlaced);
        // The square's top is about 2 above the bed, so the magnet's face stops 0.1 over it, near
        // enough to take hold when a test clicks.
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -1f));
        stage.Step(3);
        return (stage, square);
    }

    private static void Play(CargoStage _) => FSMManager.Instance!.ChangePhase(GamePhase.GAME);

    [Fact]
    public void A_block_picked_up_during_the_wait_restarts_it()
    {
        (CargoStage stage, MovableObject square) = OnePlaced();
        using (stage)
        {
            GameManager m = stage.Manager!;
            Play(stage);
            stage.Step(45);
            // The timer holds the elapsed share of the delay: 45 frames are 0.75 s, half of 1.5 s,
            // so about 0.5.
            Assert.InRange(m.m_TimerTransition, 0.45f, 0.55f);
            stage.Magnet.OnButtonClick();
            stage.Step(2);
            Assert.Equal(0f, m.m_TimerTransition);
            stage.Magnet.OnButtonClick();
            // After the drop the full 90 frames have to pass again; had the timer gone on from a
            // half, about 45 would do. The limit of 200 leaves room for the block to settle.
            Assert.True(Steps(stage, () => m.State == 1, 200, out int frames));
            Assert.True(frames >= 90, "the wait did not start again from 0");
        }
    }

    [Fact]
    public void A_grab_on_the_last_frame_of_the_wait_restarts_it_and_keeps_the_block_out_of_the_load()
    {
        (CargoStage stage, MovableObject square) = OnePlaced();
        using (stage)
        {
            GameManager m = stage.Manager!;
            var truck = new GameObject("Truck").AddComponent<TruckBehavior>();
            m.m_TruckBehavior = truck;
            Play(stage);
            // One frame short of the 90 the wait takes. The click attaches the block at once, so
            // the next step, which would have ended the wait, finds nothing placed.
            stage.Step(89);
            Assert.Equal(0, m.State);
            stage.Magnet.OnButtonClick();
            Assert.True(square.m_IsAttached);
            stage.Step();
            Assert.Equal(0, m.State);
            Assert.Empty(m.m_PlacedObjects);
            Assert.Empty(truck.m_ObjectsLoad!);
        }
    }

    [Fact]
    public void With_a_delay_of_0_transport_begins_on_the_first_frame_with_nothing_left()
    {
        (CargoStage stage, MovableObject _) = OnePlaced(delay: 0f);
        using (stage)
        {
            GameManager m = stage.Manager!;
            Play(stage);
            stage.Step();
            Assert.Equal(1, m.State);
            // Dividing the elapsed time by a delay of 0 would give NaN or infinity.
            Assert.True(float.IsFinite(m.m_TimerTransition));
        }
    }

    [Fact]
    public void A_game_announcement_in_transport_changes_nothing()
    {
        (CargoStage stage, MovableObject _) = OnePlaced(delay: 0f);
        using (stage)
        {
            GameManager m = stage.Manager!;
            var truck = new GameObject("Truck").AddComponent<TruckBehavior>();
            m.m_TruckBehavior = truck;
            Play(stage);
            stage.Step();
            Assert.Equal(1, m.State);
            Assert.Single(truck.m_ObjectsLoad!);

            // By now the square is in the truck's load. A second GAME must neither resume play nor
            // load it again, which would make two entries.
            Play(stage);
            stage.Step(5);
            Assert.False(m.m_IsPlaying);
            Assert.Equal(1, m.State);
            Assert.Single(truck.m_ObjectsLoad!);
        }
    }

    private static bool Steps(CargoStage stage, Func<bool> condition, int max, out int frames)
    {
        // The condition is tested before each step, so one that already holds gives 0 frames. At
        // max it is tested once more, so a change made by the last step still counts.
        for (frames = 0; frames < max && !condition(); frames++)
        {
            stage.Step();
        }

        return condition();
    }

    private static GameHarness AtLevel(int level, string? levelsFile = null) =>
        new(prepare: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }");
            if (levelsFile != null)
            {
                File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), levelsFile);
            }
        });

    private static int Announcements(GamePhase phase, List<GamePhase> seen) => seen.Count(p => p == phase);

    /// <summary>Level <paramref name="level"/> played from PLAY, with every phase announced meanwhile written down.</summary>
    private static void PlayingLevel(int level, Action<LoadingDriver, List<GamePhase>> body)
    {
        using GameHarness game = AtLevel(level);
        var driver = new LoadingDriver(game);
        var seen = new List<GamePhase>();
        FSMManager.OnGamePhaseChanged record = (_, p) => seen.Add(p);
        // The event is static and outlives this game, so the finally block takes the handler off
        // even when the body throws.
        FSMManager.onGamePhaseChanged += record;
        try
        {
            driver.PressPlay();
            body(driver, seen);
        }
        finally
        {
            FSMManager.onGamePhaseChanged -= record;
        }
    }

    [Fact]
    public void Level_1s_square_fallen_into_the_trench_is_lost_and_the_manager_fails_the_level_once() =>
        PlayingLevel(1, (driver, seen) =>
        {
            MovableObject square = Objects.FindFirst<MovableObject>()!;
            // Past the cab, over the open end of the trench.
            square.Transform.Position = new Vector3(0f, 6f, 8.5f);
            Assert.True(driver.StepUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.FAILURE, 200));
            // Two more seconds would show up a second announcement. The saved level stays 1, as a
            // loss must not advance it.
            driver.Step(120);
            Assert.True(square.IsLost);
            Assert.Equal(1, Announcements(GamePhase.FAILURE, seen));
            Assert.Equal(1, Settings().GetInt(SaveManager.c_LevelSaveKey, 1));
        });

    private static CraneHaul.Engine.Services.SettingsStore Settings() => Runtime.Require().Settings;

    [Fact]
    public void Results_called_twice_run_twice() =>
        PlayingLevel(1, (driver, seen) =>
        {
            GameManager m = GameManager.Instance!;
            // Both calls come before any step, so neither result has been announced when the
            // second is asked for. SUCCESS and FAILURE both count, as only the number matters
            // here.
            m.SetGameState(2);
            m.SetGameState(2);
            driver.Step(60);
            Assert.Equal(2, seen.Count(p => p == GamePhase.SUCCESS || p == GamePhase.FAILURE));
        });

    [Fact]
    public void A_level_without_cargo_has_nothing_left_from_the_start_waits_at_game_and_is_won_with_0_of_0()
    {
        EndZoneBehvior board = null!;
        using var stage = new CargoStage(configure: m =>
        {
            board = new GameObject("Board").AddComponent<EndZoneBehvior>();
            m.m_EndZoneSetup = board;
        });
        stage.Stage.FrameTime = 1f / 60f;
        GameManager m = stage.Manager!;
        stage.Step();
        Assert.Equal(0, m.m_NumberObjectsSpawned);
        Assert.Equal(0, m.ObjectsLeft);

        // With nothing left from the first frame, the wait still does not start until the phase is
        // GAME.
        Play(stage);
        Assert.True(Steps(stage, () => m.State == 1, 120, out int frames));
        Assert.InRange(frames, 89, 92);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);

        m.SetGameState(2);
        Assert.True(Steps(stage, () => FSMManager.Instance.CurrentPhase == GamePhase.SUCCESS, 60, out _));
        // 0 of 0 counts as full marks instead of the NaN a plain division would give.
        Assert.Equal(100f, board.m_Percentage);
    }
}
