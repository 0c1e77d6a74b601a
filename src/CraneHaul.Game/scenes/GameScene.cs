using CraneHaul.Engine.Core;

/// <summary>
/// The game scene "Game", rebuilt for every level attempt. Each area of the scene has its own builder so
/// that the managers, the view, the interface and the loading bay stay readable on their own.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<ForcePreload>();
        managers.AddComponent<FSMManager>();
        managers.AddComponent<SaveManager>();
        managers.AddComponent<TrackerManager>();

        GameSceneBackdrop.Build(scene);
        GameSceneUi.Build(scene);
        GameSceneCrane.Build(scene);
        GameSceneRoad.Build(scene);
        GameSceneTruck.Build(LevelLibrary.Levels);
        GameSceneEndZone.Build(scene);
    }
}
