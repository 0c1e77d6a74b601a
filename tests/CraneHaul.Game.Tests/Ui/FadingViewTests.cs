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
        int finished = 0;
        View<FailureView>.StateEvent onFinished = () => finished++;
        FailureView.OnTransitionFinished += onFinished;
        try
        {
            view.Show();
            Assert.True(view.m_InTransition);
            h.Step();
            Assert.False(view.m_InTransition);
            Assert.Equal(1f, view.m_Group!.Alpha);
            Assert.True(view.m_Group.Interactable);
            Assert.True(view.m_Group.BlocksRaycasts);
            h.Step(3);
            Assert.Equal(1, finished);
        }
        finally
        {
            FailureView.OnTransitionFinished -= onFinished;
        }
    }

    [Fact]
    public void HidingANeverShownViewOnlyAnnouncesTheHide()
    {
        using var h = new GameHarness("Game");
        h.Step(2);
        SuccessView view = SuccessView.Instance!;
        int hides = 0;
        View<SuccessView>.StateEvent onHide = () => hides++;
        SuccessView.OnHide += onHide;
        try
        {
            view.Hide();
            Assert.Equal(1, hides);
            Assert.False(view.m_InTransition);
            Assert.Equal(0f, view.m_Group!.Alpha);
            Assert.False(view.m_Group.Interactable);
        }
        finally
        {
            SuccessView.OnHide -= onHide;
        }
    }

    [Fact]
    public void ShowingAShownViewRestartsFromClearAndBlocksInputUntilTheFadeEnds()
    {
        using var h = new GameHarness("Game");
        h.Step(40);
        MainMenuView menu = MainMenuView.Instance!;
        Assert.True(menu.m_Group!.Interactable);
        int shows = 0;
        View<MainMenuView>.StateEvent onShow = () => shows++;
        MainMenuView.OnShow += onShow;
        try
        {
            menu.Show();
            menu.Show();
            Assert.Equal(2, shows);
            Assert.False(menu.m_Group.Interactable);
            h.Step();
            Assert.True(menu.m_Group.Alpha < 0.1f);
            h.Step(10);
            Assert.False(menu.m_Group.Interactable);
            h.Step(10);
            Assert.True(menu.m_Group.Interactable);
        }
        finally
        {
            MainMenuView.OnShow -= onShow;
        }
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
        FSMManager.Instance.ChangePhase(GamePhase.FAILURE);
        h.Step();
        Assert.True(view.m_Group.Alpha < 0.1f);
        Assert.True(view.m_InTransition);
    }
}
