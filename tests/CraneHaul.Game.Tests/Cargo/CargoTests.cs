/*
 * Checks the life of a cargo block on a CargoStage, from spawning through carrying and dropping to
 * being placed or lost. A test spawns a block at a height worked out from CargoStage.Top, steps a
 * number of 0.02 second frames, then reads the block's flags, constraints and tag along with the
 * manager's placed and destroyed lists. Some effects show at once after a call and others only
 * after the next frame, so the position of each Step among the assertions is part of what is
 * tested. Effects are checked by comparing the count of ParticleEffect objects before and after.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>Cargo blocks: creation, their locks, when they count as placed, and when they are lost.</summary>
public sealed class CargoTests
{
    /// <summary>
    /// Gives the centre of a block whose underside is the given distance over the bed. OnBed(-1, 1,
    /// 0.3) yields height 2.4 + 1 + 0.3 = 3.7, so a block 2 high falls 0.3 before it lands.
    /// </summary>
    private static Vector3 OnBed(float z, float halfHeight, float above = 0f) => new(0f, CargoStage.Top + halfHeight + above, z);

    [Fact]
    public void A_spawned_block_is_spawn_locked_unturned_conveyed_with_friction_on_every_collider_and_its_own_contact_list()
    {
        using var stage = new CargoStage();
        MovableObject a = stage.Spawn(GameSceneCargo.Small_L, new Vector3(0f, 6f, -13f), MathX.Euler(0f, 45f, 20f));
        MovableObject b = stage.Spawn(GameSceneCargo.Small_L, new Vector3(4f, 6f, -13f));

        // No frame has been stepped yet, so everything asserted here must be done by the time
        // Spawn returns.
        Assert.Equal(MovableObject.SpawnLock, a.m_Rb!.Constraints);
        // The block was spawned with turns of 45 and 20 degrees; an identity rotation shows that
        // the spawn rotation is discarded.
        Assert.True(MathX.Angle(Quaternion.Identity, a.Transform.Rotation) < 1e-3f);
        Assert.True(a.m_IsConveyed);
        Assert.Equal(2, a.m_Colliders!.Count);
        Assert.All(a.m_Colliders, c => Assert.Same(a.m_FrictionMat, c.Material));
        // Copies of one template must not share a list, or a contact of one block would count for
        // the other.
        Assert.NotSame(a.m_ContactObjects, b.m_ContactObjects);
        Assert.Same(stage.Manager, a.m_GameManager);
        Assert.Equal(0.15f, a.m_SleepMagnitude);
    }

    [Fact]
    public void A_block_without_a_body_gets_one_and_a_collider_on_a_hidden_child_is_left_out()
    {
        using var stage = new CargoStage();
        // The template has no RigidBody, so the body found on the copy can only have been added
        // while it was spawned.
        GameObject template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().Size = Vector3.One;
        var hidden = new GameObject("Hidden Part", template.Transform);
        BoxCollider hiddenBox = hidden.AddComponent<BoxCollider>();
        // The child is switched off before the copy is made, so the copy's child is inactive from
        // the start and its collider has to stay out of m_Colliders.
        hidden.SetActive(false);
        MovableObject cargo = template.AddComponent<MovableObject>();
        cargo.m_FrictionMat = new PhysicsMaterial("Grip", 0.7f, 0.7f);

        MovableObject copy = Objects.Spawn(cargo, new Vector3(0f, 5f, -13f), Quaternion.Identity);
        Assert.True(copy.m_Rb != null);
        Assert.Same(copy.GetComponent<RigidBody>(), copy.m_Rb);
        Assert.Single(copy.m_Colliders!);
        Assert.Same(cargo.m_FrictionMat, copy.m_Colliders![0].Material);
        // The collider still exists on the copied child; the missing material proves it was
        // skipped and not merely uncounted.
        Assert.Null(copy.GameObject.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Material);
        _ = hiddenBox;
    }

    [Fact]
    public void Each_state_has_its_lock_and_a_carried_block_slides_while_a_dropped_one_grips()
    {
        using var stage = new CargoStage();
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        // The square is 2 high, so its top is at 4.4 and the face at 4.5 leaves a gap of 0.1,
        // close enough for the magnet to queue it.
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -13f));
        stage.Step(3);
        Assert.Equal(MovableObject.SpawnLock, square.m_Rb!.Constraints);

        stage.Magnet.OnButtonClick();
        // The lock changes within the click itself, while the collider materials are looked at
        // only after the next step.
        Assert.Equal(MovableObject.CarryLock, square.m_Rb.Constraints);
        Assert.False(square.m_IsConveyed);
        stage.Step();
        Assert.All(square.m_Colliders!, c => Assert.Same(square.m_SlideMat, c.Material));

        stage.Magnet.OnButtonClick();
        Assert.Equal(MovableObject.DropLock, square.m_Rb.Constraints);
        stage.Step();
        Assert.All(square.m_Colliders!, c => Assert.Same(square.m_FrictionMat, c.Material));
        Assert.True(square.m_HingeJoint == null);
    }

    [Fact]
    public void A_block_at_rest_on_the_bed_is_placed_once_with_its_burst_and_tags_itself_so_a_block_landing_on_it_is_placed_too()
    {
        // The block starts 0.3 above the bed and gets 60 frames, or 1.2 seconds, to fall, settle
        // and be counted.
        using var stage = new CargoStage();
        int effectsBefore = CountEffects();
        MovableObject a = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f, 0.3f));
        a.m_IsConveyed = false;
        stage.Step(60);
        Assert.True(a.m_IsPlaced);
        Assert.Equal(MovableObject.c_ArrivalTag, a.GameObject.Tag);
        // Comparing with a one-element array also catches a block that was added twice.
        Assert.Equal(new[] { a }, stage.Manager!.m_PlacedObjects);
        Assert.True(CountEffects() > effectsBefore);

        // The first block now fills 2 units above the bed, so an underside at 2.3 again leaves a
        // drop of 0.3. The newcomer never reaches the bed and can count only through the tag of
        // the block below.
        MovableObject b = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f, 2.3f));
        stage.Step(60);
        Assert.True(b.m_IsPlaced);
        Assert.Equal(2, stage.Manager.m_PlacedObjects.Count);
    }

    [Fact]
    public void A_block_resting_on_one_that_is_still_settling_counts_it_once_it_is_placed()
    {
        using var stage = new CargoStage();
        // Two squares falling together, the upper already touching the lower before the lower is placed.
        MovableObject lower = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f, 0.5f));
        // The lower block spans 0.5 to 2.5 above the bed, so the upper one starts exactly on its
        // top and they touch from the beginning.
        MovableObject upper = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f, 2.5f));
        stage.Step(2);
        // This guards the setup: were the lower block placed already, the upper would meet an
        // arrival tag at first touch and the case under test would not arise.
        Assert.False(lower.m_IsPlaced);
        Assert.True(stage.Stage.Host.Runtime.FrameCount > 0);
        stage.Step(120);
        Assert.True(lower.m_IsPlaced);
        Assert.True(upper.m_IsPlaced, "the upper block never counted the lower one it rests on");
        Assert.Equal(0, stage.Manager!.ObjectsLeft);
    }

    [Fact]
    public void A_grabbed_placed_block_leaves_the_placed_list_next_frame_and_a_pending_wait_stops()
    {
        using var stage = new CargoStage();
        MovableObject a = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f));
        stage.Step(40);
        Assert.True(a.m_IsPlaced);

        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -1f));
        stage.Step(3);
        stage.Magnet.OnButtonClick();
        // The flag falls within the click, but the manager's list is checked after one more frame.
        Assert.False(a.m_IsPlaced);
        stage.Step();
        Assert.Empty(stage.Manager!.m_PlacedObjects);

        // Lowered back onto the bed while carried, it touches it but never waits or counts.
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.0f, -1f));
        stage.Step(30);
        Assert.False(a.m_IsAwait);
        Assert.False(a.m_IsPlaced);

        // A block that is waiting and gets grabbed stops waiting.
        stage.Magnet.OnButtonClick();
        stage.PlaceMagnetFace(new Vector3(0f, 12f, -1f));
        // The cube starts 3 above the bed, so there are frames in which it is not yet waiting, and
        // StepUntil can stop on the first one in which it is.
        MovableObject b = stage.Spawn(GameSceneCargo.Cube, OnBed(2f, 0.6f, 3f));
        b.m_IsConveyed = false;
        Assert.True(StepUntil(stage, () => b.m_IsAwait, 120));
        // The block is attached directly, without a click, so the result does not depend on what
        // the magnet has queued. The 60 frames that follow give a leftover wait time to finish and
        // wrongly place the block.
        b.AttachTo(stage.Magnet);
        Assert.False(b.m_IsAwait);
        stage.Step(60);
        Assert.False(b.m_IsPlaced);
    }

    [Fact]
    public void Tags_follow_the_contacts_unless_placed_and_a_placed_block_is_stopped_when_slow()
    {
        using var stage = new CargoStage();
        MovableObject free = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, 9f, -13f));
        // The tag is set by hand on a block in mid-air; with no contact to support it, one frame
        // is enough to take it away.
        free.GameObject.Tag = MovableObject.c_ArrivalTag;
        stage.Step();
        Assert.Equal(GameObject.Untagged, free.GameObject.Tag);

        MovableObject placed = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f));
        stage.Step(40);
        Assert.True(placed.m_IsPlaced);
        // Emptying the list imitates a lost contact. For the free block above that means losing
        // the tag, but a placed block keeps it.
        placed.m_ContactObjects!.Clear();
        stage.Step();
        Assert.Equal(MovableObject.c_ArrivalTag, placed.GameObject.Tag);

        // The frame update runs after the physics step, so a slow drift set now is zeroed by the next one.
        placed.m_Rb!.Velocity = new Vector3(0f, 0f, 0.1f);
        // A frame of zero length runs the update without letting time pass. The drift of 0.1 lies
        // under the 0.15 that m_SleepMagnitude has on a stage with a manager, so it is set to
        // exactly zero.
        stage.Stage.Host.Runtime.RunFrame(0f);
        Assert.Equal(Vector3.Zero, placed.m_Rb.Velocity);
    }

    [Fact]
    public void Two_colliders_of_one_arrival_object_make_one_contact_entry()
    {
        using var stage = new CargoStage(build: _ =>
        {
            // The two boxes cover z -14 to -12 and -11.5 to -9.5, with tops at 3.4. The bar is
            // centred over the gap between them at -11.75 and starts 0.2 above, so it comes to
            // rest on both.
            GameObject step = CargoStage.Floor("Twin Pad", new Vector3(0f, CargoStage.Top + 0.5f, -13f), new Vector3(1.8f, 1f, 2f), MovableObject.c_ArrivalTag);
            BoxCollider second = step.AddComponent<BoxCollider>();
            second.Center = new Vector3(0f, 0f, 2.5f);
            second.Size = new Vector3(1.8f, 1f, 2f);
        });
        MovableObject bar = stage.Spawn(GameSceneCargo.Bar, new Vector3(0f, CargoStage.Top + 1.5f + 0.2f, -11.75f));
        stage.Step(40);
        // Contacts are kept per object and not per collider; a second entry for the same pad would
        // need a second removal.
        Assert.Single(bar.m_ContactObjects!);
        Assert.True(bar.m_IsPlaced);
    }

    [Fact]
    public void A_kill_zone_before_the_drive_leaves_a_block_alone_and_a_driven_one_is_lost_once_and_hidden()
    {
        using var stage = new CargoStage(build: _ =>
            CargoStage.Floor("Kill Pad", new Vector3(8f, CargoStage.Top - 0.5f, -1f), new Vector3(4f, 1f, 8f), MovableObject.c_KillzoneTag));
        // The square drops 0.2 onto the pad without SetDrivenState having been called, so the kill
        // tag must have no effect on it.
        MovableObject block = stage.Spawn(GameSceneCargo.Square, new Vector3(8f, CargoStage.Top + 1.2f, -1f));
        stage.Step(40);
        Assert.True(block.GameObject.ActiveSelf);
        Assert.Empty(stage.Manager!.m_DestroyedObjects);

        MovableObject driven = stage.Spawn(GameSceneCargo.Cube, new Vector3(8f, CargoStage.Top + 5f, 1.8f));
        // Set while the cube is still in the air, so it is already driven when it touches the pad.
        driven.SetDrivenState(true);
        int effects = CountEffects();
        stage.Step(80);
        Assert.False(driven.GameObject.ActiveSelf);
        // The 80 frames run on well after the landing, so a second report of the same block would
        // show up in the list.
        Assert.Equal(new[] { driven }, stage.Manager.m_DestroyedObjects);
        Assert.True(CountEffects() > effects);
    }

    [Fact]
    public void A_block_that_falls_out_of_the_cranes_reach_while_loading_is_lost_and_counted()
    {
        using var stage = new CargoStage();
        // Off the dock's edge: nothing below it.
        MovableObject block = stage.Spawn(GameSceneCargo.Square, new Vector3(30f, 6f, -13f));
        int effects = CountEffects();
        Assert.True(StepUntil(stage, () => !block.GameObject.ActiveSelf, 200));
        Assert.True(block.IsLost);
        Assert.Equal(new[] { block }, stage.Manager!.m_DestroyedObjects);
        Assert.True(CountEffects() > effects);
        // More frames after the loss make sure that the block, now hidden, is not reported again.
        stage.Step(20);
        Assert.Single(stage.Manager.m_DestroyedObjects);
    }

    [Fact]
    public void Releasing_a_driven_block_through_the_magnet_keeps_its_joint_and_carried_state()
    {
        using var stage = new CargoStage();
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -13f));
        stage.Step(3);
        stage.Magnet.OnButtonClick();
        stage.Step();
        square.SetDrivenState(true);
        stage.Magnet.OnButtonClick();
        stage.Step();
        // The two sides end up differing: the magnet has let go and is free again, while the
        // driven block keeps its joint and its own attached flag.
        Assert.True(square.m_IsAttached);
        Assert.True(square.m_HingeJoint != null);
        Assert.False(stage.Magnet.m_IsAttached);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void An_impulse_moves_only_a_placed_block(bool placed, float expectedRise)
    {
        using var stage = new CargoStage();
        MovableObject block = stage.Spawn(GameSceneCargo.Cube, new Vector3(0f, 9f, -13f));
        // With a mass of 1, an impulse of 2 changes the speed by exactly 2. Gravity is off so that
        // the step adds nothing of its own, and the flag is set by hand because the block never
        // lands.
        block.m_Rb!.Mass = 1f;
        block.m_Rb.UseGravity = false;
        block.m_IsPlaced = placed;
        // Above the sleep threshold, so the placed block's upkeep does not stop it.
        float before = block.m_Rb.Velocity.Y;
        block.Impulse(2f, Vector3.UnitY);
        stage.Stage.Host.Runtime.FixedStep = 0.02f;
        stage.Step();
        Assert.Equal(before + expectedRise, block.m_Rb.Velocity.Y, 2);
    }

    [Fact]
    public void A_gravity_scale_of_1_doubles_the_fall()
    {
        using var stage = new CargoStage(withManager: false);
        // At z = 20 both bodies are clear of the dock and the bed, and from 40 up they fall
        // through all 25 frames without touching anything.
        RigidBody plain = FreeBody("Plain", new Vector3(-5f, 40f, 20f));
        RigidBody heavy = FreeBody("Heavy", new Vector3(5f, 40f, 20f));
        heavy.GameObject.AddComponent<ScaleGravity>().m_GravityScale = 1f;
        stage.Step(5);
        float plainStart = plain.Velocity.Y;
        float heavyStart = heavy.Velocity.Y;
        stage.Step(20);
        // Speed gained over the same 20 frames is compared, so whatever differed during the first
        // 5 cancels out. A scale of 1 comes on top of normal gravity, which makes the ratio 2 and
        // not 1.
        float ratio = (heavy.Velocity.Y - heavyStart) / (plain.Velocity.Y - plainStart);
        Assert.InRange(ratio, 1.98f, 2.02f);

        // No body: it does nothing and says nothing.
        new GameObject("Bodiless").AddComponent<ScaleGravity>().m_GravityScale = 1f;
        stage.Step(2);
        Assert.Empty(stage.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_level_manager_a_block_warns_once_and_runs_on_the_default_threshold()
    {
        using var stage = new CargoStage(withManager: false);
        MovableObject block = stage.Spawn(GameSceneCargo.Square, OnBed(-1f, 1f));
        stage.Step(40);
        // Forty frames with a single warning show that the missing manager is reported once and
        // not on every update.
        Assert.Single(stage.Log.Messages(LogLevel.Warning));
        Assert.Equal(MovableObject.c_DefaultSleepMagnitude, block.m_SleepMagnitude);
        Assert.True(block.m_IsPlaced);
        Assert.Empty(stage.Log.Messages(LogLevel.Error));
    }

    private static RigidBody FreeBody(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        RigidBody body = go.AddComponent<RigidBody>();
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        // Damping would slow the faster body more and pull the ratio below 2.
        body.LinearDamping = 0f;
        return body;
    }

    /// <summary>
    /// Counts over the whole scene, so a caller takes the number beforehand and looks for a rise.
    /// </summary>
    private static int CountEffects() => Objects.Count<ParticleEffect>();

    private static bool StepUntil(CargoStage stage, Func<bool> condition, int frames)
    {
        // The condition is tested before each step, so nothing is stepped if it already holds, and
        // it is read once more at the end to cover the last step.
        for (int i = 0; i < frames && !condition(); i++)
        {
            stage.Step();
        }

        return condition();
    }
}
