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
/// The physics layer's cost over bare Jitter2: the same 40-box stack with a hinge-carried box, stepped through the
/// engine's runtime and through a bare Jitter2 world in the same run, in alternating blocks.
/// </summary>
internal static class PhysicsBench
{
    private const int Columns = 4;
    private const int Height = 10;
    private const float StepLength = 0.02f;
    private const int Block = 50;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 40;
        Log.ToStandardError = false;

        var host = new HeadlessHost(new RuntimeOptions());
        host.FrameTime = StepLength;
        host.Runtime.RegisterScene(0, "Bench", BuildScene);
        host.Start(0);
        var bare = new BareScene();

        // Warm both up (JIT, settling, first sleeps), then time alternating blocks.
        Advance(host, bare, 10, out _, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Advance(host, bare, rounds, out double layerSeconds, out double bareSeconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int steps = rounds * Block;
        int bodies = ((PhysicsWorld)host.Runtime.Physics!).BodyCount;
        host.Shutdown();

        double layerUs = layerSeconds * 1e6 / steps;
        double bareUs = bareSeconds * 1e6 / steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics bodies={bodies} steps={steps} layer_us_per_step={layerUs:F1} bare_us_per_step={bareUs:F1} ratio={layerUs / bareUs:F3}"));
        // Both sides together, so the figure is an upper bound for the layer's own steps.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics_alloc bytes_per_step={(double)allocated / steps:F1}"));
        return 0;
    }

    /// <summary>
    /// Blocks of steps, layer then bare. A layer step is what the runtime does for physics in a step: the
    /// before-step sync, the step hooks (here, moving the carrier) and the simulation with its write-back and
    /// reports; the frame loop around it is the runtime's, not the layer's, and is left out of the timing.
    /// </summary>
    private static void Advance(HeadlessHost host, BareScene bare, int rounds, out double layer, out double plain)
    {
        layer = 0;
        plain = 0;
        var world = (PhysicsWorld)host.Runtime.Physics!;
        Transform carrier = host.Runtime.ActiveScene!.Find("Magnet")!.Transform;
        var sw = new Stopwatch();
        for (int i = 0; i < rounds; i++)
        {
            sw.Restart();
            for (int k = 0; k < Block; k++)
            {
                world.BeforeStep();
                carrier.Position = CarrierAt(++s_LayerStep);
                world.Simulate(StepLength);
            }

            sw.Stop();
            layer += sw.Elapsed.TotalSeconds;

            sw.Restart();
            for (int k = 0; k < Block; k++)
            {
                bare.Step();
            }

            sw.Stop();
            plain += sw.Elapsed.TotalSeconds;
        }
    }

    private static Vector3 BoxAt(int column, int level) => new((column - 1.5f) * 1.3f, 0.5f + level * 1.001f, 0f);

    private static readonly Vector3 s_CarrierStart = new(-6f, 12f, 3f);

    private static int s_LayerStep;

    private static void BuildScene(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int c = 0; c < Columns; c++)
        {
            for (int l = 0; l < Height; l++)
            {
                var o = new GameObject("Box");
                o.Transform.Position = BoxAt(c, l);
                o.AddComponent<BoxCollider>();
                o.AddComponent<EngineBody>().Mass = 100f;
            }
        }

        var magnet = new GameObject("Magnet");
        magnet.Transform.Position = s_CarrierStart;
        magnet.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 1.6f);
        magnet.AddComponent<EngineBody>().IsKinematic = true;

        var load = new GameObject("Load");
        load.Transform.Position = s_CarrierStart - new Vector3(0, 1.5f, 0);
        load.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 2f, 2f);
        var body = load.AddComponent<EngineBody>();
        body.Mass = 200f;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var hinge = load.AddComponent<CraneHaul.Engine.Physics.HingeJoint>();
        hinge.ConnectedBody = magnet.GetComponent<EngineBody>();
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(0f, 0f);
    }

    /// <summary>Where the carrier is after a number of steps: back and forth along x at 4 u/s.</summary>
    internal static Vector3 CarrierAt(int step)
    {
        float t = step * StepLength;
        float x = 6f * MathF.Sin(t * 4f / 6f);
        return s_CarrierStart + new Vector3(x + 6f, 0f, 0f);
    }

    /// <summary>The same bodies in a bare Jitter2 world, the carrier driven by velocity the way the layer drives it.</summary>
    private sealed class BareScene
    {
        private readonly World m_World = new();
        private readonly JBody m_Carrier;
        private int m_Step;

        public BareScene()
        {
            PhysicsWorld.Configure(m_World);
            m_World.Gravity = new JVector(0, -9.81f, 0);
            JBody floor = m_World.CreateRigidBody();
            floor.AddShape(new BoxShape(40, 1, 40));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            for (int c = 0; c < Columns; c++)
            {
                for (int l = 0; l < Height; l++)
                {
                    JBody b = m_World.CreateRigidBody();
                    b.AddShape(new BoxShape(1f));
                    b.SetMassInertia(100f);
                    b.Position = BoxAt(c, l);
                }
            }

            m_Carrier = m_World.CreateRigidBody();
            m_Carrier.AddShape(new BoxShape(1.6f, 0.6f, 1.6f));
            m_Carrier.Position = s_CarrierStart;
            m_Carrier.MotionType = MotionType.Kinematic;

            JBody load = m_World.CreateRigidBody();
            load.AddShape(new BoxShape(1.8f, 2f, 2f));
            load.SetMassInertia(200f);
            load.Position = s_CarrierStart - new JVector(0, 1.5f, 0);
            load.AllowedMotion = MotionAxes.Linear;
            var angle = m_World.CreateConstraint<HingeAngle>(load, m_Carrier);
            angle.Initialize(JVector.UnitX, new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(0f)));
            var pivot = m_World.CreateConstraint<LinearServo>(load, m_Carrier);
            pivot.Initialize(load.Position);
            pivot.MaximumForce = 200f * 1000f;
        }

        public void Step()
        {
            Vector3 target = CarrierAt(++m_Step);
            m_Carrier.Velocity = (target - (Vector3)m_Carrier.Position) / StepLength;
            m_World.Step(StepLength, false);
        }
    }
}
