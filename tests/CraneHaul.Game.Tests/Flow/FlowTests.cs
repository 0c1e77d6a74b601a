/*
 * Runs start-up, phase changes and analytics through a GameHarness and checks what they leave
 * behind. A harness made without a scene name goes through the start-up scene, so those tests step
 * two frames before they use FSMManager; one made with "Game" opens that scene directly. The tests
 * then push phases through ChangePhase and read the analytics list, the saved level or the handler
 * count. The phase event is static, so handlers on it belong to no single harness and have to be
 * taken off again.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Flow;

public class FlowTests
{
    [Fact]
    public void Start_up_initialises_the_services_sets_60_fps_and_opens_the_game_in_the_main_menu()
    {
        using var game = new GameHarness();
        game.Step(2);
        Assert.Equal("Game", game.Runtime.ActiveScene!.Name);
        Assert.Equal(1, game.Runtime.LoadedSceneCount);
        Assert.Equal(60, game.Runtime.TargetFrameRate);
        Assert.True(game.Runtime.Social.IsInitialized);
        Assert.True(game.Runtime.Analytics.IsInitialized);
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "settings.json")));
    }

    [Fact]
    public void With_a_second_scene_already_loaded_start_up_loads_nothing()
    {
        using var game = new GameHarness("Game");
        // Two scenes are loaded before the first frame. A count still at 2 after three frames
        // shows that nothing more was loaded, while the 60 fps target shows that the start-up code
        // did run.
        Assert.True(Scenes.LoadAdditive(GameScenes.StartupIndex));
        game.Step(3);
        Assert.Equal(2, game.Runtime.LoadedSceneCount);
        Assert.Equal(60, game.Runtime.TargetFrameRate);
    }

    [Fact]
    public void Phase_changes_are_announced_with_the_old_phase_still_current_and_never_filtered()
    {
        using var game = new GameHarness("Game");
        var seen = new List<(GamePhase Old, GamePhase New, GamePhase Current)>();
        // CurrentPhase is read while the event is being raised, which records whether the phase is
        // switched before or after the listeners run.
        FSMManager.OnGamePhaseChanged handler = (o, n) => seen.Add((o, n, FSMManager.Instance!.CurrentPhase));
        FSMManager.onGamePhaseChanged += handler;
        try
        {
            // This first frame itself announces MAIN_MENU to MAIN_MENU, the first expected entry,
            // so the handler has to be attached before it.
            game.Step();
            FSMManager fsm = FSMManager.Instance!;
            fsm.ChangePhase(GamePhase.FAILURE);
            fsm.ChangePhase(GamePhase.FAILURE);
            Assert.Equal(
                new[]
                {
                    (GamePhase.MAIN_MENU, GamePhase.MAIN_MENU, GamePhase.MAIN_MENU),
                    (GamePhase.MAIN_MENU, GamePhase.FAILURE, GamePhase.MAIN_MENU),
                    (GamePhase.FAILURE, GamePhase.FAILURE, GamePhase.FAILURE),
                },
                seen);
        }
        finally
        {
            FSMManager.onGamePhaseChanged -= handler;
        }
    }

    [Fact]
    public void The_phase_event_keeps_the_same_handler_count_over_ten_reloads()
    {
        using var game = new GameHarness("Game");
        game.Step();
        int handlers = FSMManager.HandlerCount;
        Assert.True(handlers > 0);
        // A handler left behind by each unloaded scene would raise the count by one per round, so
        // ten rounds make even a single leak plain.
        for (int i = 0; i < 10; i++)
        {
            Scenes.Load("Game");
            game.Step();
        }

        Assert.Equal(handlers, FSMManager.HandlerCount);
    }

    [Theory]
    [InlineData(GamePhase.SUCCESS, 2, 8)]
    [InlineData(GamePhase.FAILURE, 3, 7)]
    public void An_attempt_at_level_7_reports_its_outcome_under_Level_7(GamePhase outcome, int status, int nextLevel)
    {
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": 7 }"));
        game.Step(2);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        // On a win the scene's labelled success view advances the level, exactly once.
        FSMManager.Instance!.ChangePhase(outcome);

        // Both events carry the level that was played: on a win the second is (2, "Level_7")
        // although the stored level goes on to 8.
        Assert.Equal(new[] { (1, "Level_7"), (status, "Level_7") }, game.Runtime.Analytics.Sent);
        // Reading the level from the reloaded scene's SaveManager shows that it outlives the
        // scene's objects. The log still has two lines afterwards, so the reload reported nothing.
        Scenes.Load("Game");
        game.Step();
        Assert.Equal(nextLevel, SaveManager.Instance!.GetLevel());
        string[] lines = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void The_same_phase_twice_sends_the_event_twice_and_the_main_menu_sends_none()
    {
        using var game = new GameHarness();
        game.Step(2);
        // No GAME phase came first, yet each change to FAILURE sends status 3: the report depends
        // on the new phase alone.
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        FSMManager.Instance!.ChangePhase(GamePhase.MAIN_MENU);
        Assert.Equal(new[] { (3, "Level_1"), (3, "Level_1") }, game.Runtime.Analytics.Sent);
    }

    [Fact]
    public void Opening_the_game_scene_directly_drops_analytics_with_one_warning()
    {
        using var game = new GameHarness("Game");
        game.Step();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        Assert.Empty(game.Runtime.Analytics.Sent);
        // Both phase changes would have reported something, but exactly one warning may match.
        Assert.Single(game.Log.Messages(LogLevel.Warning), m => m.StartsWith("Analytics is not initialised"));
        Assert.Equal(-1, game.Runtime.TargetFrameRate);
    }
}
