using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;

namespace CraneHaul.Bench;

/// <summary>
/// Brings the game to the most crowded picture it has: the last designed level (ten cargo objects) with
/// the level started and the loading under way. The level is chosen through the stored setting, as a
/// player who got that far would have it.
/// </summary>
internal static class BusiestMoment
{
    public const int Level = 12;

    /// <summary>Writes the stored level into a fresh data folder before the game starts.</summary>
    public static void Prepare(string dataDir) =>
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"Level\": " + Level + " }\n");

    /// <summary>Plays from the start-up scene to the moment; says what the moment is.</summary>
    public static string Reach(Runtime runtime, ScriptedInput input, float frameTime)
    {
        // Start-up, the game scene, its menu.
        for (int i = 0; i < 30; i++)
        {
            runtime.RunFrame(frameTime);
        }

        // Enter is the play button's key.
        input.KeyDown(Key.Enter);
        runtime.RunFrame(frameTime);
        input.KeyUp(Key.Enter);
        for (int i = 0; i < 120; i++)
        {
            runtime.RunFrame(frameTime);
        }

        FSMManager? fsm = FSMManager.Instance;
        string phase = fsm == null ? "none" : fsm.CurrentPhase.ToString();
        return "level " + Level + " loading, phase " + phase;
    }
}
