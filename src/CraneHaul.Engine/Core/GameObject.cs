/*
 * Ties components, a shown flag and a Transform into one node of a tree, where the parent and
 * child links live on the transforms. Construction enters the node in its scene's lists, and both
 * AddComponent forms go through Attach, which tells the runtime. SetActive and AfterReparent
 * compare the effective shown state before and after a change and notify the runtime only when it
 * differs. Templates belong to no scene when made by CreateTemplate and never send that notice.
 * The component searches skip entries already marked destroyed.
 */
namespace CraneHaul.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, a shown flag, a transform and its components.
/// Created with <c>new GameObject(name, parent)</c> in the scene being built or played, or as a template
/// with <see cref="CreateTemplate"/> (never simulated or drawn, only copied by spawning).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private int m_Layer;

    /// <summary>
    /// An object built under a template's transform becomes a template too, since the flag is taken
    /// from the parent.
    /// </summary>
    public GameObject(string name, Transform? parent = null)
        : this(name, parent, Runtime.Require().SceneForNewObject(parent), parent?.GameObject.IsTemplate ?? false)
    {
    }

    internal GameObject(string name, Transform? parent, Scene? scene, bool template)
    {
        // The transform must exist before the linking below, which stores it in the parent's child
        // list.
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        IsTemplate = template;
        if (parent is not null)
        {
            Transform.m_Parent = parent;
            parent.m_Children.Add(Transform);
        }
        else
        {
            // Only parentless objects become roots, while m_Objects below takes children as well;
            // with a null scene neither list is touched.
            scene?.m_Roots.Add(this);
        }

        scene?.m_Objects.Add(this);
    }

    public override string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>0..31, matched against layer masks.</summary>
    public int Layer
    {
        get => m_Layer;
        // Out-of-range layers are pulled to the nearest end: 40 is stored as 31 and -1 as 0.
        set => m_Layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; private set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Shown only if it and all its parents are.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object up to the root, so one hidden ancestor is enough to answer
            // false.
            for (Transform? t = Transform; t is not null; t = t.m_Parent)
            {
                if (!t.GameObject.m_ActiveSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int ComponentCount => m_Components.Count;

    /// <summary>An object outside every scene, used only as the source of spawned copies.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null, true);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active)
        {
            return;
        }

        // Must be read before the flag changes. Under a hidden parent both readings are false, so
        // the new flag is stored but the runtime hears nothing.
        bool was = ActiveInHierarchy;
        m_ActiveSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now && !IsTemplate && Scene is not null)
        {
            Runtime.Current?.OnShownChanged(this, now);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // T may be an interface, as it is only constrained to a class type; with several matches
        // the one added earliest wins.
        foreach (var c in m_Components)
        {
            if (!c.m_Destroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in m_Components)
        {
            if (!c.m_Destroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false)
        where T : class
    {
        // Ancestors are checked once here, so the recursion below needs to test only each child's
        // own flag.
        if (!includeHidden && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInChildren<T>(this, includeHidden);
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false)
        where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return;
        }

        CollectInChildren(this, results, includeHidden);
    }

    /// <summary>The first T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.m_Parent)
        {
            // Shown flags are not consulted on the way up, so a component on a hidden parent is
            // found too.
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public void Destroy() => Objects.Destroy(this);

    internal void SetTemplateFlag(bool template) => IsTemplate = template;

    /// <summary>
    /// The caller passes the shown state from before the move, because by now the parent link is
    /// already the new one.
    /// </summary>
    internal void AfterReparent(bool wasShown)
    {
        if (IsTemplate || Scene is null)
        {
            return;
        }

        bool now = ActiveInHierarchy;
        if (now != wasShown)
        {
            Runtime.Current?.OnShownChanged(this, now);
        }
    }

    private void Attach(Component c)
    {
        // The owner is set and the component listed before the runtime is told, so its handler
        // sees a fully attached component. Unlike the shown notices, this call is made for
        // templates too.
        c.m_GameObject = this;
        m_Components.Add(c);
        Runtime.Current?.OnComponentAdded(c);
    }

    private static T? FindInChildren<T>(GameObject o, bool includeHidden)
        where T : class
    {
        T? c = o.GetComponent<T>();
        if (c is not null)
        {
            return c;
        }

        foreach (var child in o.Transform.m_Children)
        {
            GameObject g = child.GameObject;
            // Skipping a child drops its whole subtree, including descendants whose own flag is
            // on.
            if (g.m_Destroyed || (!includeHidden && !g.m_ActiveSelf))
            {
                continue;
            }

            c = FindInChildren<T>(g, includeHidden);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(GameObject o, List<T> results, bool includeHidden)
        where T : class
    {
        // Appends without clearing, own components before those of the children, so results keep
        // depth-first order.
        o.GetComponents(results);
        foreach (var child in o.Transform.m_Children)
        {
            GameObject g = child.GameObject;
            if (g.m_Destroyed || (!includeHidden && !g.m_ActiveSelf))
            {
                continue;
            }

            CollectInChildren(g, results, includeHidden);
        }
    }
}
