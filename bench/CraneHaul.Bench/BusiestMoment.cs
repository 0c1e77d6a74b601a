using CraneHaul.Autoplay;
using CraneHaul.Engine.Core;

namespace CraneHaul.Bench;

/// <summary>
/// Brings the game to the most crowded picture it has: the last designed level (ten cargo objects, the
/// longest road) with the truck driving its load to the end zone, the dust of the road and the results
/// board ahead. The level is chosen through the stored setting, as a player who got that far would have
/// it, and the pilot plays there without drawing, as fast as the machine goes.
/// </summary>
internal static class BusiestMoment
{
    public const int Level = 12;

    private const int MaxFrames = 60 * 60 * 5;

    /// <summary>Writes the stored level into a fresh data folder before the game starts.</summary>
    public static void Prepare(string dataDir) =>
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"Level\": " + Level + " }\n");

    /// <summary>
    /// Plays from the start-up scene to the truck's first seconds on the road, with the renderer stood down
    /// meanwhile; says what the moment is. The pilot keeps driving afterwards.
    /// </summary>
    public static string Reach(Runtime runtime, float frameTime)
    {
        Autopilot.Install(runtime);
        var renderer = runtime.Renderer;
        runtime.Renderer = null;
        int frames = 0;
        while (frames < MaxFrames && LevelStages.Current() != LevelStage.Drive)
        {
            runtime.RunFrame(frameTime);
            frames++;
        }

        // Two seconds on the road: the truck is moving and the load has settled on the bed.
        for (int i = 0; i < 120; i++)
        {
            runtime.RunFrame(frameTime);
        }

        runtime.Renderer = renderer;
        GameManager? manager = GameManager.Instance;
        string load = manager == null ? "no level manager" : manager.m_PlacedObjects.Count + " of " + manager.m_NumberObjectsSpawned + " cargo on the truck";
        return "level " + Level + ", " + LevelStages.Current().ToString().ToLowerInvariant() + ", " + load + ", reached after " + frames + " frames";
    }
}
