/*
 * Loads level 3 in the whole game and checks that the blocks, the counter and the manager agree.
 * LoadingDriver plays through scripted input, and its Observe hook samples the scene after each
 * frame it steps, so changes between the checks are seen too. The hook is set before PLAY to catch
 * the counter's first text.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;
using Xunit.Abstractions;

namespace CraneHaul.Game.Tests.Level;

/// <summary>Level 3 (Square, Small_L, Square) loaded onto the truck through scripted input alone.</summary>
public sealed class LevelThreeLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and calls Dispose after it, so the game belongs to
    /// that one test.
    /// </summary>
    private readonly GameHarness m_Game;
    private readonly ITestOutputHelper m_Output;

    public LevelThreeLoadingTests(ITestOutputHelper output)
    {
        m_Output = output;
        m_Game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": 3 }"));
    }

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void All_three_blocks_are_grabbed_carried_round_the_bend_and_placed_on_the_bed_and_the_counter_counts_down()
    {
        var driver = new LoadingDriver(m_Game);
        Assert.True(driver.StepUntil(() => GameManager.Instance != null, 30));
        GameManager manager = GameManager.Instance!;
        // Stored level 3 is record 2, counting from 0.
        Assert.Equal(2, manager.LevelIndex);
        Assert.Equal(3, manager.m_NumberObjectsSpawned);

        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        Assert.Equal(3, cargo.Count);

        var counterTexts = new List<string>();
        var placedReports = new Dictionary<MovableObject, int>();
        var wasPlaced = new Dictionary<MovableObject, bool>();
        foreach (MovableObject o in cargo)
        {
            placedReports[o] = 0;
            wasPlaced[o] = false;
        }

        driver.Observe = () =>
        {
            string text = manager.m_TextBlocsLeft!.Text;
            // A text is added only when it is visible and differs from the last one, so the list
            // is the sequence of changes; a count that jumped back would add an entry.
            if (manager.m_TextBlocsLeft.GameObject.ActiveInHierarchy && (counterTexts.Count == 0 || counterTexts[^1] != text))
            {
                counterTexts.Add(text);
            }

            foreach (MovableObject o in cargo)
            {
                // Counts the change from not placed to placed. A block that lost its placement and
                // settled again would reach 2 and fail the check below.
                if (o.m_IsPlaced && !wasPlaced[o])
                {
                    placedReports[o]++;
                }

                wasPlaced[o] = o.m_IsPlaced;
            }
        };

        driver.PressPlay();
        int started = driver.Frames;

        // Bed slots from the headboard back: each block's centre z.
        driver.LoadAll(new[] { 1.8f, -0.4f, -2.8f }, (k, block, frames) =>
            m_Output.WriteLine($"block {k} ({block.GameObject.Name}): placed {frames} frames after its drop, at z {block.Transform.Position.Z:F2}"));

        driver.Step(30);
        m_Output.WriteLine($"loading took {(driver.Frames - started) / 60f:F1} simulated seconds ({driver.Frames - started} frames)");

        Assert.Equal(new[] { "Objects left : 3", "Objects left : 2", "Objects left : 1", "Objects left : 0" }, counterTexts);
        foreach (MovableObject o in cargo)
        {
            Assert.Equal(1, placedReports[o]);
            Assert.True(o.m_IsPlaced);
        }

        Assert.Equal(3, manager.m_PlacedObjects.Count);
        Assert.Equal(0, manager.ObjectsLeft);
        Assert.True(manager.IsLoading);
        Assert.True(driver.AllPosesFinite);
        Assert.Empty(m_Game.Log.Messages(LogLevel.Warning));
        Assert.Empty(m_Game.Log.Messages(LogLevel.Error));
    }
}
