using System.Collections;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Services;

namespace CraneHaul.Engine.Core;

/// <summary>
/// The component runtime: loaded scenes, live components, the frame loop with its fixed physics step,
/// frame routines, deferred destroys and scene loads. One runtime is current per process.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<SceneDefinition> m_Catalog = new();
    private readonly List<Scene> m_Loaded = new();
    private readonly List<Component> m_Live = new();
    private readonly List<Component> m_PendingFirstFrame = new();
    private readonly List<Routine> m_Routines = new();
    private readonly List<EngineObject> m_PendingDestroy = new();
    // Sized for an object's components (nested hooks stack theirs on top), so the first contact does not grow it.
    private readonly List<Component> m_Scratch = new(32);
    private readonly List<Transform> m_TreeScratch = new();
    private SceneDefinition? m_PendingLoad;
    private bool m_PendingAdditive;
    private Scene? m_Building;
    private float m_Accumulator;
    private double m_GameTime;
    private float m_FixedStep = 0.02f;
    private bool m_ShutDown;
    private readonly InputState m_SeenInput = new();
    private bool m_InputMissed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        DataDir = Options.DataDir;
        Settings = new SettingsStore(DataDir);
        Analytics = new AnalyticsClient(DataDir);
        Social = new SocialSdk();
        Current = this;
        Settings.Load();
        InstallPhysics();
        InstallUi();
    }

    /// <summary>The runtime the static facades (time, scenes, input, log lookups) read.</summary>
    public static Runtime? Current { get; private set; }

    public RuntimeOptions Options { get; }

    public string? DataDir { get; }

    public SettingsStore Settings { get; }

    public AnalyticsClient Analytics { get; }

    public SocialSdk Social { get; }

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public IPhysicsWorld? Physics { get; set; }

    public IUiSystem? Ui { get; set; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Frame time, or the step length during physics steps and their contact and trigger hooks.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The last rendered frame's length, capped.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Seconds since the runtime started; constant within a frame, running across scene loads.</summary>
    public float GameTime => (float)m_GameTime;

    /// <summary>Game time as it is kept: summed in double, so long runs do not drift.</summary>
    public double PreciseGameTime => m_GameTime;

    public int FrameCount { get; private set; }

    /// <summary>
    /// How far this frame has run into the next physics step, from 0 to 1, as the step accumulator stood
    /// after the frame's steps. Drawing blends moving bodies between their last two step poses by it.
    /// </summary>
    public float StepFraction { get; private set; }

    /// <summary>The physics step length; a step of zero or less (or not a number) is refused, since the loop would never end.</summary>
    public float FixedStep
    {
        get => m_FixedStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning("The physics step must be a positive number of seconds; it stays " + m_FixedStep.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            m_FixedStep = value;
        }
    }

    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Frames per second a window host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; private set; }

    /// <summary>Set by the game (or a window's close button) to end the host's loop.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Game time stands still while paused: frame time reads 0, no physics step, routine or animator
    /// advances, and only components that run while paused get their frame calls (and only their buttons
    /// click). Frames are still drawn and counted. A single scene load ends the pause.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Whether Esc ends the run: a window's host turns it on. The debug console takes an Esc first (it
    /// closes), and a frame hook may take one too (a pause menu) by using the key press.
    /// </summary>
    public bool QuitOnEscape { get; set; }

    public int LoadedSceneCount => m_Loaded.Count;

    /// <summary>Routines running or waiting, for the benchmarks to tell a frame that started or ended one.</summary>
    internal int RoutineCount => m_Routines.Count;

    public Scene? ActiveScene => m_Loaded.Count > 0 ? m_Loaded[0] : null;

    public IReadOnlyList<Scene> LoadedScenes => m_Loaded;

    public IReadOnlyList<SceneDefinition> Catalog => m_Catalog;

    /// <summary>Every live component of the loaded scenes, in creation order.</summary>
    public IReadOnlyList<Component> LiveComponents => m_Live;

    /// <summary>Where the frames' time went, stage by stage.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Physics steps run so far, for tests and benchmarks.</summary>
    public int PhysicsStepCount { get; private set; }

    /// <summary>The physics layer puts its world in place here.</summary>
    partial void InstallPhysics();

    /// <summary>The interface layer puts its event system in place here.</summary>
    partial void InstallUi();

    /// <summary>At the start of each physics step, before its hooks: the physics layer takes in code moves made since the last step.</summary>
    partial void BeforePhysicsStep();

    public static Runtime Require() =>
        Current ?? throw new InvalidOperationException("No runtime is running: create a Runtime first.");

    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        m_Catalog.RemoveAll(d => d.BuildIndex == buildIndex || d.Name == name);
        m_Catalog.Add(new SceneDefinition(buildIndex, name, build));
    }

    public SceneDefinition? FindScene(int buildIndex)
    {
        foreach (var d in m_Catalog)
        {
            if (d.BuildIndex == buildIndex)
            {
                return d;
            }
        }

        return null;
    }

    public SceneDefinition? FindScene(string name)
    {
        foreach (var d in m_Catalog)
        {
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Asks for a load at the end of the frame; false (with an error logged) for an unknown scene.</summary>
    public bool RequestLoad(SceneDefinition? scene, bool additive, string what)
    {
        if (scene is null)
        {
            Log.Error("There is no scene " + what + " to load");
            return false;
        }

        m_PendingLoad = scene;
        m_PendingAdditive = additive;
        return true;
    }

    /// <summary>Loads a scene at once, replacing the loaded ones (hosts use it for the first scene).</summary>
    public void LoadNow(SceneDefinition scene, bool additive = false)
    {
        Current = this;
        if (!additive)
        {
            UnloadAll();
            Settings.Save();
            Paused = false;
        }

        var s = new Scene(scene.Name, scene.BuildIndex) { Runtime = this };
        m_Loaded.Add(s);
        s.IsBuilding = true;
        Scene? previous = m_Building;
        m_Building = s;
        try
        {
            scene.Build(s);
        }
        catch (Exception e) when (!Options.RethrowHookExceptions)
        {
            Log.Error("Building the scene " + scene.Name + " failed: " + e);
        }
        finally
        {
            m_Building = previous;
            s.IsBuilding = false;
        }

        // Every object exists now; creation hooks run in scene order, parents before children. A hook
        // may re-parent its object, so walk the order as it stood when the scene was built.
        int from = m_TreeScratch.Count;
        foreach (var root in s.m_Roots)
        {
            m_TreeScratch.Add(root.Transform);
        }

        CreateSnapshot(from);
    }

    /// <summary>One rendered frame.</summary>
    public void RunFrame(float frameTime)
    {
        Current = this;
        float dt = Paused || !float.IsFinite(frameTime) ? 0f : Math.Clamp(frameTime, 0f, MaxFrameTime);
        FrameCount++;
        m_GameTime += dt;
        FrameDeltaTime = dt;
        DeltaTime = dt;
        Timings.Frames++;
        long t = Timings.Begin();

        if (InputSource is not null)
        {
            InputSource.Sample(Input);
        }

        // The game sleeps through a pause: on its first frame back it is told what was let go or pressed
        // meanwhile, so nothing stays held that ended while it was not looking.
        if (Paused)
        {
            m_InputMissed = true;
        }
        else
        {
            if (m_InputMissed)
            {
                Input.AddMissedEdges(m_SeenInput);
                m_InputMissed = false;
            }

            m_SeenInput.CopyHeldFrom(Input);
        }

        if (Input.GetKeyDown(Key.Escape) && DebugConsole.Default.IsOpen)
        {
            // Esc backs out of the debug console first, and goes no further.
            DebugConsole.Default.Close();
            Input.UseKeyDown(Key.Escape);
        }

        t = Timings.Mark(FrameStage.Input, t);
        RunFirstFrameHooks();
        t = Timings.Mark(FrameStage.FirstFrame, t);

        m_Accumulator += dt;
        // A small tolerance keeps float drift from dropping a step that is due.
        while (m_Accumulator >= FixedStep - 1e-6f)
        {
            m_Accumulator -= FixedStep;
            t = RunPhysicsStep(t);
        }

        if (m_Accumulator < 0f)
        {
            m_Accumulator = 0f;
        }

        StepFraction = Math.Clamp(m_Accumulator / m_FixedStep, 0f, 1f);

        DeltaTime = dt;
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.m_Started && c.IsActiveAndEnabled && (!Paused || c.RunsWhilePaused))
            {
                try
                {
                    c.OnFrame();
                }
                catch (Exception e) when (!Options.RethrowHookExceptions)
                {
                    ReportHookFailure(c, "frame", e);
                }
            }
        }

        // An Esc no frame hook took ends the run where the host allows it.
        if (QuitOnEscape && Input.GetKeyDown(Key.Escape))
        {
            QuitRequested = true;
        }

        t = Timings.Mark(FrameStage.FrameHooks, t);
        if (!Paused)
        {
            RunRoutines();
        }

        t = Timings.Mark(FrameStage.Routines, t);

        if (Ui is not null)
        {
            Ui.DispatchEvents();
        }

        t = Timings.Mark(FrameStage.Ui, t);
        FlushDestroys();
        t = Timings.Mark(FrameStage.Destroys, t);

        if (m_PendingLoad is not null)
        {
            SceneDefinition load = m_PendingLoad;
            bool additive = m_PendingAdditive;
            m_PendingLoad = null;
            LoadNow(load, additive);
        }

        t = Timings.Mark(FrameStage.SceneLoad, t);
        Renderer?.Draw(this);
        Timings.Mark(FrameStage.Draw, t);
    }

    /// <summary>Ends the run: every component gets its destroy hook and the settings are written.</summary>
    public void Shutdown()
    {
        if (m_ShutDown)
        {
            return;
        }

        m_ShutDown = true;
        UnloadAll();
        Settings.Save();
    }

    internal Scene? SceneForNewObject(Transform? parent)
    {
        if (parent is not null)
        {
            return parent.GameObject.Scene;
        }

        return m_Building ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded to hold a new object.");
    }

    internal void OnComponentAdded(Component c)
    {
        GameObject o = c.GameObject;
        if (o.IsTemplate || o.Scene is null || o.Scene.IsBuilding || m_Copying > 0)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            Create(c);
        }
    }

    internal int m_Copying;

    internal void CreateTree(GameObject o)
    {
        if (o.m_Destroyed || !o.ActiveSelf)
        {
            return;
        }

        // Hooks may add components; the list is read by index so those are created too, once.
        for (int i = 0; i < o.m_Components.Count; i++)
        {
            Component c = o.m_Components[i];
            if (!c.m_Created && !c.m_Destroyed)
            {
                Create(c);
            }

            if (o.m_Destroyed || !o.ActiveInHierarchy)
            {
                return;
            }
        }

        int from = m_TreeScratch.Count;
        m_TreeScratch.AddRange(o.Transform.m_Children);
        CreateSnapshot(from);
    }

    /// <summary>
    /// Creates the trees whose roots sit in the scratch list from <paramref name="from"/> on, then drops them.
    /// Walking a copy keeps the order as it stood, even when a hook re-parents its object; one shared list
    /// keeps showing objects during play free of allocation.
    /// </summary>
    private void CreateSnapshot(int from)
    {
        for (int i = from; i < m_TreeScratch.Count; i++)
        {
            CreateTree(m_TreeScratch[i].GameObject);
        }

        m_TreeScratch.RemoveRange(from, m_TreeScratch.Count - from);
    }

    internal void OnShownChanged(GameObject o, bool shown)
    {
        if (shown)
        {
            CreateTree(o);
        }

        NotifyShown(o, shown);
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine { m_Owner = owner, m_StartFrame = FrameCount };
        if (owner.m_Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("A routine cannot start on " + owner.Name + ": its object is hidden or destroyed");
            r.Stop();
            return r;
        }

        r.m_Stack.Push(body);
        m_Routines.Add(r);
        StepRoutine(r);
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in m_Routines)
        {
            if (ReferenceEquals(r.m_Owner, owner))
            {
                r.Stop();
            }
        }
    }

    internal void RequestDestroy(EngineObject target)
    {
        switch (target)
        {
            case GameObject o:
                if (o.m_Destroyed)
                {
                    return;
                }

                MarkDestroyed(o);
                m_PendingDestroy.Add(o);
                break;
            case Component c:
                if (c.m_Destroyed)
                {
                    return;
                }

                c.m_Destroyed = true;
                StopRoutines(c);
                m_PendingDestroy.Add(c);
                break;
            case Transform t:
                RequestDestroy(t.GameObject);
                break;
        }
    }

    /// <summary>Calls the contact hooks of <paramref name="target"/>'s components (a collider's own object, or its body's).</summary>
    public void SendContact(GameObject target, Contact contact, bool begin) =>
        Dispatch(target, begin ? PhysicsEvent.ContactBegin : PhysicsEvent.ContactEnd, contact, null);

    /// <summary>Calls the trigger hooks of <paramref name="target"/>'s components.</summary>
    public void SendTrigger(GameObject target, Collider other, TriggerPhase phase) =>
        Dispatch(target, phase switch
        {
            TriggerPhase.Enter => PhysicsEvent.TriggerEnter,
            TriggerPhase.Stay => PhysicsEvent.TriggerStay,
            _ => PhysicsEvent.TriggerExit,
        }, null, other);

    private void Dispatch(GameObject target, PhysicsEvent kind, Contact? contact, Collider? other)
    {
        if (target.m_Destroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        // Hooks may add or remove components on the object: walk a copy.
        float saved = DeltaTime;
        DeltaTime = FixedStep;
        int from = m_Scratch.Count;
        m_Scratch.AddRange(target.m_Components);
        for (int i = from; i < m_Scratch.Count; i++)
        {
            Component c = m_Scratch[i];
            if (!c.m_Created || c.m_Destroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEvent.ContactBegin:
                        c.OnContactBegin(contact!);
                        break;
                    case PhysicsEvent.ContactEnd:
                        c.OnContactEnd(contact!);
                        break;
                    case PhysicsEvent.TriggerEnter:
                        c.OnTriggerEnter(other!);
                        break;
                    case PhysicsEvent.TriggerStay:
                        c.OnTriggerStay(other!);
                        break;
                    default:
                        c.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception e) when (!Options.RethrowHookExceptions)
            {
                ReportHookFailure(c, kind.ToString(), e);
            }
        }

        m_Scratch.RemoveRange(from, m_Scratch.Count - from);
        DeltaTime = saved;
    }

    private void Create(Component c)
    {
        c.m_Created = true;
        m_Live.Add(c);
        m_PendingFirstFrame.Add(c);
        try
        {
            c.OnCreated();
        }
        catch (Exception e) when (!Options.RethrowHookExceptions)
        {
            ReportHookFailure(c, "creation", e);
        }
    }

    private void RunFirstFrameHooks()
    {
        // Read by index: a first-frame hook may create components, which start next frame.
        int n = m_PendingFirstFrame.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            Component c = m_PendingFirstFrame[i];
            if (c.m_Destroyed)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled || (Paused && !c.RunsWhilePaused))
            {
                m_PendingFirstFrame[kept++] = c;
                continue;
            }

            c.m_Started = true;
            try
            {
                c.OnFirstFrame();
            }
            catch (Exception e) when (!Options.RethrowHookExceptions)
            {
                ReportHookFailure(c, "first frame", e);
            }
        }

        int added = m_PendingFirstFrame.Count - n;
        for (int i = 0; i < added; i++)
        {
            m_PendingFirstFrame[kept + i] = m_PendingFirstFrame[n + i];
        }

        m_PendingFirstFrame.RemoveRange(kept + added, m_PendingFirstFrame.Count - kept - added);
    }

    /// <summary>One physics step, timed from <paramref name="t"/>; returns the clock at its end.</summary>
    private long RunPhysicsStep(long t)
    {
        InPhysicsStep = true;
        DeltaTime = FixedStep;
        BeforePhysicsStep();
        t = Timings.Mark(FrameStage.PhysicsSync, t);
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.m_Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnPhysicsStep();
                }
                catch (Exception e) when (!Options.RethrowHookExceptions)
                {
                    ReportHookFailure(c, "physics step", e);
                }
            }
        }

        t = Timings.Mark(FrameStage.PhysicsHooks, t);
        if (Physics is not null)
        {
            // The physics layer splits its own time into sync, solver and contacts.
            Physics.Simulate(FixedStep);
            t = FrameTimings.Now();
        }

        PhysicsStepCount++;
        InPhysicsStep = false;
        return t;
    }

    private void RunRoutines()
    {
        int n = m_Routines.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = m_Routines[i];
            if (r.IsDone || r.m_StartFrame == FrameCount)
            {
                continue;
            }

            Component? owner = r.m_Owner;
            if (owner is null || owner.m_Destroyed || !owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            if (r.IsWaiting(m_GameTime))
            {
                continue;
            }

            StepRoutine(r);
        }

        m_Routines.RemoveAll(static r => r.IsDone);
    }

    private void StepRoutine(Routine r)
    {
        try
        {
            r.Step(m_GameTime);
        }
        catch (Exception e) when (!Options.RethrowHookExceptions)
        {
            r.Stop();
            ReportHookFailure(r.m_Owner!, "routine", e);
        }
    }

    private void FlushDestroys()
    {
        // Destroy hooks may destroy more; keep going until nothing is left.
        for (int i = 0; i < m_PendingDestroy.Count; i++)
        {
            switch (m_PendingDestroy[i])
            {
                case GameObject o:
                    TearDown(o);
                    break;
                case Component c:
                    RunDestroyHook(c);
                    c.m_GameObject?.m_Components.Remove(c);
                    break;
            }
        }

        if (m_PendingDestroy.Count > 0)
        {
            m_PendingDestroy.Clear();
            m_Live.RemoveAll(static c => c.m_Destroyed);
            m_PendingFirstFrame.RemoveAll(static c => c.m_Destroyed);
        }
    }

    private void TearDown(GameObject o)
    {
        for (int i = 0; i < o.m_Components.Count; i++)
        {
            RunDestroyHook(o.m_Components[i]);
        }

        for (int i = 0; i < o.Transform.m_Children.Count; i++)
        {
            TearDown(o.Transform.m_Children[i].GameObject);
        }

        if (o.Transform.m_Parent is not null && !o.Transform.m_Parent.GameObject.m_Destroyed)
        {
            o.Transform.DetachFromParent();
        }
        else if (o.Transform.m_Parent is null)
        {
            o.Scene?.m_Roots.Remove(o);
        }

        o.Scene?.m_Objects.Remove(o);
    }

    private void RunDestroyHook(Component c)
    {
        c.m_Destroyed = true;
        if (!c.m_Created || c.m_DestroyHookRan)
        {
            return;
        }

        c.m_DestroyHookRan = true;
        try
        {
            c.OnDestroyed();
        }
        catch (Exception e) when (!Options.RethrowHookExceptions)
        {
            ReportHookFailure(c, "destroy", e);
        }
    }

    private void MarkDestroyed(GameObject o)
    {
        o.m_Destroyed = true;
        o.Transform.m_Destroyed = true;
        foreach (var c in o.m_Components)
        {
            c.m_Destroyed = true;
            StopRoutines(c);
        }

        foreach (var child in o.Transform.m_Children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void UnloadAll()
    {
        foreach (var s in m_Loaded)
        {
            for (int i = 0; i < s.m_Roots.Count; i++)
            {
                MarkDestroyed(s.m_Roots[i]);
                m_PendingDestroy.Add(s.m_Roots[i]);
            }
        }

        FlushDestroys();
        foreach (var r in m_Routines)
        {
            r.Stop();
        }

        m_Routines.Clear();
        m_Loaded.Clear();
        m_Live.Clear();
        m_PendingFirstFrame.Clear();
        m_Accumulator = 0f;
        StepFraction = 0f;
    }

    private void NotifyShown(GameObject o, bool shown)
    {
        if (o.m_Destroyed)
        {
            return;
        }

        for (int i = 0; i < o.m_Components.Count; i++)
        {
            Component c = o.m_Components[i];
            if (!c.m_Created || c.m_Destroyed)
            {
                continue;
            }

            if (!shown)
            {
                StopRoutines(c);
            }

            try
            {
                c.OnShownChanged(shown);
            }
            catch (Exception e) when (!Options.RethrowHookExceptions)
            {
                ReportHookFailure(c, "show", e);
            }
        }

        for (int i = 0; i < o.Transform.m_Children.Count; i++)
        {
            GameObject child = o.Transform.m_Children[i].GameObject;
            if (child.ActiveSelf)
            {
                NotifyShown(child, shown);
            }
        }
    }

    private static void ReportHookFailure(Component c, string hook, Exception e) =>
        Log.Error("The " + hook + " hook of " + c.GetType().Name + " on " + c.Name + " failed: " + e);
}
