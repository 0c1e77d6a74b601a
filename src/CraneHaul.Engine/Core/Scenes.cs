namespace CraneHaul.Engine.Core;

/// <summary>Scene loading by build index or name. Loads happen at the end of the current frame.</summary>
public static class Scenes
{
    public static int LoadedCount => Runtime.Current?.LoadedSceneCount ?? 0;

    public static Scene? Active => Runtime.Current?.ActiveScene;

    /// <summary>Replaces the loaded scenes with this one at the end of the frame.</summary>
    public static bool Load(int buildIndex)
    {
        Runtime r = Runtime.Require();
        return r.RequestLoad(r.FindScene(buildIndex), false, "with build index " + buildIndex);
    }

    public static bool Load(string name)
    {
        Runtime r = Runtime.Require();
        return r.RequestLoad(r.FindScene(name), false, "named " + name);
    }

    /// <summary>Loads a scene beside the loaded ones at the end of the frame.</summary>
    public static bool LoadAdditive(int buildIndex)
    {
        Runtime r = Runtime.Require();
        return r.RequestLoad(r.FindScene(buildIndex), true, "with build index " + buildIndex);
    }

    public static bool LoadAdditive(string name)
    {
        Runtime r = Runtime.Require();
        return r.RequestLoad(r.FindScene(name), true, "named " + name);
    }
}
