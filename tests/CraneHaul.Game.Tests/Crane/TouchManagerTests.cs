using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Crane;

public class TouchManagerTests
{
    private static readonly Vector2 Start = JoystickScene.Rest;

    /// <summary>The joystick (amplitude 100) with a touch manager reading it, created after it so it sees this frame's position.</summary>
    private static JoystickScene Make(out TouchManager touch, Vector2? sensitivity = null, bool withMesh = false, float amplitude = 100f)
    {
        TouchManager created = null!;
        var scene = new JoystickScene(amplitude: amplitude, deadZone: 10f, build: s =>
        {
            created = new GameObject("Touch").AddComponent<TouchManager>();
            created.m_Joystick = s.Joystick;
            created.m_Sensitivity = sensitivity ?? new Vector2(2f, 0.5f);
            created.m_ClampRangeMesh = new Vector2(20f, 20f);
            created.m_JoystickMesh = withMesh ? new GameObject("Stick") : null;
        });
        touch = created;
        return scene;
    }

    /// <summary>A touch manager with a desk joystick, the screen joystick pushed by <paramref name="push"/> and held there <paramref name="frames"/> frames.</summary>
    private static JoystickScene PushDesk(Vector2 push, int frames, out Transform stick)
    {
        JoystickScene scene = Make(out var touch, withMesh: true);
        stick = touch.m_JoystickMesh!.Transform;
        scene.Press(Start);
        scene.MoveTo(Start + push);
        scene.Step(frames);
        return scene;
    }

    [Fact]
    public void Held_far_right_the_value_starts_at_the_sensitivity_and_grows_to_three_times_in_four_seconds()
    {
        using var scene = Make(out var touch);
        scene.Press(Start);
        Assert.Equal(0f, touch.GetHorizontalInput());

        scene.MoveTo(Start + new Vector2(300, 0));
        Assert.Equal(2f, touch.GetHorizontalInput(), 4);
        Assert.Equal(0f, touch.GetVerticalInput());
        scene.Step();
        Assert.Equal(2f + 2f / 120f, touch.GetHorizontalInput(), 4);
        scene.Step();
        Assert.Equal(2f + 4f / 120f, touch.GetHorizontalInput(), 4);

        scene.Step(240);
        Assert.Equal(6f, touch.GetHorizontalInput(), 4);
        Assert.Equal(3f, touch.GetHorizontalMultiplier());
    }

    [Fact]
    public void Release_gives_zero_outputs_and_a_multiplier_of_one_on_the_same_frame()
    {
        using var scene = Make(out var touch);
        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(-300, 0));
        scene.Step(30);
        Assert.True(touch.GetHorizontalInput() < -2f);

        scene.Release();

        Assert.Equal(0f, touch.GetHorizontalInput());
        Assert.Equal(0f, touch.GetVerticalInput());
        Assert.Equal(1f, touch.GetHorizontalMultiplier());
    }

    [Theory]
    [InlineData(75f, true)]
    [InlineData(-75f, true)]
    [InlineData(74f, false)]
    [InlineData(-74f, false)]
    public void Three_quarters_of_the_reach_to_either_side_speeds_up_and_anything_less_resets(float offset, bool rises)
    {
        using var scene = Make(out var touch);
        scene.Press(Start);
        // First well to the side so the multiplier has risen, then to the tested place.
        scene.MoveTo(Start + new Vector2(MathF.Sign(offset) * 100f, 0));
        scene.Step(60);
        float before = touch.GetHorizontalMultiplier();
        Assert.True(before > 1.4f);

        // At exactly the amplitude the container did not move, so the offset is measured from the rest place.
        Assert.Equal(Start, scene.Container.AnchoredPosition);
        scene.MoveTo(Start + new Vector2(offset, 0));

        Assert.Equal(MathF.Abs(offset) / 100f, MathF.Abs(touch.GetInputDirection().X), 4);
        if (rises)
        {
            Assert.True(touch.GetHorizontalMultiplier() > before);
        }
        else
        {
            Assert.Equal(1f, touch.GetHorizontalMultiplier());
        }
    }

    [Fact]
    public void Vertical_pushes_add_sensitivity_times_position_and_never_speed_up()
    {
        using var scene = Make(out var touch);
        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(0, 50));
        Assert.Equal(0.25f, touch.GetVerticalInput(), 5);

        scene.MoveTo(Start + new Vector2(0, -300));
        scene.Step(300);
        Assert.Equal(-0.5f, touch.GetVerticalInput(), 5);
        Assert.Equal(0f, touch.GetHorizontalInput());
    }

    [Fact]
    public void A_position_too_small_to_count_leaves_both_outputs_at_zero()
    {
        // With a huge amplitude a one-pixel drag gives a position of squared length about 4e-12.
        using var scene = Make(out var touch, amplitude: 1e6f);
        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(2, 0));

        Assert.NotEqual(Vector2.Zero, touch.GetInputDirection());
        Assert.Equal(0f, touch.GetHorizontalInput());
        Assert.Equal(0f, touch.GetVerticalInput());
    }

    [Fact]
    public void The_desk_joystick_tilts_within_its_clamp_and_eases_back_once_released()
    {
        using var scene = PushDesk(new Vector2(300, 0), 60, out Transform stick);

        // The horizontal value tips it about x, negatively for a push to the right, pinned at the clamp.
        Assert.Equal(340f, stick.LocalEulerAngles.X, 2);
        Assert.Equal(0f, stick.LocalEulerAngles.Y, 2);

        scene.MoveTo(scene.Container.AnchoredPosition + new Vector2(-300, 0));
        scene.Step(120);
        Assert.Equal(20f, stick.LocalEulerAngles.X, 2);

        scene.Release();
        // The release frame still tilts with the last outputs; from the next frame on it eases back.
        Assert.Equal(20f, stick.LocalEulerAngles.X, 2);
        scene.Step();
        float eased = MathX.Wrap180(stick.LocalEulerAngles.X);
        Assert.InRange(eased, 10f, 19.9f);
        scene.Step(120);
        Assert.True(MathX.Angle(stick.LocalRotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void Vertical_pushes_turn_the_desk_joystick_about_y_up_to_its_clamp()
    {
        using var scene = PushDesk(new Vector2(0, 300), 120, out Transform stick);

        Assert.Equal(20f, stick.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, stick.LocalEulerAngles.X, 2);
    }
}
