/*
 * Spawns a copy of an object tree in two passes, because a field may refer to an object that comes
 * later in the tree. CopyObject first builds the objects and components and records source-to-copy
 * pairs in m_Map; CopyFields then fills the components, sending each value through CopyValue,
 * which looks references up in that map. Creation hooks run last, through Runtime.CreateTree, once
 * the tree is filled. The map and the pair list are not cleared between calls, so a second
 * CopyTree on one instance would refill the earlier copies too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CraneHaul.Engine.Core;

/// <summary>
/// Deep-copies an object tree for spawning. References inside the tree are re-pointed to the copies;
/// collections and plain records are copied so each copy owns its own; assets, delegates and references
/// outside the tree stay shared.
/// </summary>
internal sealed class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();
    private static readonly MethodInfo s_MemberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Keys compare by identity: two separate records with equal contents must each get a copy of
    /// their own.
    /// </summary>
    private readonly Dictionary<object, object> m_Map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> m_Components = new();

    public object Map(object source) => m_Map[source];

    public GameObject CopyTree(GameObject source, Transform? parent, bool setPose, Vector3 position, Quaternion rotation)
    {
        Runtime runtime = Runtime.Require();
        Scene? scene = parent is not null ? parent.GameObject.Scene : runtime.SceneForNewObject(null);
        bool template = parent is not null && parent.GameObject.IsTemplate;
        // While this count is above zero, Runtime.OnComponentAdded creates nothing, so a component
        // added meanwhile gets no creation hook in a half-filled tree; the finally block lowers it
        // even when copying throws.
        runtime.m_Copying++;
        GameObject root;
        try
        {
            root = CopyObject(source, parent, scene, template);
            foreach (var (src, copy) in m_Components)
            {
                CopyFields(src, copy, src.GetType());
                // FieldsOf stops short of Component, so this state is carried over by hand.
                copy.Enabled = src.Enabled;
            }

            if (setPose)
            {
                root.Transform.Rotation = rotation;
                root.Transform.Position = position;
            }
        }
        finally
        {
            runtime.m_Copying--;
        }

        // A template gets no hooks, a scene still building creates its objects in LoadNow's own
        // pass, and a hidden root waits until it is shown.
        if (!template && scene is not null && !scene.IsBuilding && root.ActiveInHierarchy)
        {
            runtime.CreateTree(root);
        }

        return root;
    }

    private GameObject CopyObject(GameObject source, Transform? parent, Scene? scene, bool template)
    {
        var copy = new GameObject(source.Name, parent, scene, template)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        Transform st = source.Transform;
        copy.Transform.SetLocalPoseRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        m_Map[source] = copy;
        m_Map[st] = copy.Transform;

        foreach (var c in source.m_Components)
        {
            // Destroyed components stay in the list until the end-of-frame flush, so they are
            // skipped here.
            if (c.m_Destroyed)
            {
                continue;
            }

            // A type without a parameterless constructor stays zeroed until CopyFields; otherwise
            // the constructor runs before m_GameObject is set and must not rely on it.
            var cc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run the constructor so engine-side state marked not to copy starts fresh.
            c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(cc, null);
            cc.m_GameObject = copy;
            copy.m_Components.Add(cc);
            m_Map[c] = cc;
            m_Components.Add((c, cc));
        }

        foreach (var child in st.m_Children)
        {
            if (!child.GameObject.m_Destroyed)
            {
                CopyObject(child.GameObject, copy.Transform, scene, template);
            }
        }

        return copy;
    }

    private void CopyFields(object source, object target, Type type)
    {
        foreach (var f in FieldsOf(type))
        {
            f.SetValue(target, CopyValue(f.GetValue(source)));
        }
    }

    /// <summary>
    /// For an array holding a component A of the tree and a component B outside it, the result is a
    /// new array with A's copy and B itself.
    /// </summary>
    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Type or Delegate or IAsset:
                return value;
            case EngineObject eo:
                return m_Map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }

        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum)
        {
            return value;
        }

        // A struct of three floats comes back as it is; one holding a list of ints is cloned so
        // that the list is copied too.
        if (t.IsValueType)
        {
            // Structs are copied by value; only those holding references need a deeper look.
            return FieldsOf(t).Length == 0 || IsPlainStruct(t) ? value : CopyObjectGraph(value, t);
        }

        // Two fields that share one list share one copy of it, and cycles end here because each
        // copy is mapped before it is filled.
        if (m_Map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, array.Length);
            m_Map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i)), i);
            }

            return copy;
        }

        if (value is IList list && t.IsGenericType && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            m_Map[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item));
            }

            return copy;
        }

        // Keys are copied too, and the indexer files each entry under its new key's hash: a table
        // keyed by components of the tree ends up keyed by their copies.
        if (value is IDictionary dict && t.IsGenericType && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            m_Map[value] = copy;
            foreach (DictionaryEntry e in dict)
            {
                copy[CopyValue(e.Key)!] = CopyValue(e.Value);
            }

            return copy;
        }

        return CopyObjectGraph(value, t);
    }

    /// <summary>
    /// No constructor runs here, so a field marked DoNotCopy keeps the source's value, unlike in a
    /// component, where it keeps what the constructor set.
    /// </summary>
    private object CopyObjectGraph(object value, Type t)
    {
        object copy = s_MemberwiseClone.Invoke(value, null)!;
        if (!t.IsValueType)
        {
            m_Map[value] = copy;
        }

        foreach (var f in AllFieldsOf(t))
        {
            f.SetValue(copy, CopyValue(f.GetValue(value)));
        }

        return copy;
    }

    private static bool IsPlainStruct(Type t)
    {
        foreach (var f in AllFieldsOf(t))
        {
            Type ft = f.FieldType;
            if (!(ft.IsPrimitive || ft.IsEnum || (ft.IsValueType && IsPlainStruct(ft))))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The copyable fields of a component type, from the type down to (not including) Component.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            // Reflection does not list a base type's private fields, so each level is asked for
            // the ones it declares itself.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<DoNotCopyAttribute>() is null)
                    {
                        list.Add(f);
                    }
                }
            }

            var result = list.ToArray();
            s_Fields[type] = result;
            return result;
        }
    }

    private static FieldInfo[] AllFieldsOf(Type type) => FieldsOf(type);
}
