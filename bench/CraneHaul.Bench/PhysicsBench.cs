using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using EngineBody = CraneHaul.Engine.Physics.RigidBody;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Bench;

/// <summary>
/// The physics layer's cost over bare Jitter2. The same bodies, built from one description with the layer's
/// per-body settings, are stepped through the engine's runtime and through a bare Jitter2 world in the same run,
/// in alternating blocks. Three variants: a resting stack (most of it asleep), the same stack with sleep off,
/// and a pile of boxes timed from the moment it is dropped. A last figure drives a loaded cart over a bumpy road
/// and counts the bytes the layer allocates while its cargo keeps touching and leaving the bed.
/// </summary>
internal static class PhysicsBench
{
    private const int Columns = 4;
    private const int Height = 10;
    private const float StepLength = 0.02f;
    private const int Block = 50;
    private const int TumbleBlock = 25;
    private const int TumbleSteps = 200;
    private const int TumbleDrops = 5;

    private static readonly Vector3 s_CarrierStart = new(-6f, 12f, 3f);

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 40;
        Log.ToStandardError = false;

        Result resting = Measure("resting", Stack(), true, 10, rounds, Block);
        Result awake = Measure("awake", Stack(), false, 10, rounds, Block);
        // A dropped pile is short and starts cold: one untimed drop first, then several timed ones added up.
        Measure("tumbling", Heap(), true, 0, TumbleSteps / TumbleBlock, TumbleBlock);
        Result tumbling = Measure("tumbling", Heap(), true, 0, TumbleSteps / TumbleBlock, TumbleBlock);
        for (int i = 1; i < TumbleDrops; i++)
        {
            tumbling.Add(Measure("tumbling", Heap(), true, 0, TumbleSteps / TumbleBlock, TumbleBlock));
        }

        tumbling.Average(TumbleDrops);
        foreach (var res in new[] { resting, awake, tumbling })
        {
            Print(res);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics bodies={awake.Bodies} steps={awake.Steps} layer_us_per_step={awake.LayerUs:F1} bare_us_per_step={awake.BareUs:F1} ratio={awake.LayerUs / awake.BareUs:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics_alloc bytes_per_step={awake.LayerBytes:F1}"));
        Drive();
        return 0;
    }

    private static void Print(Result res)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics variant={res.Variant} bodies={res.Bodies} awake={res.Awake:F0} steps={res.Steps} layer_us_per_step={res.LayerUs:F1} bare_us_per_step={res.BareUs:F1} ratio={res.LayerUs / res.BareUs:F3}"));
        // The bare side's awake count shows both sides did the same work; the bytes are the layer's own steps.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics_detail variant={res.Variant} bare_awake={res.BareAwake:F1} layer_awake={res.Awake:F1} layer_bytes_per_step={res.LayerBytes:F1} contact_events={res.ContactEvents}"));
    }

    private sealed class Result
    {
        public string Variant = "";
        public int Bodies;
        public int Steps;
        public double Awake;
        public double BareAwake;
        public double LayerUs;
        public double BareUs;
        public double LayerBytes;
        public long ContactEvents;

        /// <summary>Adds another run of the same variant: steps and events add up, the rest is averaged later.</summary>
        public void Add(Result other)
        {
            Steps += other.Steps;
            ContactEvents += other.ContactEvents;
            Awake += other.Awake;
            BareAwake += other.BareAwake;
            LayerUs += other.LayerUs;
            BareUs += other.BareUs;
            LayerBytes += other.LayerBytes;
        }

        public void Average(int runs)
        {
            Awake /= runs;
            BareAwake /= runs;
            LayerUs /= runs;
            BareUs /= runs;
            LayerBytes /= runs;
        }
    }

    /// <summary>One body of a bench scene, built the same way on both sides.</summary>
    private readonly record struct BodySetup(Vector3 Position, Quaternion Rotation, Vector3 Size, float Mass, bool Kinematic, bool FreezeRotation, string Name);

    /// <summary>A bench scene: a floor, bodies, and optionally a load hung from the first kinematic body.</summary>
    private sealed class SceneSetup
    {
        public readonly List<BodySetup> Bodies = new();
        public int HingedLoad = -1;
        public int Carrier = -1;
    }

    private static SceneSetup Stack()
    {
        var setup = new SceneSetup();
        for (int c = 0; c < Columns; c++)
        {
            for (int l = 0; l < Height; l++)
            {
                setup.Bodies.Add(new BodySetup(new Vector3((c - 1.5f) * 1.3f, 0.5f + l * 1.001f, 0f), Quaternion.Identity, Vector3.One, 100f, false, false, "Box"));
            }
        }

        setup.Carrier = setup.Bodies.Count;
        setup.Bodies.Add(new BodySetup(s_CarrierStart, Quaternion.Identity, new Vector3(1.6f, 0.6f, 1.6f), 1f, true, false, "Magnet"));
        setup.HingedLoad = setup.Bodies.Count;
        setup.Bodies.Add(new BodySetup(s_CarrierStart - new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(1.8f, 2f, 2f), 200f, false, true, "Load"));
        return setup;
    }

    /// <summary>Forty boxes in a loose heap a little above the floor, turned every which way.</summary>
    private static SceneSetup Heap()
    {
        var setup = new SceneSetup();
        var random = new Random(7);
        for (int i = 0; i < Columns * Height; i++)
        {
            int layer = i / 4;
            var p = new Vector3((i % 2) * 1.2f - 0.6f + (float)random.NextDouble() * 0.4f, 1f + layer * 1.5f, ((i / 2) % 2) * 1.2f - 0.6f + (float)random.NextDouble() * 0.4f);
            Quaternion q = Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 1f));
            setup.Bodies.Add(new BodySetup(p, q, Vector3.One, 100f, false, false, "Box"));
        }

        return setup;
    }

    private static Result Measure(string variant, SceneSetup setup, bool sleep, int warmRounds, int rounds, int block)
    {
        var host = new HeadlessHost(new RuntimeOptions());
        host.FrameTime = StepLength;
        host.Runtime.RegisterScene(0, "Bench", scene => BuildScene(setup));
        host.Start(0);
        var world = (PhysicsWorld)host.Runtime.Physics!;
        world.World.AllowDeactivation = sleep;
        var bare = new BareScene(setup, sleep);
        var side = new LayerSide(host, setup);

        // Warm both up (JIT, settling, first sleeps), then time alternating blocks.
        var warm = new Result();
        Advance(side, bare, warmRounds, block, warm);
        var res = new Result { Variant = variant };
        long events = world.ContactEvents;
        Advance(side, bare, rounds, block, res);
        res.ContactEvents = world.ContactEvents - events;
        res.Steps = rounds * block;
        res.Bodies = setup.Bodies.Count;
        res.LayerUs = res.LayerUs * 1e6 / res.Steps;
        res.BareUs = res.BareUs * 1e6 / res.Steps;
        res.Awake /= res.Steps;
        res.BareAwake /= res.Steps;
        res.LayerBytes /= res.Steps;
        host.Shutdown();
        return res;
    }

    /// <summary>Moving bodies the simulation has awake.</summary>
    private static int AwakeBodies(World world)
    {
        int n = 0;
        foreach (JBody b in world.RigidBodies)
        {
            if (b.MotionType != MotionType.Static && b.IsActive)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Blocks of steps, layer then bare. A layer step is what the runtime does for physics in a step: the
    /// before-step sync, the step hooks (here, moving the carrier) and the simulation with its write-back and
    /// reports; the frame loop around it is the runtime's, not the layer's, and is left out of the timing.
    /// Awake bodies are counted between the timed blocks' steps, outside the timing.
    /// </summary>
    private static void Advance(LayerSide layer, BareScene bare, int rounds, int block, Result into)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < rounds; i++)
        {
            // Which side goes first alternates, so neither always runs on the other's warm caches.
            if (i % 2 == 1)
            {
                BareBlock(bare, block, into, sw);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < block; k++)
            {
                sw.Restart();
                layer.Step();
                sw.Stop();
                into.LayerUs += sw.Elapsed.TotalSeconds;
                into.Awake += AwakeBodies(layer.World.World);
            }

            into.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i % 2 == 0)
            {
                BareBlock(bare, block, into, sw);
            }
        }
    }

    private static void BareBlock(BareScene bare, int block, Result into, Stopwatch sw)
    {
        for (int k = 0; k < block; k++)
        {
            sw.Restart();
            bare.Step();
            sw.Stop();
            into.BareUs += sw.Elapsed.TotalSeconds;
            into.BareAwake += AwakeBodies(bare.World);
        }
    }

    private static void BuildScene(SceneSetup setup)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var bodies = new List<EngineBody>();
        foreach (var b in setup.Bodies)
        {
            var o = new GameObject(b.Name);
            o.Transform.SetPositionAndRotation(b.Position, b.Rotation);
            o.AddComponent<BoxCollider>().Size = b.Size;
            var body = o.AddComponent<EngineBody>();
            body.Mass = b.Mass;
            body.IsKinematic = b.Kinematic;
            if (b.FreezeRotation)
            {
                body.Constraints = RigidBodyConstraints.FreezeRotation;
            }

            bodies.Add(body);
        }

        if (setup.HingedLoad >= 0)
        {
            var hinge = bodies[setup.HingedLoad].GameObject.AddComponent<CraneHaul.Engine.Physics.HingeJoint>();
            hinge.ConnectedBody = bodies[setup.Carrier];
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits(0f, 0f);
        }
    }

    /// <summary>Where the carrier is after a number of steps: back and forth along x at 4 u/s.</summary>
    private static Vector3 CarrierAt(int step)
    {
        float t = step * StepLength;
        float x = 6f * MathF.Sin(t * 4f / 6f);
        return s_CarrierStart + new Vector3(x + 6f, 0f, 0f);
    }

    /// <summary>The layer's side: its physics steps without the frame loop around them.</summary>
    private sealed class LayerSide
    {
        private readonly Transform? m_Carrier;
        private int m_Step;

        public LayerSide(HeadlessHost host, SceneSetup setup)
        {
            World = (PhysicsWorld)host.Runtime.Physics!;
            m_Carrier = setup.Carrier >= 0 ? host.Runtime.ActiveScene!.Find("Magnet")!.Transform : null;
        }

        public PhysicsWorld World { get; }

        public void Step()
        {
            World.BeforeStep();
            m_Step++;
            if (m_Carrier is not null)
            {
                m_Carrier.Position = CarrierAt(m_Step);
            }

            World.Simulate(StepLength);
        }
    }

    /// <summary>The same bodies in a bare Jitter2 world, the carrier driven by velocity the way the layer drives it.</summary>
    private sealed class BareScene
    {
        private readonly JBody? m_Carrier;
        private int m_Step;

        public BareScene(SceneSetup setup, bool sleep)
        {
            World = new World();
            PhysicsWorld.Configure(World);
            World.Gravity = new JVector(0, -9.81f, 0);
            World.AllowDeactivation = sleep;
            JBody floor = World.CreateRigidBody();
            floor.AddShape(new BoxShape(40, 1, 40));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            SurfaceLikeTheLayer(floor);
            var bodies = new List<JBody>();
            foreach (var b in setup.Bodies)
            {
                JBody jb = World.CreateRigidBody();
                jb.AddShape(new BoxShape(b.Size), MassInertiaUpdateMode.Preserve);
                jb.SetMassInertia(PhysicsWorld.SingleBoxInertia(b.Size, b.Mass), b.Mass);
                PhysicsWorld.ConfigureBody(jb, 0f, 0.05f, StepLength);
                SurfaceLikeTheLayer(jb);
                jb.Orientation = b.Rotation;
                jb.Position = b.Position;
                if (b.Kinematic)
                {
                    jb.MotionType = MotionType.Kinematic;
                }

                if (b.FreezeRotation)
                {
                    jb.AllowedMotion = MotionAxes.Linear;
                }

                bodies.Add(jb);
            }

            if (setup.HingedLoad >= 0)
            {
                JBody load = bodies[setup.HingedLoad];
                m_Carrier = bodies[setup.Carrier];
                PhysicsWorld.CreateHinge(World, load, m_Carrier, Vector3.UnitX, new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(0f)),
                    load.Position, load.Position, setup.Bodies[setup.HingedLoad].Mass, out _, out _);
            }
        }

        public World World { get; }

        /// <summary>The layer gives every contact its colliders' materials; here every collider has the default.</summary>
        private static void SurfaceLikeTheLayer(JBody jb)
        {
            jb.Friction = PhysicsMaterial.Default.Friction;
            jb.Restitution = PhysicsMaterial.Default.Bounciness;
        }

        public void Step()
        {
            m_Step++;
            if (m_Carrier is not null)
            {
                Vector3 target = CarrierAt(m_Step);
                m_Carrier.Velocity = (target - (Vector3)m_Carrier.Position) / StepLength;
            }

            World.Step(StepLength, false);
        }
    }

    /// <summary>A cart with loose cargo on its bed driven over a road of low bumps: the layer's bytes per step.</summary>
    private static void Drive()
    {
        var host = new HeadlessHost(new RuntimeOptions());
        host.FrameTime = StepLength;
        var wheels = new List<WheelCollider>();
        host.Runtime.RegisterScene(0, "Drive", _ => BuildRoad(wheels));
        host.Start(0);
        var world = (PhysicsWorld)host.Runtime.Physics!;
        var side = new LayerSide(host, new SceneSetup());
        // Warm up: start rolling, let every pair and buffer be made once.
        for (int i = 0; i < 1500; i++)
        {
            Throttle(wheels, i);
            side.Step();
        }


        const int steps = 1500;
        long events = world.ContactEvents;
        world.CountSimulatorBytes = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            Throttle(wheels, i);
            side.Step();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        float z = host.Runtime.ActiveScene!.Find("Cart")!.Transform.Position.Z;
        host.Shutdown();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics_drive steps={steps} contact_events={world.ContactEvents - events} cart_z={z:F1} bytes_per_step={(double)bytes / steps:F1} layer_bytes_per_step={(double)(bytes - world.SimulatorBytes) / steps:F1} jitter_bytes_per_step={(double)world.SimulatorBytes / steps:F1}"));
    }

    /// <summary>Drive a second, coast a second: the cargo keeps sliding into the boards and back.</summary>
    private static void Throttle(List<WheelCollider> wheels, int step)
    {
        bool drive = step / 50 % 2 == 0;
        foreach (var w in wheels)
        {
            w.MotorTorque = drive ? 400f : 0f;
            w.BrakeTorque = drive ? 0f : 2000f;
        }
    }

    private static void BuildRoad(List<WheelCollider> wheels)
    {
        var road = new GameObject("Road");
        road.Transform.Position = new Vector3(0, -0.5f, 600f);
        road.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 1240);
        for (int i = 0; i < 400; i++)
        {
            var bump = new GameObject("Bump");
            bump.Transform.Position = new Vector3(0, 0f, 6f + i * 3f);
            bump.AddComponent<BoxCollider>().Size = new Vector3(12, 0.5f, 0.6f);
        }

        var cart = new GameObject("Cart");
        cart.Transform.Position = new Vector3(0, 0.9f, 0);
        var bed = cart.AddComponent<BoxCollider>();
        bed.Center = new Vector3(0, 0.3f, 0);
        bed.Size = new Vector3(2f, 0.3f, 4f);
        var body = cart.AddComponent<EngineBody>();
        body.Mass = 1000f;
        foreach (var (center, size) in new[]
        {
            (new Vector3(1.05f, 0.9f, 0), new Vector3(0.1f, 1.2f, 4f)),
            (new Vector3(-1.05f, 0.9f, 0), new Vector3(0.1f, 1.2f, 4f)),
            (new Vector3(0, 0.9f, 2.05f), new Vector3(2.2f, 1.2f, 0.1f)),
            (new Vector3(0, 0.9f, -2.05f), new Vector3(2.2f, 1.2f, 0.1f)),
        })
        {
            var side = new GameObject("Side", cart.Transform);
            side.Transform.LocalPosition = center;
            side.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var (x, z) in new[] { (0.9f, 1.5f), (-0.9f, 1.5f), (0.9f, -1.5f), (-0.9f, -1.5f) })
        {
            var o = new GameObject("Wheel", cart.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, z);
            var w = o.AddComponent<WheelCollider>();
            w.Radius = 0.4f;
            w.SuspensionDistance = 0.4f;
            w.SuspensionSpring = new SuspensionSpring(25000f, 1500f, 0f);
            wheels.Add(w);
        }

        // Springy cargo, so it keeps leaving the bed and landing again over the bumps.
        var springy = new PhysicsMaterial("Springy", 0.6f, 0.6f, 0.9f) { BounceCombine = PhysicsMaterialCombine.Maximum };
        for (int i = 0; i < 6; i++)
        {
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3((i % 2) * 0.9f - 0.45f, 1.8f, (i / 2) * 1.1f - 1.1f);
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.Material = springy;
            crate.AddComponent<EngineBody>().Mass = 10f;
        }
    }
}
