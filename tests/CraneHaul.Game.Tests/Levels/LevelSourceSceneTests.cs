/*
 * Starts the whole game on a data folder filled beforehand and checks that the chosen levels reach
 * the scene, through the cargo, the menu texts and the phase. Tests wait with StepUntil until both
 * manager singletons exist, because Instance can be null before that. LevelLibrary keeps its
 * levels in static state that outlives a game, and the relaunch test checks that a new launch does
 * not reuse them.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Levels;

/// <summary>The game scene builds its level from whichever levels source passed its rules.</summary>
public sealed class LevelSourceSceneTests
{
    /// <summary>
    /// Three cubes tell this level apart from the shipped first level, which spawns a single
    /// Square.
    /// </summary>
    private const string c_Cubes = "{ \"m_LevelLength\": 0, \"m_MovableObjects\": [\"Cube\", \"Cube\", \"Cube\"], \"m_TruckModel\": \"Dropside\", \"m_Blockers\": [], \"m_BackWheelsZ\": -2.6 }";

    /// <summary>
    /// Places the given record at entry 0 and adds four good ones, reaching the minimum of five
    /// levels.
    /// </summary>
    private static string File5(string _First) =>
        "{ \"m_Version\": 1, \"m_Levels\": [" + _First + ", " + string.Join(", ", Enumerable.Repeat(c_Cubes, 4)) + "] }";

    /// <summary>
    /// Matches by the start of the name, so an object with more text after the cargo name still
    /// counts.
    /// </summary>
    private static int CargoNamed(string _Name)
    {
        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        return cargo.Count(c => c.Name.StartsWith(_Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_file_in_the_data_folder_gives_the_first_level_its_cargo()
    {
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), File5(c_Cubes)));
        Assert.True(game.StepUntil(() => GameManager.Instance != null && FSMManager.Instance != null, 30));

        Assert.Equal(3, GameManager.Instance!.m_NumberObjectsSpawned);
        Assert.Equal(3, CargoNamed("Cube"));
        // The filter lets other info lines pass and demands just one about a level file.
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m.StartsWith("Level file ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_in_the_data_folder_is_reported_and_the_shipped_first_level_reaches_the_menu()
    {
        // Only the first record is changed, so the error must name level 1, entry 0.
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), File5(c_Cubes.Replace("Cube", "Barrel"))));
        // The error is expected in this run, so the harness is told to accept it.
        game.AllowErrors = true;
        Assert.True(game.StepUntil(() => GameManager.Instance != null && FSMManager.Instance != null, 30));
        game.Step(10);

        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
        Assert.Equal(1, GameManager.Instance!.m_NumberObjectsSpawned);
        Assert.Equal(1, CargoNamed("Square"));
        string error = Assert.Single(game.Log.Messages(LogLevel.Error));
        Assert.EndsWith(": level 1 (entry 0): unknown cargo \"Barrel\". The shipped levels are used.", error);
    }

    [Fact]
    public void A_launch_after_a_game_with_its_own_levels_file_reads_its_own_data_folder_again()
    {
        // The inner block disposes the first game before the second launch, after its five levels
        // have been loaded into the library.
        using (var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), File5(c_Cubes))))
        {
            game.Step();
            Assert.Equal(5, LevelLibrary.Levels.Count);
        }

        string fresh = Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        int code = CraneHaul.CommandLine.Run(new[] { "--headless", "--frames", "2", "--data-dir", fresh }, o => InProcessGame.Launch(o, output), new StringWriter());
        // Delete throws if the folder is missing, so this also shows that the launch created it.
        Directory.Delete(fresh, true);

        Assert.Equal(0, code);
        // Twelve is the shipped count; five would mean the earlier game's levels were still
        // cached.
        Assert.Equal(12, LevelLibrary.Levels.Count);
    }

    [Theory]
    [InlineData(1, "Load the truck, then drive it home")]
    [InlineData(4, "Bars can bridge the divider")]
    public void The_menu_card_shows_the_chosen_levels_hint_or_its_own_line(int level, string hint)
    {
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));
        Assert.True(game.StepUntil(() => GameManager.Instance != null && FSMManager.Instance != null, 30));
        game.Step(2);

        Assert.Equal(hint, Objects.Find("Hint")!.GetComponent<CraneHaul.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void Past_the_last_designed_level_the_menu_reads_the_stored_level_over_a_replayed_record_without_the_tutorial()
    {
        // Level 13 is one past the twelve shipped levels, so no record of its own exists.
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": 13 }"));
        Assert.True(game.StepUntil(() => GameManager.Instance != null && FSMManager.Instance != null, 30));
        game.Step(2);

        Assert.Equal("LEVEL 13", Objects.Find("LevelText")!.GetComponent<CraneHaul.Engine.UI.Label>()!.Text);
        // The title keeps the stored number while the level itself is a replayed one: indexes 4 to
        // 11 are levels 5 to 12.
        Assert.InRange(GameManager.Instance!.LevelIndex, 4, 11);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        game.Step(30);
        TutoView? tutorial = TutoView.Instance;
        // A tutorial view that does not exist and one that is inactive both count as no tutorial.
        Assert.True(tutorial == null || !tutorial.GameObject.ActiveInHierarchy);
    }
}
