/*
 * Checks how text is placed, from the raw TextLayout through the Label component to the overlay
 * drawn over the screen. Layout tests call Build directly and read back glyphs and block bounds;
 * label tests change one property at a time and ask for the layout again without stepping a frame.
 * In TextLayout and labels y grows upwards, whereas in the overlay it grows downwards from the top
 * edge.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Tests.UI;

public sealed class TextAndOverlayTests
{
    private sealed class CornerLabel : Component, IOverlayDrawer
    {
        private readonly OverlayStyle m_Style = new() { Alignment = TextAlignment.LowerRight };

        public void OnOverlay(Overlay overlay)
        {
            float w = overlay.Width;
            float h = overlay.Height;
            // The cast binds before the division, so this is whole-number division: a height of
            // 960 gives 1920 / 100 = 19.
            m_Style.FontSize = (int)(2 * h) / 100;
            // The rectangle is as wide as the screen but shifted left by 2 %, so its right edge is
            // at 98 %. Its bottom edge is at 96 % + 2 % = 98 % of the height.
            overlay.Label(new UiRect(-0.02f * w, 0.96f * h, w, 0.02f * h), "16.7 ms (60 fps)", m_Style);
        }
    }

    [Fact]
    public void AnOverlayLabelAlignedLowerRightLandsInTheBottomRightCorner()
    {
        using var world = new TestWorld(_ => new GameObject("Fps").AddComponent<CornerLabel>());
        world.Step();
        var ui = (UiSystem)world.Runtime.Ui!;
        // The size is passed in here, so the expected corner does not depend on the window of the
        // host.
        Overlay overlay = ui.BuildOverlay(new Vector2(540f, 960f));
        OverlayCommand c = Assert.Single(overlay.Commands);
        Assert.Equal(19, c.FontSize);
        // The text ends 2 % of the width short of the right edge and 2 % of the height above the bottom.
        Assert.Equal(540f * 0.98f, c.TextX + c.TextWidth, 2);
        Assert.Equal(960f * 0.98f, c.TextY + c.TextHeight, 2);
        Assert.True(c.TextX > 270f);
        Assert.True(c.TextY > 900f);
    }

    [Fact]
    public void RichTextSetsBoldColourAndSizeAndKeepsUnknownTagsAsText()
    {
        var layout = new TextLayout();
        var rect = new UiRect(0f, 0f, 1000f, 400f);
        layout.Build("<b>A</b><color=#FF0000>B</color><size=80>C</size>\n<i>D", rect, 40f, Color.White, TextAlignment.UpperLeft);
        IReadOnlyList<PlacedGlyph> g = layout.Glyphs;
        // The known tags and the line break yield no glyphs, while the unknown one yields three,
        // so index 3 is its opening bracket at the start of the second line.
        Assert.Equal("ABC<i>D", new string(g.Select(x => x.Char).ToArray()));
        Assert.True(g[0].Bold);
        Assert.False(g[1].Bold);
        Assert.Equal(Color.FromBytes(255, 0, 0), g[1].Color);
        Assert.Equal(Color.White, g[2].Color);
        Assert.Equal(80f, g[2].Size);
        Assert.Equal(2, layout.LineCount);
        // The large C sets the first line's height; the smaller A shares its baseline.
        Assert.Equal(g[2].Top - 80f, g[3].Top, 3);
        // A glyph's top is the baseline plus its size times Ascent. For sizes 80 and 40 on one
        // baseline the tops differ by 40 * Ascent.
        Assert.Equal(g[2].Top - (40f * TextLayout.Ascent), g[0].Top, 3);
        Assert.Equal(0f, g[3].X);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 1f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    public void TheTextBlockSitsWhereItsAlignmentSays(TextAlignment alignment, float fx, float fy)
    {
        var layout = new TextLayout();
        var rect = new UiRect(100f, 50f, 600f, 300f);
        layout.Build("LEVEL 12", rect, 50f, Color.White, alignment);
        // The factors say how much of the free space lies left of and below the block: 0 puts it
        // at the left or bottom edge, 1 at the right or top.
        Assert.Equal(rect.X + (rect.Width - layout.Width) * fx, layout.BlockX, 3);
        Assert.Equal(rect.Y + (rect.Height - layout.Height) * fy, layout.BlockY, 3);
    }

    [Fact]
    public void ALabelFollowsEveryChangeToItsTextStyleAndRectangle()
    {
        using var world = new TestWorld();
        var o = new GameObject("Counter");
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(600f, 100f);
        Label label = o.AddComponent<Label>();
        label.Text = "LEFT 3";
        label.FontSize = 40f;
        label.Alignment = TextAlignment.MiddleLeft;
        // The space produces no glyph, hence "LEFT3". The second, identical call checks that
        // asking again without a change gives the same text.
        Assert.Equal("LEFT3", Chars(label.Layout()));
        Assert.Equal("LEFT3", Chars(label.Layout()));

        label.Text = "LEFT 12";
        Assert.Equal("LEFT12", Chars(label.Layout()));

        label.FontSize = 60f;
        // From here on each setting is changed after a layout has been made, so an outdated result
        // would show up at once.
        Assert.All(label.Layout().Glyphs, g => Assert.Equal(60f, g.Size));

        label.Color = Color.FromBytes(255, 0, 0);
        Assert.All(label.Layout().Glyphs, g => Assert.Equal(Color.FromBytes(255, 0, 0), g.Color));

        label.Bold = true;
        Assert.All(label.Layout().Glyphs, g => Assert.True(g.Bold));

        float left = label.Layout().Glyphs[0].X;
        rt.SizeDelta = new Vector2(800f, 100f);
        // The rectangle grows around its centre: 200 units more width moves the left edge by 100,
        // from -300 to -400.
        Assert.Equal(left - 100f, label.Layout().Glyphs[0].X, 3);

        label.Alignment = TextAlignment.MiddleRight;
        TextLayout right = label.Layout();
        // Half of the 800 width, measured from the centre, puts the right edge at 400.
        Assert.Equal(400f, right.BlockX + right.Width, 3);

        static string Chars(TextLayout layout) => new(layout.Glyphs.Select(g => g.Char).ToArray());
    }

    [Fact]
    public void WordWrapBreaksAtSpacesWithinTheWidth()
    {
        var layout = new TextLayout();
        float word = FontMetrics.Measure("HOLD", 40f);
        // The width is measured from the font itself, so the test does not rest on fixed glyph
        // sizes. Room for 2.2 times "HOLD" cannot take all three words but can take them on two
        // lines.
        layout.Build("HOLD TO DRIVE", new UiRect(0f, 0f, word * 2.2f, 400f), 40f, Color.White, TextAlignment.UpperLeft, wordWrap: true);
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Width <= word * 2.2f);
    }

    [Theory]
    [InlineData("LEVEL 99999", false)]
    [InlineData("LEVEL 1234567\n COMPLETED", false)]
    [InlineData("<size=90>LEVEL</size> 1234567", false)]
    [InlineData("HOLD THE MOUSE TO DRIVE THE TRUCK HOME", true)]
    public void TextTooBigForItsRectangleShrinksToFitIt(string text, bool wrap)
    {
        var layout = new TextLayout();
        var rect = new UiRect(100f, 50f, 600f, 150f);
        layout.Build(text, rect, 120f, Color.White, TextAlignment.MiddleCenter, bold: true, wordWrap: wrap, shrinkToFit: true);

        // A scale below 1 shows that the text really was too big; without this the checks below
        // could pass with no shrinking.
        Assert.True(layout.Scale < 1f);
        Assert.InRange(layout.Width, 0f, rect.Width);
        Assert.InRange(layout.Height, 0f, rect.Height);
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X, rect.X, rect.X + rect.Width));
        // Still centred in the rectangle.
        Assert.Equal(rect.X + (rect.Width - layout.Width) * 0.5f, layout.BlockX, 3);
        Assert.Equal(rect.Y + (rect.Height - layout.Height) * 0.5f, layout.BlockY, 3);
        // Wrapped text is left out because its line breaks move as the size changes, so the best
        // fit need not fill either side.
        if (!wrap)
        {
            // Only as much as it takes: one of the two sides is filled.
            Assert.True(layout.Width > rect.Width * 0.99f || layout.Height > rect.Height * 0.99f);
        }
    }

    [Fact]
    public void AShrinkToFitLabelKeepsItsSizeWhileItFitsAndShrinksWhenItDoesNot()
    {
        using var world = new TestWorld();
        var o = new GameObject("Level");
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(840f, 190f);
        Label label = o.AddComponent<Label>();
        label.FontSize = 160f;
        label.Bold = true;
        label.ShrinkToFit = true;

        label.Text = "LEVEL 1";
        // The short text fits at 160, so it is neither shrunk nor enlarged to fill the rectangle.
        Assert.All(label.Layout().Glyphs, g => Assert.Equal(160f, g.Size));

        label.Text = "LEVEL 99999";
        TextLayout wide = label.Layout();
        Assert.All(wide.Glyphs, g => Assert.True(g.Size < 160f));
        Assert.InRange(wide.Width, 0f, 840f);

        label.ShrinkToFit = false;
        // Without shrinking the same text overflows 840, which proves that the narrower result
        // above came from the option and not from the text.
        Assert.True(label.Layout().Width > 840f);
    }
}
