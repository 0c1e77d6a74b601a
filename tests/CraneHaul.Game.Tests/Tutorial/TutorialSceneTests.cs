/*
 * Plays the tutorial inside the full game scene rather than on a small stage. AtLevel stores the
 * starting level for a GameHarness, and a LoadingDriver then presses play, steers the crane and
 * steps the frames. One test loads a block from start to finish and records the order of the
 * hints; the others check how the hints are laid out, how they fade, and where the trigger volumes
 * are. Play has to be pressed before the first hint appears.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Level;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Tutorial;

/// <summary>The tutorial in the real game scene, played through scripted input.</summary>
public sealed class TutorialSceneTests
{
    /// <summary>
    /// The level goes into the settings file of the harness's data folder through its prepare
    /// callback, so the game starts from stored progress as it would for a returning player.
    /// </summary>
    private static GameHarness AtLevel(int level) =>
        new(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees two separate changes of
    /// the pointer.
    /// </summary>
    private static void ClickAt(LoadingDriver driver, GameHarness game, Vector2 screen)
    {
        game.Host.Input.Press(screen);
        driver.Step();
        game.Host.Input.Release();
        driver.Step();
    }

    [Theory]
    [InlineData(1.8f)] // against the headboard
    [InlineData(-4.0f)] // at the tail edge of the bed
    public void The_first_level_shows_the_loading_hints_in_order_as_the_block_goes_onto_the_bed(float slotZ)
    {
        using GameHarness game = AtLevel(1);
        var driver = new LoadingDriver(game);
        // Waits up to 30 frames for both singletons, because the view is read on the next line and
        // the observer keeps using it.
        Assert.True(driver.StepUntil(() => TutoView.Instance != null && GameManager.Instance != null, 30));
        TutoView tuto = TutoView.Instance!;
        var steps = new List<int>();
        driver.Observe = () =>
        {
            // Only changes are stored, so the list ends up as the sequence of distinct steps
            // however many frames each one lasts. It is hooked up before play is pressed in order
            // to catch step 0.
            if (steps.Count == 0 || steps[^1] != tuto.GetCurrentStep())
            {
                steps.Add(tuto.GetCurrentStep());
            }
        };

        driver.PressPlay();
        var block = Objects.FindFirst<MovableObject>()!;
        Vector3 start = block.Transform.Position;
        // Brings the crane to the point of its travel closest to the block; lowering there leads
        // to the hint for GRAB, step 3.
        driver.DriveToProgress(driver.ProgressNearest(start.X, start.Z));
        driver.LowerFully();
        Assert.Equal(3, tuto.GetCurrentStep());

        // GRAB is clicked with the pointer while its hint is up: the hint takes no press.
        Button grab = Objects.Find("GrabButton")!.GetComponent<Button>()!;
        ClickAt(driver, game, grab.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(block.m_IsAttached);

        driver.DriveHeight(() => driver.Base.Transform.Position.Y, 15f);
        // The block need not hang centred under the magnet, so the difference in z is measured
        // once it is attached. For a slot at 1.8 and an offset of 0.5, the magnet has to aim for
        // 1.3.
        float offset = block.Transform.Position.Z - driver.Magnet.Transform.Position.Z;
        driver.DriveToProgress(driver.ProgressNearest(0f, slotZ - offset));
        // The first drive aims with the magnet; this one closes the remaining gap using the
        // block's own position, which is what decides whether it lands in the slot.
        driver.DriveAlong(() => slotZ - block.Transform.Position.Z);
        // Lowers until the block's position less its m_HeightObj is 0.2 above the dock top, so it
        // is let go just above the surface.
        driver.DriveHeight(() => block.Transform.Position.Y - block.m_HeightObj, GameSceneBackdrop.DockTop + 0.2f);
        Assert.Equal(5, tuto.GetCurrentStep());
        // The same button now lets go. Placement needs the block to settle, so up to 300 frames
        // are allowed.
        ClickAt(driver, game, grab.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(driver.StepUntil(() => block.m_IsPlaced, 300));

        // The full run from 0 to 6 shows that no hint was skipped or came early. Step 6 is panel
        // index 5, the only one left active.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, steps);
        Assert.Single(tuto.m_Steps, p => p.GameObject.ActiveSelf);
        Assert.True(tuto.m_Steps[5].GameObject.ActiveSelf);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_hints_sit_on_their_own_object_inside_the_in_game_view_take_no_presses_and_fade_out_with_it()
    {
        using GameHarness game = AtLevel(1);
        var driver = new LoadingDriver(game);
        driver.PressPlay();
        TutoView tuto = TutoView.Instance!;
        ProgressionView progression = ProgressionView.Instance!;
        // The view deactivates its own object off the first level. If it shared the in-game view's
        // object, that would hide the whole in-game view on later levels.
        Assert.NotSame(progression.GameObject, tuto.GameObject);
        Assert.Same(progression.Transform, tuto.Transform.Parent);
        Assert.Equal(9, tuto.m_Steps.Count);
        Assert.Equal(1, tuto.GetCurrentStep());

        // A standing truck asks for hint 9 every physics step; keep it out of this walk through the hints.
        Objects.FindFirst<TruckBehavior>()!.Enabled = false;
        var hits = new List<Graphic>();
        // The view is already at step 1, so the first request changes nothing; each later one is
        // exactly the next step and is accepted.
        for (int step = 1; step <= 9; step++)
        {
            tuto.SetStep(step);
            // 0.75 s at 60 frames a second, and a little more.
            driver.Step(50);
            CanvasGroup panel = tuto.m_Steps[step - 1];
            Assert.Equal(1f, CanvasGroup.EffectiveAlpha(panel.GameObject));
            var graphics = new List<Graphic>();
            panel.GameObject.GetComponentsInChildren(graphics);
            Assert.True(graphics.Count >= 2, "hint " + step + " has a card and its text");
            // Short enough to read at (nearly) its own size.
            Label text = panel.GetComponentInChildren<Label>()!;
            Assert.True(text.Layout().Scale >= 0.9f, "hint " + step + " shrinks to " + text.Layout().Scale);
            foreach (Graphic g in graphics)
            {
                // Casts at the centre of each graphic and expects no hit inside the panel, so a
                // card lying over a button cannot swallow its click.
                CraneHaul.Engine.UI.Ui.Raycast(g.GetComponent<RectTransform>()!.ScreenRect.Center, hits);
                Assert.DoesNotContain(hits, h => h.Transform.IsChildOf(panel.Transform));
            }
        }

        // The GRAB hint's arrow and hand stand right over and under the button.
        UiRect grab = Objects.Find("GrabButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var pointers = new List<Image>();
        // By now hint 9 is showing and hint 3 is hidden, so the search has to include hidden
        // objects.
        tuto.m_Steps[2].GameObject.GetComponentsInChildren(pointers, includeHidden: true);
        int checkedPointers = 0;
        foreach (Image pointer in pointers)
        {
            if (pointer.Shape == ImageShape.ArrowDown || pointer.Shape == ImageShape.Hand)
            {
                checkedPointers++;
                UiRect r = pointer.GetComponent<RectTransform>()!.ScreenRect;
                Assert.InRange(r.Center.X, grab.Center.X - 30f, grab.Center.X + 30f);
                // The pointer must lie wholly above or wholly below the button; touching edges are
                // allowed.
                Assert.True(r.Min.Y >= grab.Max.Y || r.Max.Y <= grab.Min.Y, "a pointer covers GRAB");
            }
        }

        // Guards against the loop passing with nothing to check: one arrow and one hand are
        // expected.
        Assert.Equal(2, checkedPointers);

        FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
        driver.Step(40);
        // The panel's own alpha stays at 1 while its effective alpha drops to 0, so the fade comes
        // from the in-game view around it and the tutorial view needs no fade-out of its own.
        Assert.Equal(1f, tuto.m_Steps[8].Alpha);
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(tuto.m_Steps[8].GameObject));
    }

    [Fact]
    public void Later_levels_hide_the_view_and_build_no_volumes()
    {
        using GameHarness game = AtLevel(2);
        var driver = new LoadingDriver(game);
        driver.PressPlay();

        // The view deactivates its object past the first level, and the search is expected to
        // return no view then.
        TutoView? tuto = Objects.FindFirst<TutoView>();
        Assert.Null(tuto);
        Assert.Null(Objects.FindFirst<TriggerTuto>());
        Assert.Null(Objects.Find("Tutorial Triggers"));
    }

    [Fact]
    public void The_volumes_stand_where_the_hints_need_them_outside_the_magnets_search()
    {
        using GameHarness game = AtLevel(1);
        game.Step();
        var volumes = new List<TriggerTuto>();
        Objects.FindAll(volumes);
        // Sorted first, because the order in which objects are found is not part of what is being
        // checked.
        Assert.Equal(new[] { 2, 5, 8 }, volumes.Select(v => v.m_StepToActivate).Order());
        MagnetObject magnet = Objects.FindFirst<MagnetObject>()!;
        foreach (TriggerTuto v in volumes)
        {
            // A volume on a layer the magnet searches could be mistaken for something to grab.
            // Being a trigger also keeps it from blocking the crane or the cargo.
            Assert.False(magnet.m_Layer.Contains(v.GameObject.Layer));
            Assert.True(v.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }
}
