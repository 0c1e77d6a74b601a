using CraneHaul.Engine.Core;

/// <summary>The screen-space canvas with the four phase views and their binding.</summary>
public static class GameSceneUi
{
    public static void Build(Scene scene)
    {
        _ = scene;
    }
}
