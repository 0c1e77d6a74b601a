namespace CraneHaul.Engine.Core;

/// <summary>A loaded scene: its objects in creation order and its root objects in hierarchy order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_Roots = new();
    internal readonly List<GameObject> m_Objects = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>The runtime that loaded it: a cache of one-per-scene components can tell a live one from one
    /// left behind by a runtime that is no longer current.</summary>
    public Runtime? Runtime { get; internal init; }

    /// <summary>True while the scene's builder runs: components added then wait for the scene's creation pass.</summary>
    public bool IsBuilding { get; internal set; }

    public int RootCount => m_Roots.Count;

    public GameObject GetRoot(int index) => m_Roots[index];

    /// <summary>The first object with that name, searched in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in m_Objects)
        {
            if (!o.m_Destroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }
}
