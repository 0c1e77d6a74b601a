/*
 * Checks that a body's DrawPosition and DrawRotation blend its last two step poses while Position
 * and Rotation stay at the last step. Most tests choose each frame's length through Frame: a full
 * Step runs one physics step, a shorter frame adds time, and the leftover divided by Step is the
 * share of the blend. Step is 0.02 seconds, so a body at 4 units a second moves 0.08 a step, and
 * half a step of leftover draws it 0.04 behind. Play repeats one scene with and without drawing to
 * show that drawing changes nothing.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.View;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

/// <summary>Moving bodies are drawn between their last two step poses; nothing the game reads moves with them.</summary>
public sealed class DrawPoseTests
{
    private static readonly Vector3 s_Velocity = new(4f, 0f, 0f);
    private static readonly Vector3 s_Spin = new(0f, 2f, 0f);
    /// <summary>
    /// The offset of 1 along z lies off the spin axis, so the part's drawn place depends on the
    /// drawn rotation as well as on the drawn position.
    /// </summary>
    private static readonly Vector3 s_PartOffset = new(0f, 1f, 1f);

    private static void AddCamera()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5f, -20f);
        cam.AddComponent<Camera>();
    }

    /// <summary>A body drifting and turning in free space, with a drawn part hung off it.</summary>
    private static RigidBody Drifter(string name, Vector3 position, out MeshRenderer part)
    {
        RigidBody b = Box(name, position, Vector3.One, 10f);
        b.UseGravity = false;
        b.AngularDamping = 0f;
        b.Velocity = s_Velocity;
        b.AngularVelocity = s_Spin;
        var o = new GameObject(name + "Part", b.Transform);
        o.Transform.LocalPosition = s_PartOffset;
        part = o.AddComponent<MeshRenderer>();
        part.Mesh = Mesh.Box;
        part.Material = new Material("Paint", Color.White);
        return b;
    }

    /// <summary>
    /// Searches the opaque items by renderer identity. It throws when there is none, so a part that
    /// was not queued fails the test by name instead of giving a default item.
    /// </summary>
    private static DrawItem ItemOf(RenderQueue queue, MeshRenderer r)
    {
        foreach (DrawItem item in queue.Opaque)
        {
            if (ReferenceEquals(item.Renderer, r))
            {
                return item;
            }
        }

        throw new InvalidOperationException(r.Name + " is not drawn");
    }

    /// <summary>
    /// FrameTime stays set after the call, so a later bare world.Step would reuse these seconds.
    /// Time shorter than a step is carried over: two calls with 0.01 run one physics step, in the
    /// second.
    /// </summary>
    private static void Frame(TestWorld world, float seconds)
    {
        world.Host.FrameTime = seconds;
        world.Step();
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, what + ": expected " + expected + ", got " + actual);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.0199f)]
    public void A_moving_body_and_its_parts_are_drawn_the_frames_share_of_a_step_past_the_previous_step(float frameTime)
    {
        RigidBody body = null!;
        MeshRenderer part = null!;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            body = Drifter("Drifter", Vector3.Zero, out part);
        });
        Frame(world, Step);
        Frame(world, Step);
        Frame(world, Step);
        // Whole-step frames leave no leftover, so the poses read before and after the fourth frame
        // are exactly the last two steps, and the share later comes from frameTime alone.
        Vector3 previous = body.Transform.Position;
        Quaternion previousTurn = body.Transform.Rotation;
        Frame(world, Step);
        Vector3 current = body.Transform.Position;
        Quaternion currentTurn = body.Transform.Rotation;
        Vector3 partPosition = part.Transform.Position;
        Matrix4x4 partWorld = part.LocalToWorld;
        int steps = world.Runtime.PhysicsStepCount;

        // Shorter than a step, this frame runs none. With 0.01 the share is 0.5, with 0.0199 it is
        // 0.995, and with 0 the body is drawn at the previous step's pose.
        Frame(world, frameTime);
        float share = frameTime / Step;
        Assert.Equal(steps, world.Runtime.PhysicsStepCount);
        Assert.Equal(share, world.Runtime.StepFraction, 4);
        Vector3 drawn = Vector3.Lerp(previous, current, share);
        Quaternion drawnTurn = Quaternion.Slerp(previousTurn, currentTurn, share);
        Near(drawn, body.Transform.DrawPosition, "body");
        Assert.True(MathX.Angle(drawnTurn, body.Transform.DrawRotation) < 0.01f, "the body is drawn turned " + body.Transform.DrawRotation);
        // The part has no body of its own, so it must follow its parent's drawn pose: the offset
        // turned by the blended rotation.
        Near(drawn + Vector3.Transform(s_PartOffset, drawnTurn), part.Transform.DrawPosition, "part");

        var queue = new RenderQueue();
        queue.Build();
        Near(drawn + Vector3.Transform(s_PartOffset, drawnTurn), ItemOf(queue, part).World.Translation, "drawn part");

        // What the game reads stays the last step's.
        Assert.True(body.Transform.Position == current && body.Transform.Rotation == currentTurn);
        Assert.True(part.Transform.Position == partPosition && part.LocalToWorld == partWorld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_sixty_frames_a_second_a_steady_body_is_drawn_the_same_distance_on_every_frame(bool laneKeptByCode)
    {
        RigidBody body = null!;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            body = Drifter("Drifter", Vector3.Zero, out MeshRenderer _);
            if (laneKeptByCode)
            {
                // Rewritten every frame with what it already has: a nudge at most, never a jump.
                body.AngularVelocity = Vector3.Zero;
                body.GameObject.AddComponent<FrameLaneLock>();
            }
        });
        world.Step(10);
        float stepped = body.Transform.Position.X;
        float drawn = body.Transform.DrawPosition.X;
        // The least and the greatest move over 60 frames together bound every single frame, where
        // an average would hide jitter.
        float steppedLeast = float.MaxValue;
        float drawnLeast = float.MaxValue;
        float drawnMost = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            steppedLeast = MathF.Min(steppedLeast, body.Transform.Position.X - stepped);
            float d = body.Transform.DrawPosition.X - drawn;
            drawnLeast = MathF.Min(drawnLeast, d);
            drawnMost = MathF.Max(drawnMost, d);
            stepped = body.Transform.Position.X;
            drawn = body.Transform.DrawPosition.X;
        }

        // The stepped pose stands still one frame in six; the drawn one moves a sixtieth of a second's worth each frame.
        Assert.Equal(0f, steppedLeast);
        // This is 4 / 60, about 0.0667 a frame, while the stepped pose goes 0.08 or nothing.
        float perFrame = s_Velocity.X / 60f;
        Assert.InRange(drawnLeast, perFrame - 1e-3f, perFrame + 1e-3f);
        Assert.InRange(drawnMost, perFrame - 1e-3f, perFrame + 1e-3f);
    }

    [Fact]
    public void A_body_placed_by_code_is_drawn_at_its_new_place_at_once_and_blends_again_from_its_second_step_there()
    {
        RigidBody body = null!;
        MeshRenderer part = null!;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            body = Drifter("Drifter", Vector3.Zero, out part);
        });
        for (int i = 0; i < 4; i++)
        {
            Frame(world, Step);
        }

        var place = new Vector3(3f, 2f, 0f);
        body.Transform.Position = place;
        // Half a step of time runs no step, so the new place must show through the assignment
        // alone, before any step from there.
        Frame(world, 0.01f);
        Assert.True(body.Transform.DrawPosition == place, "drawn at " + body.Transform.DrawPosition);
        var queue = new RenderQueue();
        queue.Build();
        Near(part.Transform.Position, ItemOf(queue, part).World.Translation, "drawn part");

        // Half-step frames: the first step from the new place has no earlier step there to blend from, so no smear back.
        int steps = world.Runtime.PhysicsStepCount;
        // The two halves add up to a step here, leaving a share of 0. A blend would draw the
        // previous pose; the body must be drawn at its current one instead.
        Frame(world, 0.01f);
        Assert.Equal(steps + 1, world.Runtime.PhysicsStepCount);
        Assert.True(body.Transform.DrawPosition == body.Transform.Position);
        Frame(world, 0.01f);
        Assert.True(body.Transform.DrawPosition == body.Transform.Position);

        // The second step falls in the first of these two frames and the next leaves half a step
        // over, so the body is drawn 0.04 behind its pose.
        Frame(world, 0.01f);
        Frame(world, 0.01f);
        Assert.Equal(steps + 2, world.Runtime.PhysicsStepCount);
        Near(body.Transform.Position - s_Velocity * (Step * 0.5f), body.Transform.DrawPosition, "blending again");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_moved_by_code_in_every_step_is_blended_when_kinematic_and_drawn_where_placed_when_dynamic(bool kinematic)
    {
        RigidBody body = null!;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            body = kinematic ? Kinematic("Base", Vector3.Zero, Vector3.One) : Box("Crate", Vector3.Zero, Vector3.One);
            body.UseGravity = false;
            // The mover changes the pose in every step. For a kinematic body that is travel, to be
            // blended; for a dynamic one each write is a placement, so it never gathers two steps
            // to blend between.
            Move(body.GameObject, s_Velocity);
        });
        for (int i = 0; i < 4; i++)
        {
            Frame(world, Step);
        }

        Frame(world, 0.01f);
        Vector3 expected = kinematic ? body.Transform.Position - s_Velocity * (Step * 0.5f) : body.Transform.Position;
        Near(expected, body.Transform.DrawPosition, kinematic ? "a travelling base" : "a placed crate");
    }

    [Fact]
    public void A_body_spawned_in_play_is_drawn_where_it_is_until_it_has_two_steps()
    {
        using var world = new TestWorld(_ => AddCamera());
        Frame(world, Step);
        RigidBody body = Drifter("Late", new Vector3(0f, 1f, 0f), out _);
        Frame(world, 0.01f);
        Assert.True(body.Transform.DrawPosition == body.Transform.Position);
        // The 0.01 carried over and this frame make one step and leave 0.01 again. The share is
        // 0.5, but a single step gives nothing to blend from.
        Frame(world, Step);
        Assert.True(body.Transform.DrawPosition == body.Transform.Position);
        Frame(world, Step);
        Assert.True(body.Transform.DrawPosition != body.Transform.Position, "the drifter should be blending by now");
    }

    /// <summary>A tumbling pile, a travelling kinematic carrier and a drifter, at 60 frames a second: every pose after every frame.</summary>
    private static List<Vector4> Play(bool draw, out int blendedFrames)
    {
        var bodies = new List<RigidBody>();
        var trace = new List<Vector4>();
        blendedFrames = 0;
        MeshRenderer drifterPart = null!;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            Floor(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            for (int i = 0; i < 6; i++)
            {
                var b = Box("Box" + i, new Vector3((i % 3) * 0.7f - 0.7f, 1 + i * 1.1f, 0f), new Vector3(1, 0.8f, 1.2f), 1 + i);
                b.Transform.Rotation = MathX.Euler(i * 7f, i * 13f, 0f);
                bodies.Add(b);
            }

            RigidBody carrier = Kinematic("Carrier", new Vector3(5, 6, 0), Vector3.One);
            Move(carrier.GameObject, new Vector3(-2, -1, 0), 4f);
            bodies.Add(carrier);
            bodies.Add(Drifter("Drifter", new Vector3(-6, 3, 0), out drifterPart));
        });
        var queue = new RenderQueue();
        // 240 frames at 60 a second are 4 seconds, about 200 steps. Each frame adds 25 samples:
        // three for each of the 8 bodies and one for the drifter's part.
        for (int f = 0; f < 240; f++)
        {
            world.Step();
            if (draw)
            {
                queue.Build();
                foreach (var b in bodies)
                {
                    if (b.Transform.DrawPosition != b.Transform.Position)
                    {
                        // Counts frames, not bodies: the break leaves after the first blended one.
                        blendedFrames++;
                        break;
                    }
                }
            }

            foreach (var b in bodies)
            {
                Quaternion r = b.Transform.Rotation;
                trace.Add(new Vector4(b.Transform.Position, 0f));
                trace.Add(new Vector4(r.X, r.Y, r.Z, r.W));
                trace.Add(new Vector4(b.Velocity, 0f));
            }

            // The part's local pose would change if drawing wrote the blend into the hierarchy.
            trace.Add(new Vector4(drifterPart.Transform.LocalPosition, 0f));
        }

        return trace;
    }

    [Fact]
    public void Drawing_every_frame_changes_no_pose_the_game_reads_and_no_step_of_the_simulation()
    {
        List<Vector4> unseen = Play(false, out _);
        List<Vector4> drawn = Play(true, out int blendedFrames);
        // Without blended frames the comparison would pass while proving nothing, so more than 100
        // of the 240 must have drawn one.
        Assert.True(blendedFrames > 100, "only " + blendedFrames + " frames drew a blend");
        Assert.Equal(unseen.Count, drawn.Count);
        for (int i = 0; i < unseen.Count; i++)
        {
            Assert.True(unseen[i] == drawn[i], "drawing moved sample " + i + ": " + unseen[i] + " vs " + drawn[i]);
        }
    }
}
