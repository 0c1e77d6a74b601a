/*
 * Plays whole screen flows, from the menu through the game phase to a result card and back to a
 * menu, using scripted input and direct phase changes. ButtonCentre finds where to press, Click
 * spreads a press over frames, and Level reads the stored progress. Views and FSMManager are
 * reached through static instances that a reload replaces, so the tests fetch them again
 * afterwards and compare references to detect the reload. Buttons react only once their view has
 * faded in, which is why the steps before an input matter.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Ui;

/// <summary>The screen flow of one level attempt, driven through the real canvas with scripted pointer and keys.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>
    /// Looks the button up by name below the view and returns the middle of its on-screen
    /// rectangle. A missing name fails the test here and not later as a click that does nothing.
    /// </summary>
    private static Vector2 ButtonCentre<T>(View<T> view, string name)
        where T : View<T>
    {
        Transform? t = FindDeep(view.Transform, name);
        Assert.NotNull(t);
        return t!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    /// <summary>
    /// Searches depth first, testing a node before its children, so the first match in child order
    /// wins when names repeat. Returns null when the whole subtree has no match.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.Name == name)
        {
            return t;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform? found = FindDeep(t.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Press and release each get their own frame, so the input code sees the button go down before
    /// it comes up. One click therefore costs two frames of any running fade.
    /// </summary>
    private static void Click(GameHarness h, Vector2 at)
    {
        h.Host.Input.Press(at);
        h.Step();
        h.Host.Input.Release();
        h.Step();
    }

    /// <summary>
    /// Falls back to 1 when no level has been stored, which is the state of a fresh harness.
    /// </summary>
    private static int Level(GameHarness h) => h.Runtime.Settings.GetInt("Level", 1);

    [Fact]
    public void PlayThenWinThenContinueReachesTheNextLevelsMenu()
    {
        using var h = new GameHarness();
        var phases = new List<GamePhase>();
        FSMManager.OnGamePhaseChanged record = (_, n) => phases.Add(n);
        // The event is static and would keep the handler beyond this test, so the finally block
        // removes it even after a failed assertion.
        FSMManager.onGamePhaseChanged += record;
        try
        {
            h.Step(2);
            MainMenuView menu = MainMenuView.Instance!;
            Assert.NotNull(menu);
            Assert.Equal("LEVEL 1", menu.m_LevelText!.Text);
            Assert.True(menu.m_Visible);
            // Two frames in, the menu counts as visible but is still fading, so visibility alone
            // does not mean that it takes input.
            Assert.True(menu.m_InTransition);
            Assert.False(menu.m_Group!.Interactable);

            h.Step(30);
            Assert.Equal(1f, menu.m_Group.Alpha);
            Assert.True(menu.m_Group.Interactable);

            Vector2 play = ButtonCentre(menu, "PlayButton");
            Click(h, play);
            Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);
            Assert.False(menu.m_Visible);
            Assert.False(menu.m_Group.Interactable);
            Assert.True(ProgressionView.Instance!.m_Visible);

            // The fading menu takes no second press.
            Click(h, play);
            Assert.Equal(1, phases.Count(p => p == GamePhase.GAME));

            // No Step follows before the checks: the card text, the stored level and the hidden
            // progress view all change inside this call. The card names the finished level 1 while
            // the store already holds 2.
            FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
            SuccessView success = SuccessView.Instance!;
            Assert.Equal("LEVEL 1\n COMPLETED", success.m_LevelText!.Text);
            Assert.Equal(2, Level(h));
            Assert.False(ProgressionView.Instance.m_Visible);

            // Still fading in: neither the pointer nor Enter continues.
            FSMManager before = FSMManager.Instance;
            Vector2 next = ButtonCentre(success, "ContinueButton");
            // This step, the click and the Enter press add up to five frames, few enough for the
            // fade to be still running at the check below.
            h.Step();
            Click(h, next);
            h.Host.Input.KeyDown(Key.Enter);
            h.Step();
            h.Host.Input.KeyUp(Key.Enter);
            h.Step();
            Assert.True(success.m_InTransition);
            // The same instance means that no reload took place, so neither input got through.
            Assert.Same(before, FSMManager.Instance);

            h.Step(20);
            Assert.False(success.m_InTransition);
            Click(h, next);
            // A different instance shows that Continue reloaded the scene. The level stays at 2
            // because it was raised on entering SUCCESS, not by the button.
            Assert.NotSame(before, FSMManager.Instance);
            Assert.Equal(2, Level(h));

            h.Step();
            Assert.Equal("LEVEL 2", MainMenuView.Instance!.m_LevelText!.Text);
            Assert.Equal(1, phases.Count(p => p == GamePhase.SUCCESS));
        }
        finally
        {
            FSMManager.onGamePhaseChanged -= record;
        }
    }

    [Fact]
    public void RetryAfterAFailureReloadsTheSameLevel()
    {
        using var h = new GameHarness();
        // Enough frames for the menu to finish its fade, without which the click on Play would be
        // ignored.
        h.Step(32);
        Click(h, ButtonCentre(MainMenuView.Instance!, "PlayButton"));
        h.Step(30);
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        FailureView failure = FailureView.Instance!;
        Assert.True(failure.m_Visible);
        Assert.False(ProgressionView.Instance!.m_Visible);
        h.Step(30);

        // Enter goes through the same path as a click on the visible button.
        FSMManager before = FSMManager.Instance;
        h.Host.Input.KeyDown(Key.Enter);
        h.Step();
        h.Host.Input.KeyUp(Key.Enter);
        Assert.NotSame(before, FSMManager.Instance);
        h.Step();
        // Unlike SUCCESS, the FAILURE phase leaves the stored level alone, so the new menu shows
        // level 1 again.
        Assert.Equal(1, Level(h));
        Assert.Equal("LEVEL 1", MainMenuView.Instance!.m_LevelText!.Text);
    }

    [Fact]
    public void EnterPressesPlayOnceTheMenuIsShown()
    {
        using var h = new GameHarness("Game");
        // Five frames leave the menu in its fade, so the Enter press that follows must have no
        // effect.
        h.Step(5);
        h.Host.Input.KeyDown(Key.Enter);
        h.Step();
        h.Host.Input.KeyUp(Key.Enter);
        h.Step();
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);

        h.Step(30);
        // The press that starts the game is the gamepad's A button; Enter was tried only during
        // the fade.
        h.Host.Input.SetGamepadA(true);
        h.Step();
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void APressReleasedOffThePlayButtonStartsNothing()
    {
        using var h = new GameHarness("Game");
        h.Step(40);
        Vector2 play = ButtonCentre(MainMenuView.Instance!, "PlayButton");
        h.Host.Input.Press(play);
        h.Step();
        // The pointer leaves the button while held, so the release lands 300 units above its
        // centre and must not count as a click.
        h.Host.Input.MoveTo(play + new Vector2(0f, 300f));
        h.Step();
        h.Host.Input.Release();
        h.Step();
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
    }

    [Fact]
    public void ASuccessViewWithoutALabelLeavesTheStoredLevelAlone()
    {
        using var h = new GameHarness("Game");
        h.Step(2);
        SuccessView success = SuccessView.Instance!;
        // The level is raised together with the label update: without a label the view still
        // shows, but the store stays at 1 instead of going to 2.
        success.m_LevelText = null;
        FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
        Assert.True(success.m_Visible);
        Assert.Equal(1, Level(h));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99999)]
    [InlineData(1234567)]
    public void ALongLevelNumberFitsTheMenuAndResultCards(int stored)
    {
        // The level is put into the settings file through the prepare callback, so the views read
        // it as saved progress.
        using var h = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + stored + " }"));
        h.Step(32);
        Label menuLevel = MainMenuView.Instance!.m_LevelText!;
        Assert.Equal("LEVEL " + stored, menuLevel.Text);
        // Level 7 must keep the full text size, while 99999 and 1234567 may shrink as long as they
        // fit.
        AssertFits(menuLevel, "LevelCard", 160f, stored < 10000);

        Click(h, ButtonCentre(MainMenuView.Instance, "PlayButton"));
        FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
        h.Step();
        Label won = SuccessView.Instance!.m_LevelText!;
        Assert.Equal("LEVEL " + stored + "\n COMPLETED", won.Text);
        AssertFits(won, "Card", 110f, stored < 10000);

        // Compares the measured text with the label's own rectangle in both directions and with
        // the parent card's width. The label must be a direct child of the named card. With
        // fullSize set, each glyph must also have exactly the given size, so a short text that was
        // shrunk fails too.
        static void AssertFits(Label label, string cardName, float size, bool fullSize)
        {
            TextLayout layout = label.Layout();
            UiRect own = label.RectTransform!.Rect;
            UiRect card = label.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Rect;
            Assert.Equal(cardName, label.Transform.Parent.Name);
            Assert.InRange(layout.Width, 0f, own.Width);
            Assert.InRange(layout.Width, 0f, card.Width);
            Assert.InRange(layout.Height, 0f, own.Height);
            if (fullSize)
            {
                Assert.All(layout.Glyphs, g => Assert.Equal(size, g.Size));
            }
        }
    }
}
