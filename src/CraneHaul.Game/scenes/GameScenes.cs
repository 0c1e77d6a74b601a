/*
 * Lists the game's scenes as index, name and builder in one table, which Register hands to the
 * runtime entry by entry.
 */
using CraneHaul.Engine.Core;

/// <summary>The game's scenes, by build index.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const int GameIndex = 1;
    public const int FrameworkDemoIndex = 2;
    public const string StartupName = "Startup";
    public const string GameName = "Game";
    public const string FrameworkDemoName = "framework-demo";

    /// <summary>
    /// A scene left out here is not registered by Register, even if its index and name constants
    /// exist.
    /// </summary>
    public static readonly SceneDefinition[] All =
    {
        new(StartupIndex, StartupName, StartupScene.Build),
        new(GameIndex, GameName, GameScene.Build),
        new(FrameworkDemoIndex, FrameworkDemoName, FrameworkDemoScene.Build),
    };

    public static void Register(Runtime runtime)
    {
        foreach (var d in All)
        {
            runtime.RegisterScene(d.BuildIndex, d.Name, d.Build);
        }
    }
}
