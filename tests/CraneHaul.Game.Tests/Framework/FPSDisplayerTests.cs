/*
 * Runs an FPSDisplayer alone in a scene and checks the label it adds to the overlay. A test steps
 * some frames to build up the reading, then Drawn builds the overlay for a chosen screen size and
 * insists on exactly one command.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Game.Tests.Framework;

public sealed class FPSDisplayerTests : IDisposable
{
    private readonly SceneStage m_Stage = new();
    private FPSDisplayer m_Display = null!;

    public FPSDisplayerTests()
    {
        m_Stage.Load("Frame rate", _ => m_Display = new GameObject("fps").AddComponent<FPSDisplayer>());
    }

    public void Dispose() => m_Stage.Dispose();

    private OverlayCommand Drawn(Vector2 screen)
    {
        Overlay overlay = CraneHaul.Engine.UI.Ui.System!.BuildOverlay(screen);
        Assert.Single(overlay.Commands);
        return overlay.Commands[0];
    }

    [Fact]
    public void The_first_reading_is_a_tenth_of_the_frame_time_and_ten_times_the_frame_rate()
    {
        m_Stage.Step();
        OverlayCommand label = Drawn(new Vector2(540, 960));
        // A frame lasts 16.67 ms, and a tenth of that is 1.67 ms, shown as 1.7; 1000 / 1.67 gives
        // 600 fps.
        Assert.Equal("1.7 ms (600 fps)", label.Text);
    }

    [Fact]
    public void The_reading_settles_on_the_real_frame_rate()
    {
        // If each frame closes a tenth of the gap, 0.9 to the power of 300 leaves nothing that the
        // rounded text could show.
        m_Stage.Step(300);
        Assert.Equal("16.7 ms (60 fps)", Drawn(new Vector2(540, 960)).Text);
    }

    [Theory]
    [InlineData(540f, 960f, 19)]
    [InlineData(1280f, 1024f, 20)]
    [InlineData(300f, 149f, 2)]
    public void The_label_sits_in_a_strip_near_the_bottom_sized_from_the_screen_height(float w, float h, int fontSize)
    {
        m_Stage.Step();
        OverlayCommand label = Drawn(new Vector2(w, h));
        // For 540 x 960 the strip starts at x -10.8 and y 921.6 and is 19.2 high. The shift to the
        // left leaves a margin beside the right-aligned text. The font size is the strip's height
        // cut down to a whole number: 19.2 gives 19, 20.48 gives 20 and 2.98 gives 2.
        Assert.Equal(new UiRect(-0.02f * w, 0.96f * h, w, 0.02f * h), label.Rect);
        Assert.Equal(fontSize, label.FontSize);
        Assert.Equal(TextAlignment.LowerRight, label.Alignment);
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void Alignment_and_colour_set_on_the_component_reach_the_label()
    {
        m_Display.textAnchor = TextAlignment.UpperLeft;
        m_Display.color = Color.Yellow;
        m_Stage.Step();
        OverlayCommand label = Drawn(new Vector2(540, 960));
        Assert.Equal(TextAlignment.UpperLeft, label.Alignment);
        Assert.Equal(Color.Yellow, label.Color);
    }
}
