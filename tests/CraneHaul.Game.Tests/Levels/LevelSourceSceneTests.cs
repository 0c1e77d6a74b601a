using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Levels;

/// <summary>The game scene builds its level from whichever levels source passed its rules.</summary>
public sealed class LevelSourceSceneTests
{
    private const string c_Cubes = "{ \"m_LevelLength\": 0, \"m_MovableObjects\": [\"Cube\", \"Cube\", \"Cube\"], \"m_TruckModel\": \"Dropside\", \"m_Blockers\": [], \"m_BackWheelsZ\": -2.6 }";

    private static string File5(string _First) =>
        "{ \"m_Version\": 1, \"m_Levels\": [" + _First + ", " + string.Join(", ", Enumerable.Repeat(c_Cubes, 4)) + "] }";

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
        Assert.Single(game.Log.Messages(LogLevel.Info), m => m.StartsWith("Level file ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_in_the_data_folder_is_reported_and_the_shipped_first_level_reaches_the_menu()
    {
        using var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), File5(c_Cubes.Replace("Cube", "Barrel"))));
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
        using (var game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, LevelFile.c_FileName), File5(c_Cubes))))
        {
            game.Step();
            Assert.Equal(5, LevelLibrary.Levels.Count);
        }

        string fresh = Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        int code = CraneHaul.CommandLine.Run(new[] { "--headless", "--frames", "2", "--data-dir", fresh }, o => InProcessGame.Launch(o, output), new StringWriter());
        Directory.Delete(fresh, true);

        Assert.Equal(0, code);
        Assert.Equal(12, LevelLibrary.Levels.Count);
    }
}
