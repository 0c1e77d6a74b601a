using System.Numerics;

namespace CraneHaul.Engine.Core;

/// <summary>Finding, spawning and destroying scene objects.</summary>
public static class Objects
{
    /// <summary>The first T on a shown object of the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirst<T>()
        where T : class
    {
        Runtime? r = Runtime.Current;
        if (r is null)
        {
            return null;
        }

        // Indexed, not foreach: the read-only list's enumerator would be boxed on every lookup.
        IReadOnlyList<Scene> scenes = r.LoadedScenes;
        for (int k = 0; k < scenes.Count; k++)
        {
            Scene s = scenes[k];
            for (int i = 0; i < s.m_Roots.Count; i++)
            {
                T? found = s.m_Roots[i].GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>How many T components sit on shown objects of the loaded scenes.</summary>
    public static int Count<T>()
        where T : class
    {
        Runtime? r = Runtime.Current;
        if (r is null)
        {
            return 0;
        }

        int n = 0;
        // Indexed, not foreach: the read-only list's enumerator would be boxed on every lookup.
        IReadOnlyList<Scene> scenes = r.LoadedScenes;
        for (int k = 0; k < scenes.Count; k++)
        {
            Scene s = scenes[k];
            for (int i = 0; i < s.m_Roots.Count; i++)
            {
                n += CountIn<T>(s.m_Roots[i]);
            }
        }

        return n;
    }

    /// <summary>Appends every T on a shown object of the loaded scenes to <paramref name="results"/>.</summary>
    public static void FindAll<T>(List<T> results)
        where T : class
    {
        Runtime? r = Runtime.Current;
        if (r is null)
        {
            return;
        }

        // Indexed, not foreach: the read-only list's enumerator would be boxed on every lookup.
        IReadOnlyList<Scene> scenes = r.LoadedScenes;
        for (int k = 0; k < scenes.Count; k++)
        {
            Scene s = scenes[k];
            for (int i = 0; i < s.m_Roots.Count; i++)
            {
                s.m_Roots[i].GetComponentsInChildren(results);
            }
        }
    }

    /// <summary>The first shown object with that name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        Runtime? r = Runtime.Current;
        if (r is null)
        {
            return null;
        }

        // Indexed, not foreach: the read-only list's enumerator would be boxed on every lookup.
        IReadOnlyList<Scene> scenes = r.LoadedScenes;
        for (int k = 0; k < scenes.Count; k++)
        {
            Scene s = scenes[k];
            foreach (var o in s.m_Objects)
            {
                if (!o.m_Destroyed && o.Name == name && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// A copy of <paramref name="source"/>'s whole tree at a world pose, under <paramref name="parent"/>,
    /// created (hooks run) before this returns.
    /// </summary>
    public static GameObject Spawn(GameObject source, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCore(source, parent, true, position, rotation);

    /// <summary>A copy keeping the source's local pose, under <paramref name="parent"/>.</summary>
    public static GameObject Spawn(GameObject source, Transform? parent = null) =>
        SpawnCore(source, parent, false, default, default);

    /// <summary>A copy of the tree holding <paramref name="source"/>; returns the copy's matching component.</summary>
    public static T Spawn<T>(T source, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copier = new TemplateCopier();
        copier.CopyTree(source.GameObject, parent, true, position, rotation);
        return (T)copier.Map(source);
    }

    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.m_Destroyed)
        {
            return;
        }

        Runtime? r = Runtime.Current;
        if (r is null)
        {
            target.m_Destroyed = true;
            return;
        }

        r.RequestDestroy(target);
    }

    private static GameObject SpawnCore(GameObject source, Transform? parent, bool setPose, Vector3 position, Quaternion rotation) =>
        new TemplateCopier().CopyTree(source, parent, setPose, position, rotation);

    private static int CountIn<T>(GameObject o)
        where T : class
    {
        if (o.m_Destroyed || !o.ActiveSelf)
        {
            return 0;
        }

        int n = 0;
        foreach (var c in o.m_Components)
        {
            if (!c.m_Destroyed && c is T)
            {
                n++;
            }
        }

        foreach (var child in o.Transform.m_Children)
        {
            n += CountIn<T>(child.GameObject);
        }

        return n;
    }
}
