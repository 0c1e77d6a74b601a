using CraneHaul.Engine.Core;

/// <summary>Build index 0: only the start-up component, which opens the game scene.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Preload").AddComponent<Preload>();
    }
}
