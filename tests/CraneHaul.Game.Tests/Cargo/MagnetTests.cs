/*
 * Checks how the magnet picks a block, grabs and drops it, and reports its state through button,
 * material and tutorial. Most tests begin with SquareUnderMagnet or a similar setup, then call
 * OnButtonClick, which grabs the queued block when the magnet is empty and drops the carried one
 * otherwise. Positions are given for the face, the underside of the magnet's box, and the magnet
 * moves only when a test places it. The queued block, m_OnQueueObj, is refreshed as frames are
 * stepped, so a test steps after each move before it reads the queue or clicks.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>The magnet's search, its grab and drop, what it shows, and the tutorial steps it asks for.</summary>
public sealed class MagnetTests
{
    /// <summary>A square resting on the dock under the magnet, its top 0.1 below the face.</summary>
    private static (CargoStage, MovableObject) SquareUnderMagnet(bool withButton = true)
    {
        // The stage is handed over undisposed, so the caller has to wrap it in a using.
        var stage = new CargoStage(withButton: withButton);
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -13f));
        // These frames let the search run, so callers receive a magnet that already has the square
        // queued.
        stage.Step(3);
        return (stage, square);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum MagnetState
    {
        Idle,
        Ready,
        Carrying,
    }

    [Theory]
    [InlineData(MagnetState.Idle, "GRAB")]
    [InlineData(MagnetState.Ready, "GRAB")]
    [InlineData(MagnetState.Carrying, "DROP")]
    public void Each_state_shows_its_text_colour_and_material(MagnetState state, string text)
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            MagnetObject magnet = stage.Magnet;
            // Ready needs no branch, since the helper leaves the magnet in that state. Idle is
            // reached by raising the face to 10, far above the square's top at 4.4.
            if (state == MagnetState.Idle)
            {
                stage.PlaceMagnetFace(new Vector3(0f, 10f, -13f));
                stage.Step(2);
            }
            else if (state == MagnetState.Carrying)
            {
                magnet.OnButtonClick();
                stage.Step();
            }

            ButtonGrab b = magnet.m_GrabButton;
            Color expected = state switch
            {
                MagnetState.Idle => b.m_DeactivatedColor,
                MagnetState.Ready => b.m_AvailableGrabColor,
                _ => b.m_DropColor,
            };
            CraneHaul.Engine.View.Material material = state switch
            {
                MagnetState.Idle => stage.Idle,
                MagnetState.Ready => stage.Ready,
                _ => stage.Carrying,
            };
            // The queue keeps pointing at the square while it is carried; only the idle magnet has
            // none.
            Assert.Equal(state == MagnetState.Ready ? square : state == MagnetState.Carrying ? square : null, magnet.m_OnQueueObj);
            Assert.Equal(text, b.m_GrabText!.Text);
            Assert.Equal(expected, b.m_GrabImage!.Color);
            Assert.Same(material, magnet.m_MagnetMaterials.m_MagnetMesh!.Material);
            Assert.Equal(state == MagnetState.Carrying, magnet.m_IsAttached);
            // The box is enabled in every state but carrying.
            Assert.Equal(state != MagnetState.Carrying, magnet.m_Collider!.Enabled);
        }
    }

    [Fact]
    public void Without_label_image_or_renderer_each_state_only_skips_that_feedback()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            MagnetObject magnet = stage.Magnet;
            // Cleared after the setup has already run with them, so the following frames and
            // clicks must cope with each reference being gone.
            magnet.m_GrabButton.m_GrabText = null;
            magnet.m_GrabButton.m_GrabImage = null;
            magnet.m_MagnetMaterials.m_MagnetMesh = null;
            stage.Step();
            magnet.OnButtonClick();
            stage.Step();
            Assert.True(square.m_IsAttached);
            magnet.OnButtonClick();
            stage.Step();
            Assert.False(square.m_IsAttached);
            Assert.Empty(stage.Log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void The_button_gets_one_listener_and_without_a_button_there_is_none_and_nothing_else_changes()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            // A second listener would make one press grab and drop in the same click, leaving the
            // square unattached.
            Assert.Equal(1, stage.Magnet.m_GrabButton.m_GrabButton!.OnClick.ListenerCount);
            Assert.True(stage.Magnet.m_GrabButton.m_GrabButton.TryClick());
            Assert.True(square.m_IsAttached);
        }

        (CargoStage bare, MovableObject other) = SquareUnderMagnet(withButton: false);
        using (bare)
        {
            Assert.Null(bare.Magnet.m_GrabButton.m_GrabButton);
            Assert.Same(other, bare.Magnet.m_OnQueueObj);
            Assert.Empty(bare.Log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void A_click_while_carrying_drops_even_with_nothing_under_the_magnet()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            stage.Magnet.OnButtonClick();
            stage.Step();
            // Lift the block well clear of everything.
            stage.PlaceMagnetFace(new Vector3(0f, 10f, -13f));
            stage.Step(20);
            Assert.True(square.Transform.Position.Y > 8f);

            stage.Magnet.OnButtonClick();
            Assert.False(stage.Magnet.m_IsAttached);
            Assert.False(square.m_IsAttached);
            Assert.Null(stage.Magnet.m_AttachedObj);
            Assert.Equal(MovableObject.DropLock, square.m_Rb!.Constraints);
            stage.Step(10);
            Assert.True(square.Transform.Position.Y < 9.5f, "the dropped block falls");
        }
    }

    /// <summary>
    /// The magnet's box is off while carrying, so pressing a tall block onto a square sinks the face into it.
    /// Let go there, the block stays when the magnet rises (it is not thrown up to ride on the magnet), and
    /// the box is back on once clear.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(1.5f, 0.8f)]
    [InlineData(2.5f, 0.8f)]
    public void A_block_let_go_with_the_face_sunk_into_it_stays_when_the_magnet_rises(float sink, float offset)
    {
        // The face must end inside the tall block, 3 high, as it stands on the square, 2 high. The
        // offset cases repeat this with the tall block 0.8 off the square's middle.
        var stage = new CargoStage();
        using (stage)
        {
            // A tall block carried onto the top of a square, a little off its middle.
            stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -9f));
            MovableObject tall = stage.Spawn(GameSceneCargo.Tall, new Vector3(0f, CargoStage.Top + 1.5f, -13f));
            stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 3.1f, -13f));
            stage.Step(3);
            stage.Magnet.OnButtonClick();
            Assert.True(tall.m_IsAttached);
            for (int i = 1; i <= 40; i++)
            {
                // Over 40 steps the face climbs 4, from 5.5 to 9.5, while z moves from -13 to -9
                // plus the offset. Small steps keep the hanging block from being jerked, and the
                // climb takes it over the square.
                stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 3.1f + 0.1f * i, -13f + (4f + offset) * i / 40f));
                stage.Step();
            }

            float over = stage.MagnetFace.Y;
            for (int i = 1; i <= 60; i++)
            {
                // The tall block's top comes to rest at 2.4 + 2 + 3 = 7.4, and the face is lowered
                // in 60 even steps to that height less the sink. With a sink of 1.5 it goes from
                // 9.5 to 5.9, passing into the block once the square holds it up.
                stage.PlaceMagnetFace(new Vector3(0f, over - i * (over - (CargoStage.Top + 2f + 3f - sink)) / 60f, -9f + offset));
                stage.Step();
            }

            stage.Magnet.OnButtonClick();
            stage.Step(2);
            // Measured after the drop has had two frames, so the comparison below covers only what
            // the rising magnet does.
            float restY = tall.Transform.Position.Y;
            float face = stage.MagnetFace.Y;
            for (int i = 1; i <= 40; i++)
            {
                // The face rises 0.25 a step, 10 in all, which takes it clear of the block in
                // every case.
                stage.PlaceMagnetFace(new Vector3(0f, face + 0.25f * i, -9f + offset));
                stage.Step();
            }

            // Half a unit allows for some settling, while a block riding on the magnet would have
            // risen by several.
            Assert.True(tall.Transform.Position.Y < restY + 0.5f, $"the block rose from {restY} to {tall.Transform.Position.Y} (face {face})");
            Assert.True(stage.Magnet.m_Collider!.Enabled, "the magnet's box stayed off once clear of the block");
        }
    }

    [Fact]
    public void A_second_click_before_the_next_step_after_a_drop_grabs_the_same_block_again()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            stage.Magnet.OnButtonClick();
            stage.Step();
            stage.Magnet.OnButtonClick();
            Assert.False(square.m_IsAttached);
            // No frame has passed since the drop, so the queue still names the square, and that is
            // what makes the next click a grab.
            Assert.Same(square, stage.Magnet.m_OnQueueObj);

            stage.Magnet.OnButtonClick();
            Assert.True(square.m_IsAttached);
            Assert.Same(square, stage.Magnet.m_AttachedObj);
            stage.Step();
            Assert.True(square.m_HingeJoint != null);
            // A rapid drop and grab must not leave the earlier joint beside the new one, or the
            // block would hang from two.
            Assert.Equal(1, Count<HingeJoint>(square.GameObject));
        }
    }

    [Fact]
    public void A_block_touching_the_magnet_but_not_under_it_is_ready_only_until_the_next_step()
    {
        using var stage = new CargoStage();
        // A narrow search, so a square touching the magnet's side lies outside it.
        stage.Magnet.m_DistAttachObj = 0.4f;
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        stage.Step(3);
        // The face at 2.7 is below the square's top at 4.4, so the magnet will meet its side and
        // not pass over it.
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 0.3f, -15.9f));
        stage.Step(3);
        Assert.Null(stage.Magnet.m_OnQueueObj);

        int frames = 0;
        // The magnet creeps 0.05 a step, at most 2 units in all, and halts on the first frame in
        // which the touch queues the square. The limit keeps a failed detection from looping for
        // ever.
        while (stage.Magnet.m_OnQueueObj == null && frames++ < 40)
        {
            stage.Magnet.Transform.Position += new Vector3(0f, 0f, 0.05f);
            stage.Step();
        }

        Assert.Same(square, stage.Magnet.m_OnQueueObj);
        // The magnet now stands still, and the search, which does not find the square, clears what
        // the contact had queued.
        stage.Step();
        Assert.Null(stage.Magnet.m_OnQueueObj);
    }

    [Fact]
    public void While_carrying_the_magnets_box_takes_part_in_no_contact()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            ContactProbe probe = stage.Magnet.GameObject.AddComponent<ContactProbe>();
            MovableObject other = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -9f));
            stage.Magnet.OnButtonClick();
            stage.Step();
            // Taken after the grab, so contacts begun earlier do not count towards the comparison.
            int before = probe.Begins;

            // Sweep the magnet's box right through the second block.
            stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 1f, -10.5f));
            stage.Step(3);
            stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 1f, -9f));
            stage.Step(3);
            Assert.Equal(before, probe.Begins);
            Assert.False(stage.Magnet.m_Collider!.Enabled);
            Assert.Same(square, stage.Magnet.m_AttachedObj);
            Assert.NotSame(other, stage.Magnet.m_OnQueueObj);
        }
    }

    /// <summary>
    /// Stacks of squares (kinematic, so nothing moves and no contact muddles the search) with the magnet's
    /// face pressed into the top block by some depth: the top block is the one queued.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 0.8f)]
    [InlineData(2, 1.6f)]
    [InlineData(3, 2.0f)]
    public void Resting_on_or_pressed_into_the_top_of_a_stack_queues_the_top_block(int high, float press)
    {
        using var stage = new CargoStage();
        var blocks = new List<MovableObject>();
        for (int i = 0; i < high; i++)
        {
            // The centres are 2 apart, at 3.4, 5.4 and 7.4, so the blocks touch without
            // overlapping.
            MovableObject b = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f + 2f * i, -1f));
            b.m_Rb!.IsKinematic = true;
            blocks.Add(b);
        }

        // For two blocks pressed by 0.8 the face is at 2.4 + 4 - 0.8 = 5.6, inside the upper one.
        // The case of three pressed by 2.0 is the limit: the face at 6.4 is level with the seam
        // between the top block and the next, and the top one must still win.
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2f * high - press, -1f));
        stage.Step(3);
        Assert.Same(blocks[^1], stage.Magnet.m_OnQueueObj);
    }

    /// <summary>The search sphere (radius 1.45) is wider than the magnet (half-width 0.8): a square beside it is not "under" it.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]
    [InlineData(1.5f, false)]
    [InlineData(2.3f, false)]
    public void Only_a_block_reaching_in_under_the_face_is_queued(float offset, bool queued)
    {
        using var stage = new CargoStage();
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        stage.Step(10);
        // The square's top at 4.4 is 1.2 below the face in all four cases, so only the sideways
        // offset decides, with the answer changing between 1.2 and 1.5.
        stage.PlaceMagnetFace(new Vector3(0f, 5.6f, -13f + offset));
        stage.Step(5);
        Assert.Equal(queued ? square : null, stage.Magnet.m_OnQueueObj);
    }

    [Fact]
    public void The_lowest_magnet_still_reaches_a_bar_on_the_dock()
    {
        using var stage = new CargoStage();
        MovableObject bar = stage.Spawn(GameSceneCargo.Bar, new Vector3(0f, CargoStage.Top + 0.5f, -13f));
        stage.Step(5);
        // The crane's lowest height puts the face at 5.6.
        stage.PlaceMagnetFace(new Vector3(0f, 5.6f, -13f));
        stage.Step(3);
        Assert.Same(bar, stage.Magnet.m_OnQueueObj);
    }

    [Fact]
    public void A_hidden_or_switched_off_magnet_ignores_clicks()
    {
        (CargoStage stage, MovableObject square) = SquareUnderMagnet();
        using (stage)
        {
            stage.Magnet.Enabled = false;
            stage.Magnet.OnButtonClick();
            Assert.False(square.m_IsAttached);

            // Switched on again before the object is hidden, so in the second half only the
            // inactive object can be what stops the click.
            stage.Magnet.Enabled = true;
            stage.Magnet.GameObject.SetActive(false);
            stage.Magnet.OnButtonClick();
            Assert.False(square.m_IsAttached);
            Assert.False(stage.Magnet.m_IsAttached);
        }
    }

    [Fact]
    public void With_a_tutorial_view_the_ready_and_carrying_steps_come_in_order_and_the_drop_step_only_at_step_5()
    {
        TutoView tuto = null!;
        // The view is created in the build hook, so it is in the scene before the first frame is
        // stepped.
        using var stage = new CargoStage(build: _ => tuto = new GameObject("Tuto").AddComponent<TutoView>());
        MovableObject square = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 2.1f, -13f));

        // Ready asks for 3 every frame: nothing happens until the tutorial waits at 2.
        stage.Step(3);
        Assert.Equal(0, tuto.GetCurrentStep());
        // The steps are set one at a time, because a request that skips ahead is ignored, as the
        // asserts around step 0 and step 4 show.
        tuto.SetStep(1);
        tuto.SetStep(2);
        stage.Step(2);
        Assert.Equal(3, tuto.GetCurrentStep());

        stage.Magnet.OnButtonClick();
        stage.Step(2);
        Assert.Equal(4, tuto.GetCurrentStep());

        // A drop at step 4 asks for 6 too early.
        stage.Magnet.OnButtonClick();
        stage.Step();
        Assert.Equal(4, tuto.GetCurrentStep());

        tuto.SetStep(5);
        // This click grabs the square again, and the request that comes with carrying must not
        // move the tutorial back from 5.
        stage.Magnet.OnButtonClick();
        stage.Step();
        Assert.Equal(5, tuto.GetCurrentStep());
        // The drop itself asks for step 6, so the result is there without another frame.
        stage.Magnet.OnButtonClick();
        Assert.Equal(6, tuto.GetCurrentStep());
    }

    /// <summary>
    /// Counts components on one object only, where a scene-wide count would also take in those of
    /// other objects.
    /// </summary>
    private static int Count<T>(GameObject go)
        where T : Component
    {
        var list = new List<T>();
        go.GetComponents(list);
        return list.Count;
    }
}
