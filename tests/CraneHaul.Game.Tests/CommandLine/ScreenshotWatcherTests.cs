/*
 * Makes the test class itself the renderer: as the game steps, the runtime calls Draw, the watcher
 * looks for changes, and Save notes each picture's name without writing a file. The watcher must
 * be set before the renderer is handed over, because Draw relies on it.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Game.Tests.Flow;

namespace CraneHaul.Game.Tests.CommandLine;

/// <summary>--screenshot-dir: one picture for each change of phase, manager state, count or tutorial step.</summary>
public sealed class ScreenshotWatcherTests : IRenderer
{
    private readonly List<string> m_Saved = new();
    private CraneHaul.ScreenshotWatcher? m_Watcher;

    void IRenderer.Draw(Runtime runtime) => m_Watcher!.AfterDraw();

    private string? Save(string file)
    {
        // Drops the first seven characters, so only the part that names the change is compared.
        m_Saved.Add(Path.GetFileNameWithoutExtension(file)[7..]);
        return file;
    }

    [Fact]
    public void The_first_level_gives_a_picture_per_phase_count_and_tutorial_step_and_a_reload_one_for_its_menu()
    {
        using var stage = new AttemptStage();
        m_Watcher = new CraneHaul.ScreenshotWatcher("shots", Save);
        stage.Game.Runtime.Renderer = this;
        stage.Game.Step();
        stage.Play();
        stage.Game.Step(60);
        // Sorting makes the check independent of the order in which pictures are saved.
        Assert.Equal(new[] { "left-1", "phase-GAME", "phase-MAIN_MENU", "tutorial-1" }, m_Saved.Order(StringComparer.Ordinal));

        m_Saved.Clear();
        stage.Tap("RestartButton");
        stage.Game.Step(60);
        Assert.Equal(new[] { "phase-MAIN_MENU" }, m_Saved);
    }
}
