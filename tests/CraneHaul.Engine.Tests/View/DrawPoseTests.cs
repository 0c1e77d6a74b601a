/*
 * Checks where a physics body is drawn compared with where its transform stands, for a body that
 * slides, rests, is placed by code or is kinematic. Each test gets its world from SlidingBox,
 * which hands back the body and a renderer on a child one unit above it. The test then steps
 * frames of a sixtieth of a second and reads the body's pose from GetDrawPose. Drawn builds a
 * fresh render queue to find the matrix the child is listed with, so body and child can be
 * compared.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.View;

/// <summary>
/// Simulated bodies are drawn between their last two step poses, so a body moving at an even speed is drawn
/// moving evenly at 60 frames a second although one frame in six runs no 50-a-second step.
/// </summary>
public sealed class DrawPoseTests
{
    private static TestWorld SlidingBox(out RigidBody body, out MeshRenderer part, bool kinematic = false)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out afterwards.
        RigidBody? b = null;
        MeshRenderer? r = null;
        var world = new TestWorld(_ =>
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 5f, -30f);
            cam.AddComponent<Camera>();
            b = kinematic ? PhysicsKit.Kinematic("Box", new Vector3(0f, 5f, 0f), Vector3.One) : PhysicsKit.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One);
            // Without gravity or damping a velocity set by a test stays as it is, which the even
            // 0.1 a frame depends on.
            b.UseGravity = false;
            b.LinearDamping = 0f;
            var shape = new GameObject("Shape", b.Transform);
            shape.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            r = shape.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.Material = new Material("Paint", Color.White);
        });
        world.Host.FrameTime = 1f / 60f;
        body = b!;
        part = r!;
        return world;
    }

    private static Matrix4x4 Drawn(MeshRenderer r)
    {
        var queue = new RenderQueue();
        queue.Build();
        // The shape is neither static nor see-through, so only the opaque list is searched; not
        // finding it throws rather than returning a matrix that could pass for a pose.
        foreach (DrawItem item in queue.Opaque)
        {
            if (ReferenceEquals(item.Renderer, r))
            {
                return item.World;
            }
        }

        throw new InvalidOperationException("not drawn");
    }

    [Fact]
    public void A_body_at_an_even_speed_is_drawn_moving_evenly_while_its_transform_stands_still_on_stepless_frames()
    {
        using TestWorld world = SlidingBox(out RigidBody body, out MeshRenderer part);
        body.Velocity = new Vector3(0f, 0f, 6f);
        world.Step(3);
        float lastDrawn = float.NaN;
        int stepless = 0;
        for (int f = 0; f < 24; f++)
        {
            // Step count and position are read before the frame, so an unchanged count afterwards
            // marks a frame without a physics step.
            int steps = world.Runtime.PhysicsStepCount;
            float z = body.Transform.Position.Z;
            world.Step();
            body.GetDrawPose(out Vector3 drawn, out _);
            if (world.Runtime.PhysicsStepCount == steps)
            {
                stepless++;
                Assert.Equal(z, body.Transform.Position.Z);
            }

            if (!float.IsNaN(lastDrawn))
            {
                // 6 u/s at 60 frames a second: 0.1 a frame, every frame.
                Assert.Equal(0.1f, drawn.Z - lastDrawn, 3);
            }

            lastDrawn = drawn.Z;
            // The shape it carries is drawn with it, and the game still reads the stepped pose.
            Matrix4x4 m = Drawn(part);
            Assert.Equal(drawn.Z, m.Translation.Z, 4);
            Assert.Equal(6f, m.Translation.Y, 4);
            Assert.Equal(body.Transform.Position.Z, part.Transform.Position.Z, 4);
        }

        // 24 frames of 1/60 s make 0.4 s, which holds 20 steps of 1/50 s and leaves 4 frames
        // without one.
        Assert.Equal(4, stepless);
    }

    [Fact]
    public void Resting_bodies_and_bodies_moved_by_code_are_drawn_where_they_stand()
    {
        using TestWorld world = SlidingBox(out RigidBody body, out MeshRenderer part);
        world.Step(5);
        body.GetDrawPose(out Vector3 resting, out _);
        Assert.Equal(body.Transform.Position, resting);

        body.Velocity = new Vector3(0f, 0f, 6f);
        world.Step(5);
        // Writing the position is a jump: the drawn pose must equal it at once, with no blend from
        // the sliding path, and the child follows at 5 + 1 = 6.
        body.Transform.Position = new Vector3(3f, 5f, 40f);
        body.GetDrawPose(out Vector3 moved, out _);
        Assert.Equal(new Vector3(3f, 5f, 40f), moved);
        Assert.Equal(new Vector3(3f, 6f, 40f), Drawn(part).Translation);
    }

    [Fact]
    public void Kinematic_bodies_are_drawn_where_the_code_puts_them()
    {
        using TestWorld world = SlidingBox(out RigidBody carried, out _, kinematic: true);
        // Twelve frames hold only ten steps, so frames without a step are covered too.
        for (int f = 0; f < 12; f++)
        {
            carried.Transform.Position += new Vector3(0f, 0f, 0.1f);
            world.Step();
            carried.GetDrawPose(out Vector3 p, out _);
            Assert.Equal(carried.Transform.Position, p);
        }
    }
}
