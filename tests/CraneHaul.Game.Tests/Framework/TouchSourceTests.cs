/*
 * Checks which touch events InputManager raises in each frame for presses, releases, disabled
 * input and presses over the interface. The constructor builds a manager, a recorder subscribed to
 * its events and a canvas panel in the middle of the screen. Tests change the scripted input and
 * call Frame, which runs one frame and returns its events as words in the order they were raised,
 * or an empty string if there were none.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Game.Tests.Framework;

public sealed class TouchSourceTests : IDisposable
{
    private readonly SceneStage m_Stage = new();
    private InputManager m_Manager = null!;
    private TouchRecorder m_Recorder = null!;

    public TouchSourceTests()
    {
        m_Stage.Load("Touch", _ =>
        {
            // The manager is created before the recorder, whose creation hook reads
            // InputManager.Instance and subscribes to it.
            m_Manager = new GameObject("input").AddComponent<InputManager>();
            m_Recorder = new GameObject("recorder").AddComponent<TouchRecorder>();

            // A 200 x 200 pixel panel in the middle of the 540 x 960 screen.
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("panel", canvas.Transform);
            panel.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
            panel.AddComponent<Image>();
        });
    }

    public void Dispose() => m_Stage.Dispose();

    private string Frame()
    {
        m_Stage.Step();
        return m_Recorder.Take();
    }

    [Fact]
    public void A_held_press_raises_down_and_touch_on_its_first_frame_then_touch_then_up()
    {
        m_Stage.Input.Press(10, 10);
        Assert.Equal("down touch", Frame());
        m_Stage.Input.MoveTo(20, 10);
        Assert.Equal("touch", Frame());
        Assert.Equal("touch", Frame());
        m_Stage.Input.Release();
        Assert.Equal("up", Frame());
        Assert.Equal("", Frame());
    }

    [Fact]
    public void A_press_and_release_in_one_frame_raise_down_then_up_without_touch()
    {
        m_Stage.Input.Tap(new Vector2(30, 40));
        // By the time the frame is processed the finger is already up, so there is no held state
        // to report as touch.
        Assert.Equal("down up", Frame());
        Assert.Equal("", Frame());
    }

    [Fact]
    public void Disabled_input_raises_nothing_and_freezes_the_touch_position()
    {
        m_Stage.Input.MoveTo(5, 6);
        // The events are not needed here; the frame is run so that the manager takes in the new
        // position.
        Frame();
        Assert.Equal(new Vector3(5, 6, 0), m_Manager.touchPosition);

        m_Manager.EnableInputs(false);
        m_Stage.Input.Press(50, 60);
        Assert.Equal("", Frame());
        m_Stage.Input.Release();
        Assert.Equal("", Frame());
        // The press at (50, 60) came while input was disabled, so the position from before must
        // remain.
        Assert.Equal(new Vector3(5, 6, 0), m_Manager.touchPosition);

        m_Manager.EnableInputs(true);
        // No frame runs between enabling and this check, so the current finger position must be
        // visible at once.
        Assert.Equal(new Vector3(50, 60, 0), m_Manager.touchPosition);
    }

    [Fact]
    public void A_press_whose_release_was_missed_while_disabled_starts_again_on_the_next_press()
    {
        m_Stage.Input.Press(10, 10);
        Assert.Equal("down touch", Frame());
        m_Manager.EnableInputs(false);
        m_Stage.Input.Release();
        Assert.Equal("", Frame());
        m_Manager.EnableInputs(true);
        // The missed release is not made up for: no late up event is raised once input is enabled
        // again.
        Assert.Equal("", Frame());

        m_Stage.Input.Press(12, 10);
        // A press still remembered as held would give touch alone; down shows that the old one was
        // forgotten.
        Assert.Equal("down touch", Frame());
    }

    [Fact]
    public void A_press_that_begins_over_the_interface_is_ignored_to_its_end_even_off_the_panel()
    {
        // The screen's centre lies on the panel.
        m_Stage.Input.Press(270, 480);
        Assert.Equal("", Frame());
        Assert.True(m_Manager.IsPointerOverUIObject());
        m_Stage.Input.MoveTo(10, 10);
        // The finger is now off the panel, but where the press began decides, so it stays silent
        // until released.
        Assert.Equal("", Frame());
        m_Stage.Input.Release();
        Assert.Equal("", Frame());

        m_Stage.Input.Press(10, 10);
        Assert.Equal("down touch", Frame());
        Assert.False(m_Manager.IsPointerOverUIObject());
    }

    [Fact]
    public void A_removed_subscriber_hears_nothing_more()
    {
        m_Recorder.GameObject.Destroy();
        m_Stage.Step();
        // Empties the list, so the final check covers only the press made after the recorder was
        // destroyed.
        m_Recorder.Take();

        m_Stage.Input.Press(10, 10);
        m_Stage.Step();
        Assert.Equal("", m_Recorder.Take());
    }

    private sealed class TouchRecorder : Component
    {
        private readonly List<string> m_Events = new();
        private InputManager? m_Source;

        public string Take()
        {
            string s = string.Join(" ", m_Events);
            m_Events.Clear();
            return s;
        }

        protected override void OnCreated()
        {
            m_Source = InputManager.Instance;
            m_Source!.OnTouchDown += Down;
            m_Source.OnTouch += Held;
            m_Source.OnTouchUp += Up;
        }

        protected override void OnDestroyed()
        {
            // On shutdown the manager may be destroyed before the recorder, and the engine's
            // equality then treats it as null, so there is nothing to unsubscribe from.
            if (m_Source != null)
            {
                m_Source.OnTouchDown -= Down;
                m_Source.OnTouch -= Held;
                m_Source.OnTouchUp -= Up;
            }
        }

        private void Down() => m_Events.Add("down");

        private void Held() => m_Events.Add("touch");

        private void Up() => m_Events.Add("up");
    }
}
