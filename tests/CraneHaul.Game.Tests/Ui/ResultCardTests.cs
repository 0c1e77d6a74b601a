using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Ui;

/// <summary>The won and lost cards leave the game in view: low on the screen, no shade, no stars of their own.</summary>
public sealed class ResultCardTests
{
    [Theory]
    [InlineData(GamePhase.SUCCESS)]
    [InlineData(GamePhase.FAILURE)]
    public void TheResultCardSitsInTheLowerPartOfTheScreenWithNothingOverTheRest(GamePhase phase)
    {
        using var h = new GameHarness("Game");
        h.Step(2);
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        h.Step();
        FSMManager.Instance.ChangePhase(phase);
        h.Step(40);

        Transform view = phase == GamePhase.SUCCESS ? SuccessView.Instance!.Transform : FailureView.Instance!.Transform;
        Assert.Equal(1f, view.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Vector2 screen = h.Host.Input.ScreenSize;
        var images = new List<Image>();
        view.GameObject.GetComponentsInChildren(images);
        Assert.NotEmpty(images);
        foreach (Image image in images)
        {
            UiRect r = image.RectTransform!.ScreenRect;
            // Origin at the bottom left: everything the view draws stays below the middle of the screen.
            Assert.True(r.Y + r.Height <= screen.Y * 0.5f, image.Name + " reaches up to " + (r.Y + r.Height) + " of " + screen.Y);
            Assert.NotEqual(ImageShape.Star, image.Shape);
        }
    }
}
