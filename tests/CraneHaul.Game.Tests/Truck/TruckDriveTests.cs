/*
 * Drives the truck on a straight road by scripted input and checks its wheels, its body and the
 * kicks it gives its load. A test calls Load to build the stage, hands over cargo with SetLoad
 * where it needs some, and then calls Start, or StartTruck when the wait itself is under test. One
 * step is 0.02 s, so 50 steps are one second. Cargo hung high above the truck without gravity
 * changes speed only through the truck's kicks, which makes those kicks measurable.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>The truck's drive, brake and kicks on the road, with the level manager's calls made by the test.</summary>
public sealed class TruckDriveTests : IDisposable
{
    /// <summary>
    /// The mass given to cargo that is to be kicked; the expected changes of speed divide by it.
    /// </summary>
    private const float c_Light = 2f;

    /// <summary>
    /// Set by Load, which each test calls before anything else; Dispose still allows for null in
    /// case Load throws.
    /// </summary>
    private TruckStage m_Stage = null!;

    public void Dispose() => m_Stage?.Dispose();

    private ScriptedInput Script => m_Stage.Stage.Input;

    /// <summary>The truck in the trench with a flat road ahead; one frame is one physics step.</summary>
    private void Load(Vector3? truckAt = null, Action<TruckStage>? build = null)
    {
        // The callback runs while the stage is being constructed, when m_Stage is not yet set, so
        // a build action must use the stage it is given.
        m_Stage = new TruckStage(s =>
        {
            s.LayPieces(0, 0, 0, 0);
            if (truckAt is { } at)
            {
                s.Truck.Transform.Position = at;
            }

            build?.Invoke(s);
        });
        m_Stage.Stage.FrameTime = 0.02f;
        m_Stage.Truck.SetupBlockers(0);
    }

    /// <summary>Starts the drive and steps until the truck is a driven body.</summary>
    private void Start()
    {
        m_Stage.Truck.StartTruck();
        int frames = 0;
        // The limit of 200 frames, 4 s, keeps a truck that never starts from hanging the test; the
        // normal wait takes a little over 62.
        while (!m_Stage.Truck.m_IsPlaying && frames++ < 200)
        {
            m_Stage.Step();
        }

        Assert.True(m_Stage.Truck.m_IsPlaying);
    }

    /// <summary>
    /// The tutorial stands at step 8, so reaching 9 shows that the truck asked for the hint, and
    /// ten frames of asking take it no further. The floating block is placed and part of the load,
    /// so any kick other than zero would show in its velocity.
    /// </summary>
    [Fact]
    public void Before_the_drive_every_step_brakes_asks_for_hint_nine_and_kicks_the_load_with_nothing()
    {
        TutoView? tuto = null;
        MovableObject? floating = null;
        Load(build: s =>
        {
            tuto = new GameObject("Tutorial").AddComponent<TutoView>();
            floating = TruckStage.Cargo("Floating", new Vector3(0f, 30f, 0f), Vector3.One * 2f, 200f, placed: true, gravity: false);
        });
        tuto!.m_CurrentStep = 8;
        m_Stage.Truck.SetLoad(new List<MovableObject> { floating! });

        m_Stage.Step(10);
        foreach (WheelCollider w in m_Stage.Truck.m_Wheels)
        {
            Assert.Equal(GameSceneTruck.MoveSpeed * 10f, w.BrakeTorque);
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(0f, w.SteerAngle);
        }

        Assert.Equal(9, tuto.m_CurrentStep);
        Assert.Equal(Vector3.Zero, floating!.GetRigidbody()!.Velocity);
        Assert.True(m_Stage.Body.IsKinematic);
    }

    [Fact]
    public void The_truck_stays_put_until_a_second_and_a_quarter_after_the_start_then_drives_only_while_held()
    {
        Load();
        // The touch is already down during the wait, which shows that holding alone cannot move
        // the truck early.
        Script.Press(270f, 300f);
        m_Stage.Truck.StartTruck();
        // 62 steps of 0.02 s is 1.24 s: still waiting.
        m_Stage.Step(62);
        Assert.False(m_Stage.Truck.m_IsPlaying);
        Assert.True(m_Stage.Body.IsKinematic);
        Assert.Equal(0f, m_Stage.Truck.Transform.Position.Z, 3);
        m_Stage.Step(2);
        Assert.True(m_Stage.Truck.m_IsPlaying);
        Assert.False(m_Stage.Body.IsKinematic);

        m_Stage.Step(100);
        Assert.True(m_Stage.Truck.m_IsMoving);
        // The motor torque is scaled by the step's length, hence the 0.02, while the brake torque
        // checked in other tests is not.
        Assert.Equal(GameSceneTruck.MoveSpeed * 0.02f, m_Stage.Truck.m_Wheels[0].MotorTorque, 1);
        float speed = m_Stage.Body.Velocity.Z;
        Assert.True(speed > 3f, "driving for two seconds gave " + speed);

        Script.Release();
        // Two steps, because the frame that sees the release has already run a driving step; the
        // torque is gone in the next one.
        m_Stage.Step(2);
        Assert.False(m_Stage.Truck.m_IsMoving);
        Assert.Equal(0f, m_Stage.Truck.m_Wheels[0].MotorTorque);
        m_Stage.Step(150);
        Assert.True(m_Stage.Body.Velocity.Length() < 0.05f, "still moving at " + m_Stage.Body.Velocity);
        Assert.Equal(0f, m_Stage.Truck.Transform.Position.X, 2);
        AssertUpright();
    }

    /// <summary>
    /// Start comes before the key or trigger goes down, so the drive can come only from the binding
    /// under test. One second of holding must bring more than 1.5 u/s.
    /// </summary>
    [Theory]
    [InlineData("space")]
    [InlineData("up")]
    [InlineData("trigger")]
    public void The_desktop_hold_bindings_drive_like_a_held_touch(string binding)
    {
        Load();
        Start();
        switch (binding)
        {
            case "space": Script.KeyDown(Key.Space); break;
            case "up": Script.KeyDown(Key.Up); break;
            default: Script.SetGamepadTrigger(1f); break;
        }

        m_Stage.Step(50);
        Assert.True(m_Stage.Truck.m_IsMoving);
        Assert.True(m_Stage.Body.Velocity.Z > 1.5f);
    }

    [Fact]
    public void Letting_go_throws_placed_load_forward_once_with_the_last_speed_and_never_the_unplaced()
    {
        MovableObject? placed = null;
        MovableObject? loose = null;
        Load(build: _ =>
        {
            // Light enough that one throw clears the speed below which a placed block is held still.
            placed = TruckStage.Cargo("Placed", new Vector3(0f, 30f, 0f), Vector3.One * 2f, c_Light, placed: true, gravity: false);
            loose = TruckStage.Cargo("Loose", new Vector3(0f, 40f, 0f), Vector3.One * 2f, c_Light, placed: false, gravity: false);
        });
        m_Stage.Truck.SetLoad(new List<MovableObject> { placed!, loose! });
        Start();
        Script.Press(270f, 300f);
        m_Stage.Step(120);

        Script.Release();
        // The frame that sees the release still ran a driving step: it measured the speed the throw uses.
        m_Stage.Step();
        float v = m_Stage.Truck.m_VelocityFwd;
        Assert.True(v > 3f);
        RigidBody body = placed!.GetRigidbody()!;
        // Read after the last driving step, so the difference to the next reading is the throw
        // alone.
        float before = body.Velocity.Z;
        m_Stage.Step();
        // The throw is an impulse, so the speed gained is the truck's last forward speed times the
        // push factor, divided by the mass. With a mass of 2, an impulse of 10 would add 5.
        Assert.Equal(before + v * m_Stage.Truck.m_ForcePushBrake / c_Light, body.Velocity.Z, 3);
        // Clearing the stored speed is what makes the throw happen once; the five further steps
        // confirm that nothing is added.
        Assert.Equal(0f, m_Stage.Truck.m_VelocityFwd);
        float after = body.Velocity.Z;
        m_Stage.Step(5);
        Assert.Equal(after, body.Velocity.Z, 5);
        Assert.Equal(Vector3.Zero, loose!.GetRigidbody()!.Velocity);
    }

    /// <summary>
    /// The truck starts 3 above the road and hangs there while it is kinematic, so it falls only
    /// once the drive begins. Five steps, 0.1 s, bring it to about -1 u/s and leave it well clear
    /// of the road. The touch is held throughout because the push belongs to driving.
    /// </summary>
    [Fact]
    public void A_falling_truck_pushes_its_load_down_while_driving()
    {
        MovableObject? placed = null;
        Load(new Vector3(0f, 3f, 40f), _ => placed = TruckStage.Cargo("Placed", new Vector3(0f, 40f, 40f), Vector3.One * 2f, c_Light, placed: true, gravity: false));
        m_Stage.Truck.SetLoad(new List<MovableObject> { placed! });
        Script.Press(270f, 300f);
        Start();
        RigidBody load = placed!.GetRigidbody()!;
        m_Stage.Step(5);
        // Both speeds are read before the step, since the push in that step uses the truck's speed
        // from before it.
        float truckVy = m_Stage.Body.Velocity.Y;
        float loadVy = load.Velocity.Y;
        Assert.True(truckVy < -0.5f, "the truck falls at " + truckVy);
        m_Stage.Step();
        Assert.Equal(loadVy + truckVy * m_Stage.Truck.m_ForcePushUp / c_Light, load.Velocity.Y, 2);
        Assert.True(load.Velocity.Y < loadVy);
    }

    [Fact]
    public void Driving_keeps_the_truck_on_its_line_and_never_turns_it()
    {
        Load();
        Start();
        Script.Press(270f, 300f);
        // Checks after each step, so a sideways slip or turn that later corrects itself is caught
        // too.
        for (int i = 0; i < 300; i++)
        {
            m_Stage.Step();
            Assert.Equal(0f, m_Stage.Truck.Transform.Position.X, 2);
            AssertUpright();
        }
    }

    [Fact]
    public void A_truck_left_standing_mid_road_drives_on_when_the_hold_comes_again()
    {
        Load();
        Start();
        Script.Press(270f, 300f);
        m_Stage.Step(100);
        Script.Release();
        // Five seconds of braking bring the truck to a stand long enough for its body to fall
        // asleep; the new hold must then wake it, or the torque would move nothing.
        m_Stage.Step(250);
        float z = m_Stage.Truck.Transform.Position.Z;
        Assert.True(m_Stage.Body.Velocity.Length() < 0.05f);

        Script.Press(270f, 300f);
        m_Stage.Step(50);
        Assert.False(m_Stage.Body.IsSleeping);
        Assert.True(m_Stage.Truck.Transform.Position.Z > z + 1f, "the truck stayed at " + z);
        AssertFinite(m_Stage.Truck.Transform.Position);
    }

    [Fact]
    public void A_square_resting_on_the_bed_rides_along_from_a_standing_start()
    {
        MovableObject? square = null;
        Load(build: _ => square = TruckStage.Cargo("Square", new Vector3(0f, 3.405f, 1.9f), new Vector3(1.8f, 2f, 2f), 200f, placed: true));
        // Lets the square settle on the bed before it becomes load, so that the settling does not
        // count as sliding.
        m_Stage.Step(30);
        m_Stage.Truck.SetLoad(new List<MovableObject> { square! });
        Start();
        // Measured relative to the truck and only after Start, so the comparison shows just what
        // the drive itself shifts.
        Vector3 before = square!.Transform.Position - m_Stage.Truck.Transform.Position;
        Script.Press(270f, 300f);
        m_Stage.Step(150);
        Assert.True(m_Stage.Body.Velocity.Z > 5f);
        Vector3 after = square.Transform.Position - m_Stage.Truck.Transform.Position;
        Assert.True(Vector3.Distance(before, after) < 0.3f, $"the square moved from {before} to {after} on the bed");
    }

    [Fact]
    public void Parking_ends_the_drive_for_good()
    {
        Load();
        Start();
        Script.Press(270f, 300f);
        m_Stage.Step(60);
        m_Stage.Truck.ParkTruck();
        // The touch is still held here, so the truck stops only if parking outranks the input.
        m_Stage.Step(200);
        Assert.False(m_Stage.Truck.m_IsMoving);
        Assert.Equal(GameSceneTruck.MoveSpeed * 10f, m_Stage.Truck.m_Wheels[1].BrakeTorque);
        Assert.True(m_Stage.Body.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// No step runs between StartTruck and the checks: the load must be freed, marked as driven and
    /// constrained within the call, not after the starting wait. The block is first made a child of
    /// the truck, keeping its world position, so that there is a parent to detach it from.
    /// </summary>
    [Fact]
    public void Starting_detaches_the_load_drives_it_and_locks_it_to_the_truck_slice()
    {
        MovableObject? onBed = null;
        Load(build: s =>
        {
            onBed = TruckStage.Cargo("Square", new Vector3(0f, 3.4f, -1f), new Vector3(1.8f, 2f, 2f), 200f, placed: true);
            onBed.Transform.SetParent(s.Truck.Transform, true);
        });
        m_Stage.Truck.SetLoad(new List<MovableObject> { onBed! });
        m_Stage.Truck.StartTruck();
        Assert.True(onBed!.Transform.Parent == null);
        Assert.True(onBed.m_IsDriven);
        Assert.True(onBed.m_TruckRef == m_Stage.Truck);
        Assert.Equal(TruckBehavior.c_DriveLock, onBed.GetRigidbody()!.Constraints);
    }

    private static void AssertFinite(Vector3 v) => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString());

    /// <summary>
    /// Angles run from 0 to 360, so a tiny turn to the other side reads as almost a full circle.
    /// Taking the smaller of the two distances treats 359.995 as 0.005, which passes.
    /// </summary>
    private void AssertUpright()
    {
        float yaw = m_Stage.Truck.Transform.EulerAngles.Y;
        Assert.True(MathF.Min(yaw, 360f - yaw) < 0.01f, "yaw " + yaw);
    }
}
