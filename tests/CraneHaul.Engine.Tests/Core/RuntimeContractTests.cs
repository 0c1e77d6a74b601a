/*
 * Holds the runtime to the rules that game code relies on: hook order, deferred destruction,
 * lookups, physics steps, routines, scene loads and error handling. Tests usually describe a scene
 * in a callback, which the world builds and creates during construction, then step frames and
 * compare a journal or counters. Probe supplies the common journal, while the small components at
 * the end cover event subscriptions, trigger contacts and creation state. Frame numbers start at 0
 * and rise by one per step, so many expectations can be counted by hand.
 */
using System.Collections;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Core;

public class RuntimeContractTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with an empty journal.
    /// </summary>
    public RuntimeContractTests() => Probe.Journal.Clear();

    [Fact]
    public void Every_creation_runs_in_scene_order_before_any_first_frame()
    {
        Late? found = null;
        // Starts true, so the test fails if the creation callback never runs.
        bool createdWhenFound = true;
        using var world = new TestWorld(_ =>
        {
            var parent = new GameObject("parent");
            parent.AddComponent<Probe>().Label = "a";
            // The first creation hook can already find a component whose own hook has not run.
            parent.GetComponent<Probe>()!.WhenCreated = _ =>
            {
                found = Objects.FindFirst<Late>();
                createdWhenFound = found!.WasCreated;
            };
            var child = new GameObject("child", parent.Transform);
            child.AddComponent<Probe>().Label = "b";
            new GameObject("second").AddComponent<Late>();
        });

        Assert.NotNull(found);
        Assert.False(createdWhenFound);
        Assert.True(found!.WasCreated);
        // Parent before child, following the hierarchy. Late writes nothing to the journal, so
        // only the two probes appear.
        Assert.Equal(new[] { "a:created", "b:created" }, Probe.Journal);
        world.Step();
        // Both first-frame hooks come before either frame hook, so a component can rely on its
        // neighbours having started.
        Assert.Equal(new[] { "a:created", "b:created", "a:first", "b:first", "a:frame", "b:frame" }, Probe.Journal);
    }

    [Fact]
    public void A_component_hidden_at_load_is_created_when_first_shown_and_still_gets_its_destroy_hook()
    {
        GameObject? hidden = null;
        using var world = new TestWorld(_ =>
        {
            hidden = new GameObject("hidden");
            // Hidden before the component is added, so the load finds nothing active to create.
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().Label = "h";
        });

        world.Step(2);
        Assert.Empty(Probe.Journal);
        Assert.Null(Objects.FindFirst<Probe>());

        hidden!.SetActive(true);
        // Creation happens inside SetActive, without waiting for a step; the first frame still
        // waits for one.
        Assert.Equal(new[] { "h:created" }, Probe.Journal);
        world.Step();
        Assert.Equal(new[] { "h:created", "h:first", "h:frame" }, Probe.Journal);

        // Hidden again before shutdown: having been created once is enough to earn the destroy
        // hook.
        hidden.SetActive(false);
        world.Step();
        world.Runtime.Shutdown();
        Assert.Equal("h:destroyed", Probe.Journal[^1]);
    }

    [Fact]
    public void Components_added_at_run_time_are_created_at_once_and_start_next_frame()
    {
        using var world = new TestWorld(_ => new GameObject("host"));
        world.Step();
        var p = Objects.Find("host")!.AddComponent<Probe>();
        // AddComponent has already run the creation hook when it returns; the first frame and
        // frame hooks follow in the next step.
        Assert.Equal(new[] { "probe:created" }, Probe.Journal);
        world.Step();
        Assert.Equal(new[] { "probe:created", "probe:first", "probe:frame" }, Probe.Journal);
        Assert.Same(p, Objects.FindFirst<Probe>());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_a_destroyed_reference_equals_null()
    {
        Probe? target = null;
        using var world = new TestWorld(_ =>
        {
            target = new GameObject("t").AddComponent<Probe>();
            target.Label = "t";
        });
        world.Step();
        // A second reference, used to show that an ordinary variable also compares equal to null
        // once its object is destroyed.
        Probe held = target!;

        Objects.Destroy(held.GameObject);
        // Destroying twice is allowed and must not run the destroy hook twice.
        Objects.Destroy(held.GameObject);
        // The engine's own equality makes this true although the reference still points to an
        // object; the bool conversion below agrees.
        Assert.True(held == null);
        Assert.False(held);
        Assert.Null(Objects.FindFirst<Probe>());
        // Lookups and comparisons treat the object as gone at once, but its destroy hook waits for
        // the end of the frame.
        Assert.DoesNotContain("t:destroyed", Probe.Journal);

        world.Step();
        Assert.Single(Probe.Journal, "t:destroyed");
        // Members stay readable through the old reference even though it compares equal to null.
        Assert.True(held!.IsDestroyed);
    }

    [Fact]
    public void Lookups_follow_the_hierarchy_and_skip_hidden_objects_unless_asked()
    {
        using var world = new TestWorld(_ =>
        {
            var root = new GameObject("root");
            var a = new GameObject("a", root.Transform);
            var b = new GameObject("b", root.Transform);
            // The hidden child comes first in the hierarchy, so a search that ignored visibility
            // would return it instead of b.
            a.SetActive(false);
            a.AddComponent<Probe>().Label = "in-a";
            b.AddComponent<Probe>().Label = "in-b";
        });

        GameObject root = Objects.Find("root")!;
        Assert.Equal("in-b", root.GetComponentInChildren<Probe>()!.Label);
        Assert.Equal("in-a", root.GetComponentInChildren<Probe>(includeHidden: true)!.Label);
        // Child indexes count hidden children too, so b stays at index 1.
        Assert.Equal("b", root.Transform.GetChild(1).Name);
        Assert.Equal(1, Objects.Count<Probe>());
        // The search upward starts at the object itself: it finds b's own probe, whose parent is
        // the root.
        Assert.Same(root.Transform, root.Transform.GetChild(1).GameObject.GetComponentInParent<Probe>()!.Transform.Parent);
    }

    [Fact]
    public void Scene_wide_lookups_allocate_nothing()
    {
        using var world = new TestWorld(_ =>
        {
            var root = new GameObject("root");
            new GameObject("a", root.Transform).AddComponent<Probe>();
            new GameObject("b", root.Transform).AddComponent<Probe>();
        });

        // Room for more than the two probes, so filling the list never has to grow it.
        var found = new List<Probe>(4);
        // One round before measuring, so one-time allocations on the first calls are not counted.
        Objects.FindAll(found);
        found.Clear();
        _ = Objects.FindFirst<Late>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = Objects.FindFirst<Probe>();
            // A search that finds nothing must not allocate either, since game code may repeat it
            // each frame.
            _ = Objects.FindFirst<Late>();
            _ = Objects.Count<Probe>();
            _ = Objects.Find("b");
            Objects.FindAll(found);
            found.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1.0f, 5)] // capped at 0.1 s of frame time
    public void The_physics_step_runs_as_often_as_the_frame_time_allows(float frameTime, int steps)
    {
        using var world = new TestWorld(_ => new GameObject("p").AddComponent<Probe>());
        var probe = Objects.FindFirst<Probe>()!;
        // Steps are 0.02 s long: a 0.05 s frame holds two, and a 1 s frame is cut to 0.1 s, which
        // holds five.
        world.Host.FrameTime = frameTime;
        world.Step();
        Assert.Equal(steps, probe.Steps);
        if (steps > 0)
        {
            // The hook sees the fixed step as its delta, however long the frame was.
            Assert.Equal(0.02f, probe.LastStepDelta, 6);
        }
    }

    [Fact]
    public void Physics_seam_runs_after_the_step_hooks_and_the_contact_dispatch_uses_the_step_length()
    {
        using var world = new TestWorld(_ => new GameObject("p").AddComponent<Toucher>());
        var fake = new FakePhysics(world.Runtime);
        // Replaces the physics world, so the order of calls can be recorded without real
        // collisions.
        world.Runtime.Physics = fake;
        // Two steps of 0.02 s fit into this frame, so the whole sequence must appear twice.
        world.Host.FrameTime = 0.04f;
        world.Step();
        // A delta of 0.04 in a trigger entry would mean the contact hook had seen the frame's
        // length.
        Assert.Equal(new[] { "step", "simulate", "trigger:0.02", "step", "simulate", "trigger:0.02" }, Toucher.Log);
    }

    [Fact]
    public void Routines_run_their_first_segment_at_once_and_resume_once_per_frame()
    {
        var marks = new List<(string, int)>();
        using var world = new TestWorld(_ => new GameObject("r").AddComponent<Probe>());
        var owner = Objects.FindFirst<Probe>()!;

        IEnumerator Inner()
        {
            marks.Add(("inner", Time.FrameCount));
            yield return null;
            marks.Add(("inner", Time.FrameCount));
        }

        IEnumerator Outer()
        {
            marks.Add(("outer", Time.FrameCount));
            Routine inner = owner.StartRoutine(Inner());
            // Yielding a routine waits for it to end.
            yield return inner;
            marks.Add(("outer", Time.FrameCount));
        }

        owner.StartRoutine(Outer());
        // Both first segments run inside StartRoutine, before any step, so they carry frame 0.
        Assert.Equal(new[] { ("outer", 0), ("inner", 0) }, marks);
        world.Step(3);
        // The inner routine resumes and ends in frame 1; the outer one was waiting for it and
        // resumes in frame 2.
        Assert.Equal(new[] { ("outer", 0), ("inner", 0), ("inner", 1), ("outer", 2) }, marks);
    }

    [Fact]
    public void A_routine_waits_game_time_and_stops_when_its_object_is_hidden_or_destroyed()
    {
        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        float woke = -1f;
        IEnumerator Sleeper()
        {
            yield return new WaitSeconds(0.5f);
            woke = Time.GameTime;
        }

        using var world = new TestWorld(_ =>
        {
            new GameObject("a").AddComponent<Probe>().Label = "a";
            new GameObject("b").AddComponent<Probe>().Label = "b";
        });
        var a = Objects.Find("a")!.GetComponent<Probe>()!;
        var b = Objects.Find("b")!.GetComponent<Probe>()!;
        a.StartRoutine(Ticker());
        b.StartRoutine(Sleeper());
        world.Step(2);
        // One tick on starting and one for each of the two steps.
        Assert.Equal(3, ticks);

        a.GameObject.SetActive(false);
        world.Step(2);
        // Hiding ended the routine for good; showing the object again does not resume it, so the
        // count stays at 3.
        a.GameObject.SetActive(true);
        world.Step(2);
        Assert.Equal(3, ticks);

        // Starting adds the fourth tick at once. Destroying the component, not its object, must
        // then prevent a fifth.
        a.StartRoutine(Ticker());
        Objects.Destroy(a);
        world.Step(2);
        Assert.Equal(4, ticks);

        world.Step(40);
        // The wait began at time 0, so it should end around frame 30; half a frame over one full
        // frame is allowed for lateness.
        Assert.InRange(woke, 0.5f, 0.5f + 1.5f / 60f);
    }

    [Fact]
    public void Stop_all_ends_the_component_s_routines_only()
    {
        int a = 0;
        int b = 0;
        IEnumerator Count(Action add)
        {
            while (true)
            {
                add();
                yield return null;
            }
        }

        using var world = new TestWorld(_ =>
        {
            new GameObject("a").AddComponent<Probe>();
            new GameObject("b").AddComponent<Probe>();
        });
        var pa = Objects.Find("a")!.GetComponent<Probe>()!;
        var pb = Objects.Find("b")!.GetComponent<Probe>()!;
        pa.StartRoutine(Count(() => a++));
        pb.StartRoutine(Count(() => b++));
        // Stops the routine after its first segment, so a stays at 1, while b gets 1 plus three
        // steps.
        pa.StopAllRoutines();
        world.Step(3);
        Assert.Equal(1, a);
        Assert.Equal(4, b);
    }

    [Fact]
    public void Reloading_keeps_static_state_and_runs_every_destroy_hook()
    {
        using var world = new TestWorld(_ =>
        {
            var o = new GameObject("s");
            o.AddComponent<Subscriber>();
            o.SetActive(true);
        });
        // Taken after the first load, so it includes the handler of the one subscriber now alive.
        int before = Subscriber.HandlerCount;
        for (int i = 0; i < 10; i++)
        {
            Scenes.Load(0);
            world.Step();
        }

        // Each load adds a handler and the old scene's destroy hook removes one. A skipped hook
        // would leave the count higher.
        Assert.Equal(before, Subscriber.HandlerCount);
        // The first load and ten reloads make 11. It is a lower bound because the static counter
        // is not reset.
        Assert.True(Subscriber.Loads >= 11);
        // A plain load replaces the scene; otherwise eleven would be loaded by now.
        Assert.Equal(1, world.Runtime.LoadedSceneCount);
    }

    [Fact]
    public void An_additive_load_gives_two_loaded_scenes()
    {
        using var world = new TestWorld(_ => new GameObject("first"));
        world.Runtime.RegisterScene(1, "Second", _ => new GameObject("second").AddComponent<Probe>().Label = "second");
        Assert.True(Scenes.LoadAdditive("Second"));
        world.Step();
        Assert.Equal(2, Scenes.LoadedCount);
        Assert.NotNull(Objects.Find("first"));
        Assert.Equal("second", Objects.FindFirst<Probe>()!.Label);

        // An unknown name is reported by a false result and one logged error, not by an exception.
        Assert.False(Scenes.Load("Nowhere"));
        Assert.Single(world.Log.Messages(LogLevel.Error), "There is no scene named Nowhere to load");
    }

    [Fact]
    public void Game_time_runs_across_loads_and_is_constant_within_a_frame()
    {
        using var world = new TestWorld(_ => new GameObject("x"));
        world.Step(30);
        float before = Time.GameTime;
        Scenes.Load(0);
        world.Step();
        Assert.True(Time.GameTime > before);
        // The frame count is not reset by the load: 30 steps before it and one after make 31, and
        // the time matches at 31/60 s.
        Assert.Equal(31, Time.FrameCount);
        Assert.Equal(31f / 60f, Time.GameTime, 4);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_play_goes_on()
    {
        var host = new CraneHaul.Engine.Hosting.HeadlessHost();
        using var capture = Log.Capture();
        // The errors are provoked on purpose, so they are captured and kept off standard error.
        Log.ToStandardError = false;
        host.Runtime.RegisterScene(0, "Bad", _ =>
        {
            new GameObject("bad").AddComponent<Probe>().EveryFrame = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Probe>().Label = "good";
        });
        host.Start(0);
        host.Step(2);
        // One error per frame: the failing hook is called again in the second frame rather than
        // switched off after the first.
        Assert.Equal(2, capture.Count(LogLevel.Error));
        // The object after the failing one still gets both of its frames.
        Assert.Equal(2, Probe.Journal.Count(e => e == "good:frame"));
        host.Shutdown();
    }

    [Fact]
    public void A_creation_hook_that_reparents_its_object_does_not_skip_the_next_sibling()
    {
        using var world = new TestWorld(_ =>
        {
            var holder = new GameObject("holder");
            var mover = new GameObject("mover");
            mover.AddComponent<Probe>().Label = "mover";
            // Moving the object takes it out of the list of roots while that list is being walked.
            // The next root slides into its place, and a plain index walk would step over it.
            mover.GetComponent<Probe>()!.WhenCreated = p => p.Transform.SetParent(holder.Transform);
            new GameObject("next").AddComponent<Probe>().Label = "next";
        });

        Assert.Equal(new[] { "mover:created", "next:created" }, Probe.Journal);
    }

    public sealed class Late : Component
    {
        /// <summary>
        /// Lets another component's creation hook see whether this one's has run yet.
        /// </summary>
        public bool WasCreated;

        protected internal override void OnCreated() => WasCreated = true;
    }

    /// <summary>
    /// Subscribes to a static event on creation and unsubscribes on destruction, so a missed
    /// destroy hook shows up as a leftover handler.
    /// </summary>
    public sealed class Subscriber : Component
    {
        public static int Loads;

        /// <summary>
        /// Static, so subscriptions outlive the scene that made them.
        /// </summary>
        private static event Action? ClassWide;

        /// <summary>
        /// An event without handlers is null, which counts as 0.
        /// </summary>
        public static int HandlerCount => ClassWide?.GetInvocationList().Length ?? 0;

        protected internal override void OnCreated()
        {
            Loads++;
            ClassWide += OnEvent;
            // Hidden right after subscribing: the destroy hook still has to run.
            GameObject.SetActive(false);
        }

        protected internal override void OnDestroyed() => ClassWide -= OnEvent;

        /// <summary>
        /// Empty on purpose: it only serves as a handler to be counted.
        /// </summary>
        private void OnEvent()
        {
        }
    }

    public sealed class Toucher : Component
    {
        public static readonly List<string> Log = new();

        /// <summary>
        /// The log is static, so a new instance clears what an earlier test left behind.
        /// </summary>
        protected internal override void OnCreated() => Log.Clear();

        protected internal override void OnPhysicsStep() => Log.Add("step");

        /// <summary>
        /// Records the delta seen inside the contact hook, in the invariant culture so the text
        /// reads 0.02 everywhere.
        /// </summary>
        protected internal override void OnTriggerEnter(CraneHaul.Engine.Physics.Collider other) =>
            Log.Add("trigger:" + Time.DeltaTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stands in for the physics world: each simulation notes itself and then reports one trigger
    /// contact on the object named p, through the runtime's normal dispatch.
    /// </summary>
    private sealed class FakePhysics : CraneHaul.Engine.Hosting.IPhysicsWorld
    {
        private readonly Runtime m_Runtime;

        public FakePhysics(Runtime runtime) => m_Runtime = runtime;

        public void Simulate(float step)
        {
            Toucher.Log.Add("simulate");
            GameObject target = Objects.Find("p")!;
            // No collider is passed; the receiving hook does not read that argument.
            m_Runtime.SendTrigger(target, null!, CraneHaul.Engine.Physics.TriggerPhase.Enter);
        }
    }
}
