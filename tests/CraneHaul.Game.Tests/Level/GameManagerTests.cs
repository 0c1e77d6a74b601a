/*
 * Checks how GameManager turns a stored level number into a record, spawns that record's cargo and
 * counts blocks placed and lost. Each test builds a CargoStage, whose configure callback changes
 * the manager before the level is built, so what is set there decides what the scene holds once
 * the constructor returns. The tests then read the index and the blocks, or report blocks by hand
 * and step frames until labels, joystick and phase follow.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Cargo;

namespace CraneHaul.Game.Tests.Level;

/// <summary>The level manager's loading part: the record it picks, the cargo it spawns and the counts it keeps.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// Returns a configure callback that swaps the manager's records for count new ones; 0 leaves
    /// the list empty, with nothing to build.
    /// </summary>
    private static Action<GameManager> Records(int count) => m =>
    {
        m.m_Levels.Clear();
        for (int i = 0; i < count; i++)
        {
            m.m_Levels.Add(new LevelParams { m_LevelLength = i });
        }
    };

    /// <summary>
    /// Stored levels count from 1 and records from 0, so level 1 gives index 0 and level 12 gives
    /// 11, an exact match as min equals max. Levels 13 and 1000 have no record of their own, so any
    /// index from 4 to 11 will do.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(12, 11, 11)]
    [InlineData(13, 4, 11)]
    [InlineData(1000, 4, 11)]
    public void With_twelve_records_the_stored_level_picks_its_record_and_past_the_last_a_replay_from_the_fifth(int level, int min, int max)
    {
        using var stage = new CargoStage(storedLevel: level, configure: Records(12));
        Assert.InRange(stage.Manager!.LevelIndex, min, max);
        Assert.Empty(stage.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Over_200_replays_the_last_record_comes_up_and_none_past_it()
    {
        using var stage = new CargoStage(storedLevel: 13, configure: Records(12));
        var seen = new HashSet<int>();
        // Each BuildLevel call picks afresh, so a long run should reach both ends of the range. If
        // the eight indices are equally likely, 200 picks miss a given one only a few times in a
        // trillion.
        for (int i = 0; i < 200; i++)
        {
            stage.Manager!.BuildLevel();
            seen.Add(stage.Manager.LevelIndex);
        }

        Assert.Contains(11, seen);
        Assert.Contains(4, seen);
        Assert.DoesNotContain(12, seen);
        Assert.All(seen, i => Assert.InRange(i, 4, 11));
    }

    [Fact]
    public void With_two_records_a_level_past_them_replays_either()
    {
        // The list is too short for a replay to start at index 4, so the range becomes the whole
        // list, and both indices must turn up.
        using var stage = new CargoStage(storedLevel: 3, configure: Records(2));
        var seen = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            stage.Manager!.BuildLevel();
            seen.Add(stage.Manager.LevelIndex);
        }

        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void Without_records_it_logs_one_error_and_spawns_nothing()
    {
        using var stage = new CargoStage(configure: Records(0));
        Assert.Equal(-1, stage.Manager!.LevelIndex);
        Assert.Equal(0, stage.Manager.m_NumberObjectsSpawned);
        Assert.Single(stage.Log.Messages(LogLevel.Error));
        Assert.Equal(0, Objects.Count<MovableObject>());
    }

    [Fact]
    public void The_cargo_is_spawned_over_the_spawn_points_raised_by_its_height_and_3_5_in_list_order_and_finds_the_manager()
    {
        using var stage = new CargoStage(configure: m =>
        {
            m.m_Spawner!.Transform.Position = new Vector3(-13.593f, -1f, -10.093f);
            Dictionary<string, MovableObject> templates = GameSceneCargo.BuildTemplates();
            var level = new LevelParams();
            level.m_MovableObjects.Add(templates[GameSceneCargo.Square]);
            level.m_MovableObjects.Add(templates[GameSceneCargo.Bar]);
            level.m_MovableObjects.Add(templates[GameSceneCargo.Cube]);
            m.m_Levels[0] = level;
        });
        GameManager manager = stage.Manager!;
        // Asks the spawner again; the comparison below relies on the same count giving the same
        // points as during the build.
        List<Vector3> points = manager.m_Spawner!.GetPositions(3);
        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        Assert.Equal(3, manager.m_NumberObjectsSpawned);
        Assert.Equal(new[] { "Square", "Bar", "Cube" }, cargo.Select(c => c.GameObject.Name.Replace("(Clone)", "").Trim()).ToArray());
        // One height per block in list order. The first hangs 1 + 3.5 = 4.5 above its point, the
        // second 4 and the third 4.1.
        float[] heights = { 1f, 0.5f, 0.6f };
        for (int i = 0; i < 3; i++)
        {
            Vector3 expected = points[i] + new Vector3(0f, heights[i] + 3.5f, 0f);
            Assert.True(Vector3.Distance(expected, cargo[i].Transform.Position) < 1e-3f, $"{i}: {cargo[i].Transform.Position} vs {expected}");
            Assert.Same(manager, cargo[i].m_GameManager);
        }
    }

    /// <summary>A manager with two blocks of cargo, a counter, a lost note and a joystick.</summary>
    private static (CargoStage, Label, Label, GameObject) Counted()
    {
        // Filled by the configure callback while CargoStage is being constructed, so all three are
        // set when the tuple is returned. The caller must dispose the stage.
        Label counter = null!;
        Label lost = null!;
        GameObject joystick = null!;
        var stage = new CargoStage(configure: m =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            counter = UiLabel("Counter", canvas.Transform);
            lost = UiLabel("Lost", canvas.Transform);
            joystick = new GameObject("Joystick", canvas.Transform);
            m.m_TextBlocsLeft = counter;
            m.m_TextLost = lost;
            m.m_Joystick = joystick;
            var templates = GameSceneCargo.BuildTemplates();
            var level = new LevelParams();
            level.m_MovableObjects.Add(templates[GameSceneCargo.Square]);
            level.m_MovableObjects.Add(templates[GameSceneCargo.Square]);
            m.m_Levels[0] = level;
        });
        return (stage, counter, lost, joystick);
    }

    private static Label UiLabel(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        Label label = go.AddComponent<Label>();
        // A text the manager would not write, so a label that reads correctly later must have been
        // updated.
        label.Text = "stale";
        return label;
    }

    [Fact]
    public void Placed_twice_counts_once_destroyed_twice_counts_twice_and_the_counter_never_goes_below_0_and_is_hidden_before_play()
    {
        (CargoStage stage, Label counter, Label lost, GameObject joystick) = Counted();
        using (stage)
        {
            GameManager m = stage.Manager!;
            var cargo = new List<MovableObject>();
            Objects.FindAll(cargo);
            stage.Step();
            Assert.False(counter.GameObject.ActiveSelf);
            Assert.False(joystick.ActiveSelf);
            Assert.False(lost.GameObject.ActiveSelf);

            FSMManager.Instance!.ChangePhase(GamePhase.GAME);
            // The counter appears within the phase change itself, while the joystick needs the
            // next frame's update.
            Assert.True(counter.GameObject.ActiveSelf);
            Assert.Equal("Objects left : 2", counter.Text);
            stage.Step();
            Assert.True(joystick.ActiveSelf);

            // Reports straight from the blocks' side of the contract.
            cargo[0].m_IsDriven = true;
            cargo[1].m_IsDriven = true;
            // The second report of the same block adds nothing, so 2 spawned less 1 placed leaves
            // 1.
            m.SetObjectPlaced(cargo[0], true);
            m.SetObjectPlaced(cargo[0], true);
            stage.Step();
            Assert.Single(m.m_PlacedObjects);
            Assert.Equal("Objects left : 1", counter.Text);

            // Losses are not merged by block: two reports give two entries. That makes 2 spawned -
            // 1 placed - 2 lost = -1, which is shown as 0.
            m.SetObjectDestroyed(cargo[1]);
            m.SetObjectDestroyed(cargo[1]);
            stage.Step();
            Assert.Equal(2, m.m_DestroyedObjects.Count);
            Assert.Equal(0, m.ObjectsLeft);
            Assert.Equal("Objects left : 0", counter.Text);
            Assert.True(lost.GameObject.ActiveSelf);
            Assert.Equal("lost: 2", lost.Text);
            // Two losses equal the number spawned, yet the level goes on while one block counts as
            // placed.
            Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
        }
    }

    [Fact]
    public void Every_block_lost_while_playing_is_a_failure()
    {
        (CargoStage stage, Label _, Label _, GameObject joystick) = Counted();
        using (stage)
        {
            GameManager m = stage.Manager!;
            var cargo = new List<MovableObject>();
            Objects.FindAll(cargo);
            stage.Step();
            FSMManager.Instance!.ChangePhase(GamePhase.GAME);
            stage.Step();
            m.SetObjectDestroyed(cargo[0]);
            stage.Step();
            Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
            m.SetObjectDestroyed(cargo[1]);
            stage.Step();
            Assert.Equal(GamePhase.FAILURE, FSMManager.Instance.CurrentPhase);
            Assert.False(m.m_IsPlaying);
            stage.Step();
            Assert.False(joystick.ActiveSelf);
        }
    }

    [Fact]
    public void Any_state_but_transport_and_results_is_loading_and_shows_the_crane()
    {
        // The build callback has to make the crane base before configure looks it up.
        using var stage = new CargoStage(build: _ => new GameObject("CraneBase").AddComponent<RigAttach>(), configure: m => m.m_BaseGrue = Objects.FindFirst<RigAttach>());
        GameManager m = stage.Manager!;
        // Hidden first, so that finding it active proves SetGameState showed it. The 5 below is
        // neither 1 (transport) nor 2 (results), so the state ends up as 0.
        m.m_BaseGrue!.GameObject.SetActive(false);
        m.SetGameState(5);
        Assert.Equal(0, m.State);
        Assert.True(m.IsLoading);
        Assert.True(m.m_BaseGrue.GameObject.ActiveSelf);
    }
}
