using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// The created renderers, lights and particle effects of the current runtime, in creation order, so the
/// drawing code never searches the scene. A new runtime starts with empty lists.
/// </summary>
internal static class ViewRegistry
{
    private static readonly List<MeshRenderer> s_Renderers = new();
    private static readonly List<Light> s_Lights = new();
    private static readonly List<ParticleEffect> s_Effects = new();
    private static Runtime? s_Owner;

    public static List<MeshRenderer> Renderers
    {
        get
        {
            Sync();
            return s_Renderers;
        }
    }

    public static List<Light> Lights
    {
        get
        {
            Sync();
            return s_Lights;
        }
    }

    public static List<ParticleEffect> Effects
    {
        get
        {
            Sync();
            return s_Effects;
        }
    }

    /// <summary>Bumped when a new runtime takes over the lists, so merged scenery of the old one is dropped.</summary>
    public static int Generation { get; private set; }

    public static void Add(MeshRenderer r)
    {
        Sync();
        s_Renderers.Add(r);
    }

    public static void Remove(MeshRenderer r)
    {
        Sync();
        s_Renderers.Remove(r);
    }

    public static void Add(Light l)
    {
        Sync();
        s_Lights.Add(l);
    }

    public static void Remove(Light l)
    {
        Sync();
        s_Lights.Remove(l);
    }

    public static void Add(ParticleEffect e)
    {
        Sync();
        s_Effects.Add(e);
    }

    public static void Remove(ParticleEffect e)
    {
        Sync();
        s_Effects.Remove(e);
    }

    private static void Sync()
    {
        Runtime? current = Runtime.Current;
        if (!ReferenceEquals(current, s_Owner))
        {
            s_Owner = current;
            s_Renderers.Clear();
            s_Lights.Clear();
            s_Effects.Clear();
            Generation++;
        }
    }
}
