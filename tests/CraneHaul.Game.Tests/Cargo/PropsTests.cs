/*
 * Checks the points ObjectSpawner hands out, how Conveyor carries blocks, and when
 * PlacementHighlight lights or darkens its outlines. Spawner and Belt add their object to a stage
 * the test has already made. Aid makes its own stage, with or without a tutorial view, and returns
 * it with the aid, so the test that calls it has to dispose the stage. Blocks are then spawned and
 * the stage is stepped, and the tests read positions, flags and logged errors.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>The spawner's drop points, the conveyor's moves and the first level's placement aid.</summary>
public sealed class PropsTests
{
    private static ObjectSpawner Spawner(Vector3 position, float width)
    {
        var go = new GameObject("Spawner");
        go.Transform.Position = position;
        ObjectSpawner spawner = go.AddComponent<ObjectSpawner>();
        spawner.m_RangePositions = new Vector2(width, 2f);
        return spawner;
    }

    /// <summary>
    /// The expected points come flat, three floats to a point, so 18 floats ask for 6 points. Order
    /// counts, and each point may be off by less than 1e-3 to allow for float sums.
    /// </summary>
    private static void AssertPoints(float[] expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Length / 3, actual.Count);
        for (int i = 0; i < actual.Count; i++)
        {
            var e = new Vector3(expected[3 * i], expected[3 * i + 1], expected[3 * i + 2]);
            Assert.True(Vector3.Distance(e, actual[i]) < 1e-3f, $"point {i}: {actual[i]}, expected {e}");
        }
    }

    /// <summary>
    /// With width 5 the first row runs x = 2.5, 0, -2.5, -5, with every second point lifted from 0
    /// to 3. The fifth point starts again at x = 2.5, now at height 6. With width 10 the row starts
    /// at 5 and holds seven points before it wraps.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { 2.5f, 0f, 0f, 0f, 3f, 0f, -2.5f, 0f, 0f, -5f, 3f, 0f, 2.5f, 6f, 0f, 0f, 6f, 0f })]
    [InlineData(10f, new[] { 5f, 0f, 0f, 2.5f, 3f, 0f, 0f, 0f, 0f, -2.5f, 3f, 0f, -5f, 0f, 0f, -7.5f, 3f, 0f, -10f, 0f, 0f, 5f, 6f, 0f, 2.5f, 6f, 0f })]
    public void The_spawner_lays_rows_from_half_the_width_down_lifting_crowded_points(float width, float[] expected)
    {
        using var stage = new CargoStage(withManager: false);
        ObjectSpawner spawner = Spawner(Vector3.Zero, width);
        AssertPoints(expected, spawner.GetPositions(expected.Length / 3));
        // A count of zero or below gives an empty list, not an exception.
        Assert.Empty(spawner.GetPositions(0));
        Assert.Empty(spawner.GetPositions(-3));
    }

    [Fact]
    public void The_layouts_spawner_gives_its_ten_drop_points()
    {
        using var stage = new CargoStage(withManager: false);
        ObjectSpawner spawner = Spawner(GameSceneLevel.SpawnerPosition, GameSceneLevel.SpawnerRange.X);
        const float z = -10.093f;
        float[] x = { -10.593f, -13.093f, -15.593f, -18.093f, -20.593f };
        float[] v = { 0f, 3f, 0f, 3f, 0f };
        var expected = new List<float>();
        // Two rows of five share the same x values. The first alternates between 0 and 3 above y =
        // -1 and the second lies flat at 6 above it, so index 5 is at x = -10.593, y = 5.
        for (int i = 0; i < 10; i++)
        {
            expected.Add(x[i % 5]);
            expected.Add(-1f + (i < 5 ? v[i] : 6f));
            expected.Add(z);
        }

        AssertPoints(expected.ToArray(), spawner.GetPositions(10));
    }

    private static Conveyor Belt(Vector3 end, float time)
    {
        var go = new GameObject("Conveyor");
        Conveyor conveyor = go.AddComponent<Conveyor>();
        var endObject = new GameObject("End");
        endObject.Transform.Position = end;
        conveyor.m_End = endObject.Transform;
        conveyor.m_TransitionTime = time;
        return conveyor;
    }

    [Fact]
    public void The_conveyor_takes_blocks_to_its_end_keeping_their_height_and_lets_go_when_a_block_stops_being_conveyed()
    {
        using var stage = new CargoStage(withManager: false);
        // The end sits at y = 50 on purpose: blocks must take its x and z but stay at their own
        // height of 8.
        Conveyor belt = Belt(new Vector3(6f, 50f, -13f), 0.5f);
        MovableObject a = stage.Spawn(GameSceneCargo.Cube, new Vector3(-6f, 8f, -13f));
        MovableObject b = stage.Spawn(GameSceneCargo.Cube, new Vector3(-6f, 8f, -11f));
        MovableObject c = stage.Spawn(GameSceneCargo.Cube, new Vector3(-6f, 8f, -9f));
        foreach (MovableObject o in new[] { a, b, c })
        {
            // Kinematic bodies are not moved by gravity or contacts, so only the belt changes
            // their positions, and a and c can end on the same point without pushing each other
            // away.
            o.m_Rb!.IsKinematic = true;
            belt.MoveObject(o);
        }

        stage.Step(10);
        // Grabbing (or anything that clears the mark) stops that block where it is.
        b.SetConveyed(false);
        // The move notices the cleared mark after its next step along the belt, and ends there.
        stage.Step();
        float stoppedAt = b.Transform.Position.X;
        stage.Step(30);
        Assert.Equal(new Vector3(6f, 8f, -13f), a.Transform.Position);
        Assert.Equal(new Vector3(6f, 8f, -13f), c.Transform.Position);
        Assert.Equal(stoppedAt, b.Transform.Position.X, 3);
        // The trip runs from x = -6 to x = 6, so a value below 0 shows that b was stopped in the
        // first half and did not drift on.
        Assert.True(b.Transform.Position.X < 0f);
        // Arriving does not clear the mark: a still counts as conveyed once it rests at the end.
        Assert.True(a.GetConveyed());
    }

    [Fact]
    public void A_conveyor_time_of_0_moves_at_once_and_a_missing_end_logs_one_error()
    {
        using var stage = new CargoStage(withManager: false);
        Conveyor belt = Belt(new Vector3(3f, 0f, -12f), 0f);
        MovableObject a = stage.Spawn(GameSceneCargo.Cube, new Vector3(-6f, 8f, -13f));
        a.m_Rb!.IsKinematic = true;
        belt.MoveObject(a);
        // No stage step has run since MoveObject, so the block must have been put at the end
        // inside the call itself.
        Assert.Equal(new Vector3(3f, 8f, -12f), a.Transform.Position);

        belt.m_End = null;
        // Two calls without an end must share one logged error, and neither may move the block.
        belt.MoveObject(a);
        belt.MoveObject(a);
        Assert.Single(stage.Log.Messages(LogLevel.Error));
        Assert.Equal(new Vector3(3f, 8f, -12f), a.Transform.Position);
    }

    /// <summary>A stage with a tutorial view (or not) and an aid over the bed with both highlights.</summary>
    private static (CargoStage, PlacementHighlight) Aid(bool withTutorial)
    {
        PlacementHighlight aid = null!;
        var stage = new CargoStage(build: _ =>
        {
            if (withTutorial)
            {
                new GameObject("Tuto").AddComponent<TutoView>();
            }

            var go = new GameObject("Aid") { Layer = GameLayers.Rig };
            go.Transform.Position = new Vector3(0f, 6f, -1f);
            BoxCollider trigger = go.AddComponent<BoxCollider>();
            // Around (0, 6, -1) this box covers x from -2 to 2, y from 2 to 10 and z from -5 to 3,
            // so the blocks that the tests spawn at y = 8 or 9 start inside it.
            trigger.Size = new Vector3(4f, 8f, 8f);
            trigger.IsTrigger = true;
            aid = go.AddComponent<PlacementHighlight>();
            aid.m_Highlight_Square = Highlight(go.Transform, new Vector3(0f, 3.4f, 2f));
            aid.m_Highlight_L = Highlight(go.Transform, new Vector3(0f, 2.9f, -3f));
        });
        stage.Step();
        return (stage, aid);
    }

    private static MeshRenderer Highlight(Transform parent, Vector3 position)
    {
        var go = new GameObject("Highlight", parent);
        go.Transform.Position = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material("Glow", Color.White);
        return r;
    }

    [Fact]
    public void A_shaped_block_lights_its_outline_which_goes_dark_for_good_once_a_block_comes_within_2_units()
    {
        (CargoStage stage, PlacementHighlight aid) = Aid(withTutorial: true);
        using (stage)
        {
            Assert.True(aid.GameObject.ActiveSelf);
            Assert.False(aid.m_Highlight_Square!.GameObject.ActiveSelf);
            Assert.False(aid.m_Highlight_L!.GameObject.ActiveSelf);

            // A bar has no shape tag: nothing lights.
            MovableObject bar = stage.Spawn(GameSceneCargo.Bar, new Vector3(0f, 8f, -1f));
            stage.Step(3);
            Assert.False(aid.m_Highlight_Square.GameObject.ActiveSelf);
            Assert.True(aid.m_CurrentObjectDetected == null);
            // The bar is taken out so that it cannot get in the way of the square that falls next.
            bar.GameObject.SetActive(false);

            MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 8f, 2f));
            stage.Step(2);
            Assert.True(aid.m_Highlight_Square.GameObject.ActiveSelf);
            Assert.Same(square.Transform, aid.m_CurrentObjectDetected);
            Assert.True(aid.m_Highlight_Square.Enabled);

            // It lands on the bed right at the outline: within 2 units, so the outline goes dark.
            stage.Step(60);
            // Two switches are in play. Detection activates the outline's object, while going dark
            // disables only its renderer, so ActiveSelf stays true and Enabled is what tells a lit
            // outline from a spent one.
            Assert.False(aid.m_Highlight_Square.Enabled);
            Assert.True(aid.m_Highlight_Square.GameObject.ActiveSelf);

            // The second square starts about 6.8 units from the square outline, well beyond the
            // limit of 2, and becomes the detected block. The outline must stay dark even so.
            MovableObject second = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 8f, -3f));
            stage.Step(2);
            Assert.Same(second.Transform, aid.m_CurrentObjectDetected);
            Assert.False(aid.m_Highlight_Square.Enabled);
        }
    }

    [Fact]
    public void The_distance_test_uses_the_last_detected_block_whatever_its_shape_and_2_units_exactly_counts()
    {
        (CargoStage stage, PlacementHighlight aid) = Aid(withTutorial: true);
        using (stage)
        {
            // The L block lights its outline from about 5.9 units away, so its own distance does
            // not darken it here.
            MovableObject l = stage.Spawn(GameSceneCargo.Small_L, new Vector3(0f, 8f, 0f));
            stage.Step(2);
            Assert.True(aid.m_Highlight_L!.GameObject.ActiveSelf);
            MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 9f, 2f));
            stage.Step(2);
            Assert.Same(square.Transform, aid.m_CurrentObjectDetected);

            // Hold the square exactly 2 from the L outline: the square switches the L outline off.
            square.m_Rb!.IsKinematic = true;
            square.Transform.Position = aid.m_Highlight_L.Transform.Position + new Vector3(0f, 2f, 0f);
            stage.Step();
            Assert.False(aid.m_Highlight_L.Enabled);
            _ = l;
        }
    }

    [Fact]
    public void Without_a_tutorial_view_the_aid_hides_itself_and_never_reacts()
    {
        (CargoStage stage, PlacementHighlight aid) = Aid(withTutorial: false);
        using (stage)
        {
            Assert.False(aid.GameObject.ActiveSelf);
            // The same block at the same spot lights the outline when a tutorial view exists, so
            // only the missing view can explain the lack of a reaction.
            stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 8f, 2f));
            stage.Step(10);
            Assert.False(aid.m_Highlight_Square!.GameObject.ActiveSelf);
            Assert.True(aid.m_CurrentObjectDetected == null);
        }
    }

    [Fact]
    public void Unset_highlights_and_unset_effects_are_skipped()
    {
        (CargoStage stage, PlacementHighlight aid) = Aid(withTutorial: true);
        using (stage)
        {
            // Outlines and effects are removed before the square falls, and 80 steps give it time
            // to be detected, land and be placed. Detection must still be recorded although there
            // is nothing to light, and the missing references must not log errors.
            aid.m_Highlight_Square = null;
            aid.m_Highlight_L = null;
            MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 8f, 2f));
            square.m_FXarrival = null;
            square.m_FXDestroy = null;
            stage.Step(80);
            Assert.Same(square.Transform, aid.m_CurrentObjectDetected);
            Assert.True(square.m_IsPlaced);
            Assert.Empty(stage.Log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void A_collider_without_a_body_changes_nothing()
    {
        (CargoStage stage, PlacementHighlight aid) = Aid(withTutorial: true);
        using (stage)
        {
            var go = new GameObject("Static Pad");
            go.Transform.Position = new Vector3(0f, 6f, -1f);
            // The pad has the Square tag and sits at the centre of the trigger, so its shape and
            // place would both fit. It is the missing rigid body that must keep it from being
            // detected.
            go.AddComponent<tagObject>().m_ShapeSelf = tagObject.ObjectShape.Square;
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            stage.Step(3);
            Assert.False(aid.m_Highlight_Square!.GameObject.ActiveSelf);
            Assert.True(aid.m_CurrentObjectDetected == null);
        }
    }
}
