/*
 * Checks how SingletonMB finds, caches and replaces its instance, using small component types
 * nested in the test class. Each test describes a scene to Load, which registers it at index 0 and
 * starts the host, and then reads Instance. The cached reference is static and outlives scenes and
 * hosts, which is why a reload and an abandoned runtime have cases of their own. Warnings land in
 * a log capture opened by the constructor.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Game.Tests.Flow;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly LogCapture m_Log;

    public SingletonTests()
    {
        Log.ToStandardError = false;
        m_Log = Log.Capture();
    }

    [Fact]
    public void No_instance_returns_none_each_time_and_logs_nothing()
    {
        Load(_ => new GameObject("empty"));
        Assert.True(Lonely.Instance == null);
        Assert.True(Lonely.Instance == null);
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void Two_instances_warn_once_and_the_first_found_is_kept()
    {
        Load(_ =>
        {
            new GameObject("one").AddComponent<Lonely>();
            new GameObject("two").AddComponent<Lonely>();
        });
        Lonely first = Lonely.Instance!;
        // Instance has now been read twice, yet the log may hold one warning: the second read must
        // not report the duplicate again.
        Assert.Same(first, Lonely.Instance);
        Assert.Equal("one", first.Name);
        Assert.Equal(new[] { "There is more than one manager of this type in this scene : Lonely" }, m_Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_creation_hook_reaches_a_manager_not_yet_created_and_a_self_hiding_one_stays_cached()
    {
        Load(_ =>
        {
            new GameObject("asker").AddComponent<Asker>();
            new GameObject("shy").AddComponent<Shy>();
        });
        // Shy is added after Asker but is already found from Asker's OnCreated, so the hooks run
        // after the scene is built and not inside AddComponent.
        Assert.True(Asker.SawUncreated);
        m_Host.Step();
        // Shy switches itself off in its own hook, and Instance has to keep returning it although
        // it is inactive.
        Assert.False(Shy.Instance!.GameObject.ActiveSelf);
        Assert.NotNull(Shy.Instance);
    }

    [Fact]
    public void After_a_reload_the_new_scene_s_instance_is_returned()
    {
        Load(_ => new GameObject("m").AddComponent<Lonely>());
        Lonely old = Lonely.Instance!;
        Scenes.Load(0);
        m_Host.Step();
        Lonely fresh = Lonely.Instance!;
        Assert.NotSame(old, fresh);
        // The variable still refers to an object; the engine's == reports a destroyed component as
        // null. Assert.Null looks at the bare reference and would fail here.
        Assert.True(old == null);
    }

    [Fact]
    public void One_left_behind_by_a_runtime_that_was_never_shut_down_gives_way_to_the_current_ones()
    {
        // With no shutdown its component is never destroyed, so a null check alone would not drop
        // it from the cache.
        var abandoned = new HeadlessHost();
        abandoned.Runtime.RegisterScene(0, "Old", _ => new GameObject("old").AddComponent<Lonely>());
        abandoned.Start(0);
        Assert.Equal("old", Lonely.Instance!.Name);

        Load(_ => new GameObject("new").AddComponent<Lonely>());
        Assert.Equal("new", Lonely.Instance!.Name);
    }

    public void Dispose()
    {
        // The host goes first, so whatever it logs while shutting down still falls into the
        // capture.
        m_Host.Shutdown();
        m_Log.Dispose();
    }

    private void Load(Action<Scene> build)
    {
        m_Host.Runtime.RegisterScene(0, "Singletons", build);
        m_Host.Start(0);
    }

    public sealed class Lonely : SingletonMB<Lonely>
    {
    }

    public sealed class Asker : Component
    {
        public static bool SawUncreated;

        protected override void OnCreated() => SawUncreated = Shy.Instance != null && !Shy.Instance.CreatedYet;
    }

    public sealed class Shy : SingletonMB<Shy>
    {
        public bool CreatedYet;

        protected override void OnCreated()
        {
            CreatedYet = true;
            SetActive(false);
        }
    }
}
