using CraneHaul.Engine.Core;

/// <summary>The camera, the light and the scenery behind the menus.</summary>
public static class GameSceneBackdrop
{
    public static void Build(Scene scene)
    {
        _ = scene;
    }
}
