/*
 * Checks the canvas scale and the rectangles derived from it at several window sizes. Each test
 * builds a canvas tree, runs one frame so the layout sees the screen size, and compares ScreenRect
 * or converted points with values worked out by hand. Screen coordinates are pixels from the
 * bottom-left corner, while rectangles are set up in canvas units, so expected values are units
 * times the scale.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    // The reference 1080x1920 always fits: the tighter ratio sets the scale, the other side gains room.
    [Theory]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(1280f, 1024f, 0.533333f, 2400f, 1920f)]
    [InlineData(400f, 960f, 0.370370f, 1080f, 2592f)]
    public void TheCanvasScalesSoTheReferenceFitsTheWindow(float w, float h, float scale, float cw, float ch)
    {
        Canvas? canvas = null;
        using var world = new TestWorld(_ => canvas = UiFixture.Canvas());
        // The size changes after the scene is built, so the canvas has to pick it up during the
        // next frame.
        world.Host.Input.ScreenSize = new Vector2(w, h);
        world.Step();
        // For 1280x1024 the ratios are 1280 / 1080 = 1.185 and 1024 / 1920 = 0.5333. The smaller
        // one wins, the height stays 1920 units and the width becomes 1280 / 0.5333 = 2400.
        Assert.Equal(scale, canvas!.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 1024f)]
    public void AnchoredRectsFollowTheirCornerAndStretchedOnesTheirInsets(float w, float h)
    {
        RectTransform? corner = null;
        RectTransform? bar = null;
        RectTransform? child = null;
        using var world = new TestWorld(_ =>
        {
            Canvas c = UiFixture.Canvas();
            // 200x100 at the top-right corner, 20 units in from both edges.
            corner = UiFixture.Rect("Corner", c.Transform, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
            // The zero placement is only a start; Stretch then ties the bar to all four sides of
            // the canvas.
            bar = UiFixture.Rect("Bar", c.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            bar.Stretch(left: 10f, bottom: 30f, right: 50f, top: 70f);
            child = UiFixture.Rect("Child", corner.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
            child.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        });
        world.Host.Input.ScreenSize = new Vector2(w, h);
        world.Step();
        // The expected scale is worked out here and not read from the canvas, so a wrong canvas
        // scale cannot hide itself.
        float s = MathF.Min(w / 1080f, h / 1920f);

        UiRect r = corner!.ScreenRect;
        // At 540x960 the scale is 0.5, so the right edge lies at 540 - 10 = 530 pixels.
        Assert.Equal(w - (20f * s), r.X + r.Width, 2);
        Assert.Equal(h - (20f * s), r.Y + r.Height, 2);
        Assert.Equal(200f * s, r.Width, 2);
        Assert.Equal(100f * s, r.Height, 2);

        UiRect b = bar!.ScreenRect;
        Assert.Equal(10f * s, b.X, 2);
        Assert.Equal(30f * s, b.Y, 2);
        Assert.Equal(w - (50f * s), b.X + b.Width, 2);
        Assert.Equal(h - (70f * s), b.Y + b.Height, 2);

        // A child's position and scale compose with its parent's: centre 10 units right of the corner box's centre.
        UiRect cr = child!.ScreenRect;
        // The child's own scale of 2 doubles its size but not its offset, so the distance stays 10
        // units while the width becomes 40 * 2 = 80.
        Assert.Equal(r.Center.X + (10f * s), cr.Center.X, 2);
        Assert.Equal(r.Center.Y, cr.Center.Y, 2);
        Assert.Equal(80f * s, cr.Width, 2);
    }

    [Fact]
    public void AScreenPointConvertsToTheRectsOwnCoordinates()
    {
        RectTransform? pad = null;
        using var world = new TestWorld(_ =>
        {
            Canvas c = UiFixture.Canvas();
            RectTransform full = UiFixture.Rect("Joystick", c.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            full.Stretch();
            pad = UiFixture.Rect("Pad", full.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -620f), new Vector2(280f, 280f));
        });
        world.Step();

        // 540x960: scale 0.5, so the pad's centre is at (270, 480 - 310).
        Assert.True(pad!.ScreenPointToLocalPoint(new Vector2(270f + 35f, 170f + 10f), out Vector2 local));
        // An offset of 35 by 10 pixels divided by the scale 0.5 gives 70 by 20 units from the
        // pad's centre.
        Assert.Equal(70f, local.X, 3);
        Assert.Equal(20f, local.Y, 3);
        Assert.True(pad.ContainsScreenPoint(new Vector2(270f, 170f)));
        // The pad is 280 units high, 140 pixels, so it ends 70 pixels above its centre and a point
        // 75 above misses it.
        Assert.False(pad.ContainsScreenPoint(new Vector2(270f, 170f + 75f)));

        // Moving through the local position shifts the anchored position by the same amount.
        pad.LocalPosition = new Vector3(100f, -600f, 0f);
        Assert.Equal(new Vector2(100f, -600f), pad.AnchoredPosition);
        // The centre is now at (270 + 50, 480 - 300) = (320, 180). No frame runs in between, so
        // the conversion must use the new position at once.
        Assert.True(Ui.ScreenPointToLocalPointInRectangle(pad, new Vector2(320f, 180f), out local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }
}
