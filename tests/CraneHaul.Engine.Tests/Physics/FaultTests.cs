/*
 * Feeds broken numbers into the physics layer and checks that it keeps running. Build sets up a
 * one-wheeled cart on a road and a box falling from 20, whose fall shows that steps still advance.
 * Two tests push NaN and infinities through the public setters and count warnings; the third
 * writes NaN straight into the simulator's body, so a step itself fails and the cart has to be
 * restored. The log is cleared after the setup, so that the counts cover only the fault under
 * test.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class FaultTests
{
    private sealed class Rig
    {
        public RigidBody Body = null!;
        public WheelCollider Wheel = null!;
        public RigidBody Faller = null!;
    }

    /// <summary>
    /// The scene delegate has run when the constructor returns, so the tests can use the rig's
    /// fields at once, before a step.
    /// </summary>
    private static TestWorld Build(Rig rig) => new(_ =>
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Road");
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0, 0.8f, 0);
        root.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1);
        rig.Body = root.AddComponent<RigidBody>();
        rig.Body.Mass = 100f;
        rig.Body.Constraints = RigidBodyConstraints.FreezeRotation;
        var wheel = new GameObject("Wheel", root.Transform);
        rig.Wheel = wheel.AddComponent<WheelCollider>();
        rig.Wheel.Radius = 0.4f;
        rig.Wheel.SuspensionSpring = new SuspensionSpring(20000f, 2000f, 0f);
        rig.Faller = Box("Faller", new Vector3(8, 20, 0), Vector3.One, 5f);
    });

    /// <summary>Writes the value to one numeric setter and reads it back.</summary>
    private static float Write(Rig rig, string setter, float value)
    {
        WheelCollider w = rig.Wheel;
        RigidBody b = rig.Body;
        // Each case returns what the getter gives afterwards, so a refused write shows as the old
        // value. The spring cases replace the whole struct and keep the other two numbers at
        // Build's values. AngularDamping is reached by default, so a new setter needs a case of
        // its own.
        switch (setter)
        {
            case "Radius": w.Radius = value; return w.Radius;
            case "SuspensionDistance": w.SuspensionDistance = value; return w.SuspensionDistance;
            case "ForceAppPointDistance": w.ForceAppPointDistance = value; return w.ForceAppPointDistance;
            case "WheelMass": w.Mass = value; return w.Mass;
            case "Spring": w.SuspensionSpring = new SuspensionSpring(value, 2000f, 0f); return w.SuspensionSpring.Spring;
            case "Damper": w.SuspensionSpring = new SuspensionSpring(20000f, value, 0f); return w.SuspensionSpring.Damper;
            case "Target": w.SuspensionSpring = new SuspensionSpring(20000f, 2000f, value); return w.SuspensionSpring.TargetPosition;
            case "MotorTorque": w.MotorTorque = value; return w.MotorTorque;
            case "BrakeTorque": w.BrakeTorque = value; return w.BrakeTorque;
            case "SteerAngle": w.SteerAngle = value; return w.SteerAngle;
            case "ForwardGrip": w.ForwardGrip = value; return w.ForwardGrip;
            case "SidewaysGrip": w.SidewaysGrip = value; return w.SidewaysGrip;
            case "Mass": b.Mass = value; return b.Mass;
            case "LinearDamping": b.LinearDamping = value; return b.LinearDamping;
            default: b.AngularDamping = value; return b.AngularDamping;
        }
    }

    [Theory]
    [InlineData("Radius", float.NaN)]
    [InlineData("SuspensionDistance", float.PositiveInfinity)]
    [InlineData("ForceAppPointDistance", float.NaN)]
    [InlineData("WheelMass", float.NegativeInfinity)]
    [InlineData("Spring", float.NaN)]
    [InlineData("Damper", float.PositiveInfinity)]
    [InlineData("Target", float.NaN)]
    [InlineData("MotorTorque", float.NaN)]
    [InlineData("BrakeTorque", float.PositiveInfinity)]
    [InlineData("SteerAngle", float.NaN)]
    [InlineData("ForwardGrip", float.NaN)]
    [InlineData("SidewaysGrip", float.PositiveInfinity)]
    [InlineData("Mass", float.NaN)]
    [InlineData("LinearDamping", float.PositiveInfinity)]
    [InlineData("AngularDamping", float.NaN)]
    public void A_setter_given_something_not_a_number_keeps_its_value_and_warns_once(string setter, float broken)
    {
        var rig = new Rig();
        using TestWorld world = Build(rig);
        Steps(world, 5);
        // A valid value goes in first. The comparison uses what was read back, not 0.3, so a
        // setter that adjusts its input is still judged correctly.
        float kept = Write(rig, setter, 0.3f);
        world.Log.Clear();

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(kept, Write(rig, setter, broken));
            // Steps between the writes let a value that slipped in reach the simulation, where it
            // would spoil the body.
            Steps(world, 5);
        }

        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
        Assert.Contains(" keeps ", world.Log.Entries[0].Message);
        Assert.True(Finite(rig.Body), "the body went non-finite");
        // The box started at 20 and has had 20 steps by now; a stopped world would leave it up
        // there.
        Assert.True(rig.Faller.Transform.Position.Y < 19.5f, "the world stopped");
    }

    [Fact]
    public void Each_component_and_setter_warns_on_its_own()
    {
        var rig = new Rig();
        using TestWorld world = Build(rig);
        world.Log.Clear();
        rig.Wheel.MotorTorque = float.NaN;
        rig.Wheel.MotorTorque = float.NaN;
        rig.Wheel.BrakeTorque = float.NaN;
        rig.Body.Mass = float.NaN;
        rig.Faller.Mass = float.NaN;
        rig.Faller.Mass = float.PositiveInfinity;
        // Four: motor torque, brake torque, cart mass and faller mass. The repeated NaN and the
        // infinity after a NaN add none, as their component and setter have already warned.
        Assert.Equal(4, world.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_step_is_logged_once_and_broken_bodies_go_back_to_their_last_good_pose_at_rest()
    {
        var rig = new Rig();
        using TestWorld world = Build(rig);
        Steps(world, 60);
        rig.Wheel.BrakeTorque = 500f;
        Steps(world, 2);
        Vector3 good = rig.Body.Transform.Position;
        world.Log.Clear();

        for (int i = 0; i < 3; i++)
        {
            // The simulation loses the cart: its speed is no number, and the braked wheel cannot work with it.
            rig.Body.m_Body!.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
            // The write above goes past the setters and their checks, so the damage is met only
            // inside this step.
            Steps(world, 1);
            Assert.True(Finite(rig.Body), "the cart stayed broken");
            Assert.True(Vector3.Distance(rig.Body.Transform.Position, good) < 1e-3f, "the cart left its last good pose");
            Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        }

        Assert.Equal(1, world.Log.Count(LogLevel.Error));
        float y = rig.Faller.Transform.Position.Y;
        Steps(world, 10);
        // The faller must still be in the air here, so the step counts above cannot grow freely.
        Assert.True(rig.Faller.Transform.Position.Y < y - 0.1f, "the world stopped after the failure");
        Assert.True(Finite(rig.Body) && rig.Wheel.IsGrounded);
    }
}
