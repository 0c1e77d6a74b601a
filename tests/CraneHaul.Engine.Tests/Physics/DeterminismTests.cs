/*
 * Plays one physics scene twice from scratch and demands identical results. Run builds its own
 * world, advances it 300 steps and records the position and velocity of 13 bodies after each step;
 * the test then compares two such traces sample by sample. The order of the bodies list fixes the
 * order of the samples, so it must not vary between runs.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class DeterminismTests
{
    /// <summary>A tumbling pile, a carried block and a trigger: every pose of every step, in order.</summary>
    internal static List<Vector3> Run()
    {
        var bodies = new List<RigidBody>();
        var trace = new List<Vector3>();
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            Trigger("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
            for (int i = 0; i < 12; i++)
            {
                // Three columns 0.7 apart hold boxes 1 wide, each 1.1 above the one before, so
                // they strike off centre and tumble.
                var b = Box("Box" + i, new Vector3((i % 3) * 0.7f - 0.7f, 1 + i * 1.1f, (i % 2) * 0.4f), new Vector3(1, 0.8f, 1.2f), 1 + i);
                b.Transform.Rotation = MathX.Euler(i * 7f, i * 13f, 0f);
                bodies.Add(b);
            }

            var magnet = Kinematic("Magnet", new Vector3(5, 6, 0), Vector3.One);
            Move(magnet.GameObject, new Vector3(-2, -1, 0), 4f);
            var load = Box("Load", new Vector3(5, 4.5f, 0), new Vector3(1.8f, 2, 2), 200f);
            var hinge = load.GameObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = magnet;
            hinge.UseLimits = true;
            bodies.Add(load);
        });
        for (int s = 0; s < 300; s++)
        {
            Steps(world, 1);
            foreach (var b in bodies)
            {
                trace.Add(b.Transform.Position);
                trace.Add(b.Velocity);
            }
        }

        return trace;
    }

    [Fact]
    public void The_same_scene_gives_the_same_trajectory_every_run()
    {
        List<Vector3> first = Run();
        List<Vector3> second = Run();
        Assert.Equal(first.Count, second.Count);
        // A step fills 26 samples, position then velocity for each body, so sample 27 is the
        // velocity of the first box after the second step.
        for (int i = 0; i < first.Count; i++)
        {
            // Bit for bit, not within a tolerance.
            Assert.True(first[i] == second[i], "runs part at sample " + i + ": " + first[i] + " vs " + second[i]);
        }
    }
}
