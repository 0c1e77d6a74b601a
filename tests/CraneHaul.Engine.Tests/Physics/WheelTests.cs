/*
 * Checks wheel suspension, drive, brakes and sleeping on a four-wheeled car. BuildCar makes a box
 * chassis with four child wheels, and Car.Drive writes the same torque and brake to them all. Most
 * tests let the car settle first, then change the inputs and step on, since a reading taken while
 * it still bounces would prove little. The expected numbers follow from the constants below and a
 * step of 0.02 seconds.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class WheelTests
{
    /// <summary>
    /// Shared by BuildCar and the expected values, so changing one moves both. At 1000 kg each
    /// spring sags 250 * 9.81 / 25000 = 0.098, well within the travel of 0.4.
    /// </summary>
    private const float Radius = 0.4f;
    private const float Travel = 0.4f;
    private const float Spring = 25000f;

    private sealed class Car
    {
        public RigidBody Body = null!;
        public readonly List<WheelCollider> Wheels = new();

        /// <summary>
        /// Writes both values on each call, so a brake left from an earlier call is cleared by
        /// passing 0.
        /// </summary>
        public void Drive(float motor, float brake)
        {
            foreach (var w in Wheels)
            {
                w.MotorTorque = motor;
                w.BrakeTorque = brake;
            }
        }
    }

    /// <summary>
    /// The position is that of the root, which is level with the wheel mounts. The chassis box
    /// spans 0.1 to 0.5 above it.
    /// </summary>
    private static Car BuildCar(Vector3 at, float mass = 1000f)
    {
        var car = new Car();
        var root = new GameObject("Car");
        root.Transform.Position = at;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.3f, 0);
        chassis.Size = new Vector3(1.8f, 0.4f, 4f);
        car.Body = root.AddComponent<RigidBody>();
        car.Body.Mass = mass;
        // The order is relied on by index: wheels 0 and 1 are the front pair at z = 1.5, wheels 2
        // and 3 the rear pair.
        foreach (var (x, z) in new[] { (0.9f, 1.5f), (-0.9f, 1.5f), (0.9f, -1.5f), (-0.9f, -1.5f) })
        {
            var o = new GameObject("Wheel", root.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            // The second value is critical damping for a quarter of the mass, 2 * sqrt(k * m / 4),
            // which is 5000 for 1000 kg. The car then settles without bouncing on.
            w.SuspensionSpring = new SuspensionSpring(Spring, 2f * MathF.Sqrt(Spring * mass / 4f), 0f);
            car.Wheels.Add(w);
        }

        return car;
    }

    [Fact]
    public void A_car_settles_on_its_springs_drives_and_brakes()
    {
        Car car = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 50), new Vector3(20, 1, 140), "Road");
            car = BuildCar(new Vector3(0, 0.9f, 0));
        });
        Steps(world, 250);

        // Uses the measured load of the first wheel, but the loop holds every wheel to it, so
        // uneven compression fails too.
        float sag = car.Wheels[0].SprungMass * 9.81f / Spring;
        foreach (var w in car.Wheels)
        {
            // Each of four wheels under a centred mass of 1000 carries a quarter, to 1 %.
            Assert.InRange(w.SprungMass, 247.5f, 252.5f);
            // The spring sags by m g / k, to 5 %.
            Assert.InRange(w.Compression, sag * 0.95f, sag * 1.05f);
            Assert.True(w.IsGrounded);
            // The wheel pose sits on the road: centre one radius up, to 0.01.
            w.GetWorldPose(out Vector3 p, out _);
            Assert.InRange(p.Y, Radius - 0.01f, Radius + 0.01f);
        }

        float z0 = car.Body.Transform.Position.Z;
        car.Drive(400f, 0f);
        Steps(world, 150);
        float speed = car.Body.Velocity.Z;
        // Four wheels at 400 / 0.4 push with 4000 on 1000 kg. That is at best 4 u/s², or 18 units
        // in three seconds, so these bounds leave wide room for slip and wheel inertia.
        Assert.True(car.Body.Transform.Position.Z > z0 + 3f, "drove only to " + car.Body.Transform.Position.Z);
        Assert.True(speed > 2f, "speed " + speed);
        Assert.True(car.Wheels[0].AngularSpeed > 0f);
        // Driving straight: no drift sideways, no turning.
        Assert.InRange(car.Body.Transform.Position.X, -0.05f, 0.05f);

        car.Drive(0f, 5000f);
        // Keeps the lowest spin of any wheel over all braking steps. A look at the end only would
        // miss a brief backward turn.
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            Steps(world, 1);
            foreach (var w in car.Wheels)
            {
                lowest = MathF.Min(lowest, w.AngularSpeed);
            }
        }

        Assert.InRange(car.Body.Velocity.Length(), 0f, 0.05f);
        Assert.True(lowest >= 0f, "a braked wheel spun backwards at " + lowest);
    }

    [Fact]
    public void Sprung_masses_follow_the_centre_of_mass()
    {
        Car car = null!;
        using var world = new TestWorld(_ =>
        {
            // There is no floor, so the sprung masses must come from the mass and the wheel
            // positions and not from ground contact.
            car = BuildCar(new Vector3(0, 3, 0), 8000f);
            // Wheelbase 3.0 with the centre of mass 1.0 behind the front axle: the front pair carries 2/3.
            car.Body.CenterOfMass = new Vector3(0, 0.5f, 0.5f);
        });
        Steps(world, 1);
        // The front pair carries 8000 * 2 / 3 = 5333.3, so 2666.7 for each wheel. The rear pair
        // shares the other 2666.7.
        Assert.InRange(car.Wheels[0].SprungMass, 2666.6f - 1f, 2666.7f + 1f);
        Assert.InRange(car.Wheels[1].SprungMass, 2666.6f - 1f, 2666.7f + 1f);
        Assert.InRange(car.Wheels[2].SprungMass, 1333.3f - 1f, 1333.4f + 1f);
        // Stepping must keep a centre of mass set by hand and not put back one worked out from the
        // chassis box.
        Assert.Equal(new Vector3(0, 0.5f, 0.5f), car.Body.CenterOfMass);
    }

    [Fact]
    public void Braking_stops_a_spin_and_never_reverses_it()
    {
        Car car = null!;
        using var world = new TestWorld(_ =>
        {
            car = BuildCar(new Vector3(0, 5, 0));
            // In the air and without gravity, only motor and brake torque act on the spin.
            car.Body.UseGravity = false;
        });
        car.Drive(50f, 0f);
        Steps(world, 30);
        float spun = car.Wheels[0].AngularSpeed;
        Assert.True(spun > 1f);
        car.Drive(0f, 100f);
        for (int i = 0; i < 60; i++)
        {
            Steps(world, 1);
            Assert.True(car.Wheels[0].AngularSpeed >= 0f);
            Assert.True(car.Wheels[0].AngularSpeed <= spun);
        }

        // Exact zero is meant: the brake has to stop at zero, not swing around it or merely come
        // close.
        Assert.Equal(0f, car.Wheels[0].AngularSpeed);
    }

    [Fact]
    public void A_kinematic_car_takes_torque_and_reports_poses_without_moving()
    {
        Car car = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Road");
            // The mounts are at 0.6 and a wheel on the road has its centre at 0.4, so the
            // suspension reaches down 0.2 of its 0.4 travel and finds the ground.
            car = BuildCar(new Vector3(0, 0.6f, 0));
            car.Body.IsKinematic = true;
        });
        car.Drive(400f, 0f);
        Steps(world, 50);
        // Compared exactly, since a kinematic body must not give way to spring or drive forces at
        // all.
        Assert.Equal(new Vector3(0, 0.6f, 0), car.Body.Transform.Position);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            w.GetWorldPose(out Vector3 p, out _);
            Assert.InRange(p.Y, Radius - 1e-3f, Radius + 1e-3f);
        }
    }

    [Fact]
    public void A_car_drives_through_a_trigger_without_riding_up_on_it()
    {
        Car car = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 30), new Vector3(20, 1, 100), "Road");
            // The gate stands on the road from z = 11 to 13 and is 2 high, so a wheel that took it
            // for ground would lift the car.
            Trigger("Gate", new Vector3(0, 1, 12), new Vector3(8, 2, 2));
            car = BuildCar(new Vector3(0, 0.9f, 0));
        });
        Steps(world, 100);
        float rest = car.Body.Transform.Position.Y;
        car.Drive(400f, 0f);
        float highest = rest;
        // The step limit keeps a stuck car from looping forever. The check on Z below then tells
        // arrival from running out of steps.
        while (car.Body.Transform.Position.Z < 20f && world.Runtime.PhysicsStepCount < 2000)
        {
            Steps(world, 1);
            highest = MathF.Max(highest, car.Body.Transform.Position.Y);
        }

        Assert.True(car.Body.Transform.Position.Z >= 20f);
        Assert.True(highest < rest + 0.03f, "rode up to " + (highest - rest));
    }

    /// <summary>
    /// With and without a brake: on a level road the car has to fall asleep either way.
    /// </summary>
    [Theory]
    [InlineData(5000f)]
    [InlineData(0f)]
    public void A_parked_car_with_its_brake_written_every_step_falls_asleep_and_drives_off_when_released(float brake)
    {
        Car car = null!;
        RigidBody crate = null!;
        using var world = new TestWorld(_ =>
        {
            Floor(new Vector3(0, -0.5f, 30), new Vector3(20, 1, 100), "Road");
            car = BuildCar(new Vector3(0, 0.9f, 0));
            // Its underside starts at 1.5 and the chassis top at 1.4, so the crate drops 0.1 and
            // then rides as a load.
            crate = Box("Crate", new Vector3(0, 1.9f, 0), new Vector3(0.8f, 0.8f, 0.8f), 50f);
        });
        int asleepAt = -1;
        for (int i = 0; i < 150 && asleepAt < 0; i++)
        {
            // The same values are written again before each step, so the car can only fall asleep
            // if an unchanged write does not count as a wake-up.
            car.Drive(0f, brake);
            foreach (var w in car.Wheels)
            {
                w.SteerAngle = 0f;
            }

            Steps(world, 1);
            if (car.Body.IsSleeping)
            {
                asleepAt = i;
            }
        }

        Assert.True(asleepAt >= 0, "the parked car never fell asleep in 3 s");
        // Nothing is written during this second, which gives the crate time to follow the car into
        // sleep.
        Steps(world, 50);
        Assert.True(crate.IsSleeping, "the load on the parked car stays awake");

        car.Drive(0f, brake);
        Steps(world, 5);
        Assert.True(car.Body.IsSleeping, "an unchanged brake woke the car");

        float z0 = car.Body.Transform.Position.Z;
        // Releases the brake and adds torque in one call. This change, unlike the repeated writes,
        // must wake the car.
        car.Drive(400f, 0f);
        Steps(world, 100);
        Assert.True(car.Body.Transform.Position.Z > z0 + 1f, "drove only to " + car.Body.Transform.Position.Z);
    }
}
