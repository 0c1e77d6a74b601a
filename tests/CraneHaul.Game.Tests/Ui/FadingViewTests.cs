/*
 * Runs the fades of the game scene's singleton views frame by frame and checks their opacity,
 * input flags and events. Each test builds its own GameHarness, steps it until the scene has its
 * views, then calls Show, Hide or ChangePhase and steps again. Because fades advance in Step, the
 * step counts are part of the assertions: a changed fade duration or frame length can break them.
 * The nested counter listens to the static events and is disposed with the test.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Ui;

/// <summary>The fade rules of the phase views, checked on the game scene's own views.</summary>
public sealed class FadingViewTests
{
    [Fact]
    public void AZeroDurationFinishesOnTheNextFramePassWithOneAnnouncement()
    {
        using var h = new GameHarness("Game");
        h.Step(40);
        FailureView view = FailureView.Instance!;
        view.m_FadeInDuration = 0f;
        using var finished = new Announcements<FailureView>(e => FailureView.OnTransitionFinished += e, e => FailureView.OnTransitionFinished -= e);
        view.Show();
        // Show does not finish the fade by itself, even at zero duration: the flag is still set
        // here and clears in the next frame.
        Assert.True(view.m_InTransition);
        h.Step();
        Assert.False(view.m_InTransition);
        Assert.Equal(1f, view.m_Group!.Alpha);
        Assert.True(view.m_Group.Interactable);
        Assert.True(view.m_Group.BlocksRaycasts);
        // Three more frames prove that the end is announced once and not again in each later
        // frame.
        h.Step(3);
        Assert.Equal(1, finished.Count);
    }

    [Fact]
    public void HidingANeverShownViewOnlyAnnouncesTheHide()
    {
        using var h = new GameHarness("Game");
        h.Step(2);
        SuccessView view = SuccessView.Instance!;
        using var hides = new Announcements<SuccessView>(e => SuccessView.OnHide += e, e => SuccessView.OnHide -= e);
        view.Hide();
        Assert.Equal(1, hides.Count);
        Assert.False(view.m_InTransition);
        // The view was at zero opacity already, so Hide raises its event without starting a fade.
        Assert.Equal(0f, view.m_Group!.Alpha);
        Assert.False(view.m_Group.Interactable);
    }

    [Fact]
    public void ShowingAShownViewRestartsFromClearAndBlocksInputUntilTheFadeEnds()
    {
        using var h = new GameHarness("Game");
        h.Step(40);
        MainMenuView menu = MainMenuView.Instance!;
        Assert.True(menu.m_Group!.Interactable);
        using var shows = new Announcements<MainMenuView>(e => MainMenuView.OnShow += e, e => MainMenuView.OnShow -= e);
        menu.Show();
        // The second call comes while the first fade is pending and still raises OnShow, hence the
        // count of two.
        menu.Show();
        Assert.Equal(2, shows.Count);
        Assert.False(menu.m_Group.Interactable);
        h.Step();
        Assert.True(menu.m_Group.Alpha < 0.1f);
        // Eleven frames after the restart input is still blocked; after twenty-one the fade has
        // ended.
        h.Step(10);
        Assert.False(menu.m_Group.Interactable);
        h.Step(10);
        Assert.True(menu.m_Group.Interactable);
    }

    [Fact]
    public void AHideDuringAFadeInFadesOutFromNearlyOpaque()
    {
        using var h = new GameHarness("Game");
        h.Step(3);
        MainMenuView menu = MainMenuView.Instance!;
        Assert.True(menu.m_Group!.Alpha < 0.3f);
        menu.Hide();
        h.Step();
        // Opacity jumps from below 0.3 to above 0.9 in one frame, because the fade-out starts at
        // opaque and not at the current value.
        Assert.True(menu.m_Group.Alpha > 0.9f);
        h.Step(20);
        Assert.Equal(0f, menu.m_Group.Alpha);
        Assert.False(menu.m_Group.BlocksRaycasts);
    }

    [Fact]
    public void ASecondFailureShowsTheFailureViewAgain()
    {
        using var h = new GameHarness("Game");
        h.Step(2);
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        h.Step(30);
        FailureView view = FailureView.Instance!;
        Assert.Equal(1f, view.m_Group!.Alpha);
        // The phase is FAILURE already, so this holds only while ChangePhase does not ignore a
        // change to the same phase.
        FSMManager.Instance.ChangePhase(GamePhase.FAILURE);
        h.Step();
        Assert.True(view.m_Group.Alpha < 0.1f);
        Assert.True(view.m_InTransition);
    }

    /// <summary>Counts one of a view's class-wide announcements until disposed, so no handler outlives its test.</summary>
    private sealed class Announcements<T> : IDisposable
        where T : View<T>
    {
        /// <summary>
        /// Kept in a field because removal needs an equal delegate: a second lambda with the same
        /// body would not unsubscribe the first.
        /// </summary>
        private readonly View<T>.StateEvent m_Handler;
        private readonly Action<View<T>.StateEvent> m_Unsubscribe;

        /// <summary>
        /// A C# event cannot be passed as a value, so the caller hands in the two operations that
        /// add and remove the handler.
        /// </summary>
        public Announcements(Action<View<T>.StateEvent> subscribe, Action<View<T>.StateEvent> unsubscribe)
        {
            m_Handler = () => Count++;
            m_Unsubscribe = unsubscribe;
            subscribe(m_Handler);
        }

        public int Count { get; private set; }

        public void Dispose() => m_Unsubscribe(m_Handler);
    }
}
