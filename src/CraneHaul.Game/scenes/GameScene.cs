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
        GameSceneUiParts ui = GameSceneUi.Build(scene);
        GameSceneTutorial.Build(ui.ProgressionRoot.Transform);
        if (SaveManager.StoredLevel() == 1)
        {
            GameSceneTutorial.BuildTriggers();
        }

        GameSceneCraneParts crane = GameSceneCrane.Build(scene);
        GameSceneRoadParts road = GameSceneRoad.Build(scene);
        GameSceneTruckParts truck = GameSceneTruck.Build(LevelLibrary.Levels);
        GameSceneEndZoneParts end = GameSceneEndZone.Build(scene);
        GameSceneCamera.Build(crane.Base, truck.Truck);

        // The level manager comes last: it spawns the cargo while it is created and needs the rest in place.
        GameSceneLevel.Build(ui, crane, truck, road, end, LevelLibrary.Levels);
        GameSceneRestart.Build(ui.ObjectsLeftText);
        GameScenePause.Build(ui.Canvas.Transform);
    }
}
