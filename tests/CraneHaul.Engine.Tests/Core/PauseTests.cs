/*
 * Checks what a pause stops and what it lets through. The constructor builds one scene with a
 * falling body, a game ticker with an animator, a menu ticker that keeps running, and one button
 * of each kind. Tests switch Runtime.Paused, step the headless world and compare readings from
 * before and after. Input goes through the host and is seen on the next step, so the tap helpers
 * queue events and then step once. The debug console is shared by the whole process, so it is
 * closed before and after each test.
 */
using System.Collections;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.Tests.UI;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.Core;

public sealed class PauseTests : IDisposable
{
    private readonly TestWorld m_World;
    /// <summary>
    /// These are filled by the scene callback, which runs while the world is being constructed, so
    /// they are set before a test body starts.
    /// </summary>
    private RigidBody m_Falling = null!;
    private Ticker m_Game = null!;
    private Ticker m_Menu = null!;
    private Animator m_Animator = null!;
    private Button m_GameButton = null!;
    private Button m_MenuButton = null!;

    public PauseTests()
    {
        DebugConsole.Default.Close();
        m_World = new TestWorld(_ =>
        {
            // Starts 50 units up, so it is still falling freely during the short runs and its
            // height shows whether physics moved.
            m_Falling = PhysicsKit.Box("Falling", new Vector3(0f, 50f, 0f), Vector3.One);
            m_Game = new GameObject("Game").AddComponent<Ticker>();
            m_Menu = new GameObject("Menu").AddComponent<Ticker>();
            // Set while the scene is being built, before creation hooks run, so OnCreated already
            // sees it and starts no counting routine.
            m_Menu.RunsWhilePaused = true;
            m_Menu.PausesOnEscape = true;
            m_Animator = m_Game.GameObject.AddComponent<Animator>();
            m_Animator.Controller = Spin();

            Canvas canvas = UiFixture.Canvas();
            m_GameButton = UiFixture.Button("GameButton", canvas.Transform, new Vector2(-200f, 0f), new Vector2(200f, 200f));
            m_MenuButton = UiFixture.Button("MenuButton", canvas.Transform, new Vector2(200f, 0f), new Vector2(200f, 200f));
            m_MenuButton.RunsWhilePaused = true;
        });
        // Lets first-frame hooks run, so tests begin with components that have already started.
        m_World.Step();
    }

    private Runtime Runtime => m_World.Runtime;

    /// <summary>What the game has made of time so far: every reading that must stand still while paused.</summary>
    private (double Time, float Height, int Steps, int Frames, int Ticks, float Spin) Progress() =>
        (Runtime.PreciseGameTime, m_Falling.Transform.Position.Y, Runtime.PhysicsStepCount, m_Game.Frames, m_Game.RoutineTicks, m_Game.Transform.LocalPosition.X);

    [Fact]
    public void While_paused_game_time_physics_routines_animators_and_frame_hooks_stand_still_and_resume_where_they_stopped()
    {
        // Half a second of play, so each reading has left its starting value and a frozen one can
        // be told from one that never moved.
        m_World.Step(30);
        var before = Progress();
        Assert.True(before.Height < 50f && before.Ticks > 0 && before.Spin > 0f);

        Runtime.Paused = true;
        int frame = Runtime.FrameCount;
        int menuFrames = m_Menu.Frames;
        m_World.Step(120);

        // An exact comparison, floats included: a paused frame must not change these readings even
        // by rounding.
        Assert.Equal(before, Progress());
        // The runtime still counts paused frames; only the game's share of them stands still.
        Assert.Equal(frame + 120, Runtime.FrameCount);
        Assert.Equal(menuFrames + 120, m_Menu.Frames);
        // The menu's hook runs but sees no time passing. LastDelta started at -1, so 0 proves that
        // the hook wrote it.
        Assert.Equal(0f, m_Menu.LastDelta);

        Runtime.Paused = false;
        m_World.Step();
        var after = Progress();
        // Exactly one frame is added: the 120 paused frames must not be caught up afterwards.
        Assert.Equal(before.Time + HeadlessFrame, after.Time, 6);
        Assert.True(after.Height < before.Height);
        Assert.Equal(before.Frames + 1, after.Frames);
        Assert.Equal(before.Ticks + 1, after.Ticks);
        Assert.True(after.Spin > before.Spin);
    }

    [Fact]
    public void A_wait_in_a_routine_counts_only_unpaused_time()
    {
        m_Game.Waited = false;
        m_Game.StartRoutine(m_Game.WaitHalfASecond());
        // Half a second is 30 frames. 15 pass before the pause, 14 after it make 29, and two more
        // go past the end.
        m_World.Step(15);
        Runtime.Paused = true;
        // Ten seconds of paused frames, far longer than the wait, would finish it if they counted.
        m_World.Step(600);
        Assert.False(m_Game.Waited);

        Runtime.Paused = false;
        m_World.Step(14);
        Assert.False(m_Game.Waited);
        m_World.Step(2);
        Assert.True(m_Game.Waited);
    }

    [Fact]
    public void Only_buttons_that_run_while_paused_take_clicks_and_keys()
    {
        // Gives the game button a key as well, so the pause has to block both ways of pressing it.
        m_GameButton.GameObject.AddComponent<ButtonHotkey>().Key = Key.Space;
        Runtime.Paused = true;
        m_World.Step();
        Tap(m_GameButton);
        Tap(m_MenuButton);
        m_World.Host.Input.KeyDown(Key.Space);
        m_World.Host.Input.KeyUp(Key.Space);
        m_World.Step();

        Assert.Equal(0, m_GameButton.ClickCount);
        Assert.Equal(1, m_MenuButton.ClickCount);

        Runtime.Paused = false;
        Tap(m_GameButton);
        // A total of 1 also shows that neither the tap nor the Space press made during the pause
        // is replayed afterwards.
        Assert.Equal(1, m_GameButton.ClickCount);
    }

    [Fact]
    public void A_component_first_shown_while_paused_starts_only_if_it_runs_while_paused()
    {
        Runtime.Paused = true;
        // Added at run time, so it is created at once; the pause holds back its first frame, not
        // its creation.
        var late = new GameObject("Late").AddComponent<Ticker>();
        var card = new GameObject("Card").AddComponent<Ticker>();
        card.RunsWhilePaused = true;
        m_World.Step(5);
        Assert.Equal(0, late.Frames);
        Assert.False(late.Started);
        Assert.True(card.Started);
        Assert.Equal(5, card.Frames);

        Runtime.Paused = false;
        m_World.Step();
        // The held-back start is not lost: it happens on the first unpaused frame.
        Assert.True(late.Started);
    }

    [Fact]
    public void Esc_goes_to_the_console_first_then_to_a_hook_that_takes_it_and_only_untaken_it_quits()
    {
        // With this set, an Esc that nothing takes asks the run to quit, which makes the order of
        // takers visible.
        Runtime.QuitOnEscape = true;
        DebugConsole.Default.Open();
        // The open console takes this press, so the menu ticker must not see it and the game stays
        // unpaused.
        TapEscape();
        Assert.False(DebugConsole.Default.IsOpen);
        Assert.False(Runtime.Paused);
        Assert.False(Runtime.QuitRequested);

        // The console is closed now, so the ticker takes the key, once to pause and once to
        // resume. Both presses are used up and do not quit.
        TapEscape();
        Assert.True(Runtime.Paused);
        TapEscape();
        Assert.False(Runtime.Paused);
        Assert.False(Runtime.QuitRequested);

        // With the ticker no longer taking Esc, the same press reaches the runtime's quit rule.
        m_Menu.PausesOnEscape = false;
        TapEscape();
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void The_first_frame_back_reports_what_was_let_go_or_pressed_during_the_pause_and_nothing_else()
    {
        var input = m_World.Host.Input;
        // A key and the pointer are both down when the pause begins, so their releases fall inside
        // it.
        input.KeyDown(Key.Right);
        input.Press(new Vector2(100f, 100f));
        m_World.Step();
        Runtime.Paused = true;
        input.KeyUp(Key.Right);
        input.Release();
        input.KeyDown(Key.Space);
        // A full tap inside the pause: its press must not show up later as a new press.
        input.Tap(new Vector2(200f, 200f));
        m_World.Step(3);

        Runtime.Paused = false;
        m_World.Step();
        InputState seen = Runtime.Input;
        // Right went up and Space went down during the pause, and both states still hold, so the
        // first frame back reports the two changes.
        Assert.True(seen.GetKeyUp(Key.Right));
        Assert.True(seen.GetKeyDown(Key.Space));
        // The pointer was down before the pause and is up now, so one release is reported, with no
        // press for the tap in between.
        Assert.True(seen.PointerReleased);
        Assert.False(seen.PointerPressed);

        m_World.Step();
        // The changes are reported for a single frame; repeating them would trigger actions twice.
        Assert.False(seen.GetKeyUp(Key.Right) || seen.GetKeyDown(Key.Space) || seen.PointerReleased);
    }

    [Fact]
    public void A_scene_load_ends_the_pause()
    {
        Runtime.Paused = true;
        // Loads at once instead of waiting for a step, so the pause flag can be checked directly.
        Runtime.LoadNow(Runtime.FindScene(0)!);
        Assert.False(Runtime.Paused);
        // Game time carries on across loads, so the check is that it grows from here, not that it
        // restarts.
        double time = Runtime.PreciseGameTime;
        m_World.Step();
        Assert.True(Runtime.PreciseGameTime > time);
    }

    /// <summary>
    /// Closing the console keeps a failed test from leaving it open for the next one.
    /// </summary>
    public void Dispose()
    {
        DebugConsole.Default.Close();
        m_World.Dispose();
    }

    /// <summary>
    /// The headless host's frame length in seconds, by which one unpaused step advances game time.
    /// </summary>
    private const double HeadlessFrame = 1.0 / 60.0;

    private void Tap(Button button)
    {
        // Taps the middle of the button's current screen rectangle, so the helper does not depend
        // on the layout numbers in the constructor.
        m_World.Host.Input.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        m_World.Step();
    }

    private void TapEscape()
    {
        // Down and up both come before the step, so the frame must report a press even though the
        // key is already released.
        m_World.Host.Input.KeyDown(Key.Escape);
        m_World.Host.Input.KeyUp(Key.Escape);
        m_World.Step();
    }

    /// <summary>
    /// Builds a slide from x 0 to x 10 over 10 seconds, about 1 unit per second, so the object's
    /// local x tells how long the animator has run.
    /// </summary>
    private static AnimatorController Spin()
    {
        var clip = new AnimatorClip("Slide", 10f)
            .Key("", AnimatorProperty.LocalPosition, 0f, Vector3.Zero)
            .Key("", AnimatorProperty.LocalPosition, 10f, new Vector3(10f, 0f, 0f));
        var controller = new AnimatorController("Slide");
        controller.States.Add(new AnimatorState("Slide", clip));
        return controller;
    }

    /// <summary>Counts its frames and a routine's ticks; optionally pauses and resumes on Esc as a menu would.</summary>
    private sealed class Ticker : Component
    {
        public int Frames;
        public int RoutineTicks;
        /// <summary>
        /// Negative until the first frame, since a paused frame legitimately writes 0.
        /// </summary>
        public float LastDelta = -1f;
        public bool Started;
        public bool Waited;
        public bool PausesOnEscape;

        public IEnumerator WaitHalfASecond()
        {
            yield return new WaitSeconds(0.5f);
            Waited = true;
        }

        protected internal override void OnCreated()
        {
            // Only tickers that stop with the game count routine ticks. One whose flag is set
            // after a run-time AddComponent has already passed this check.
            if (!RunsWhilePaused)
            {
                StartRoutine(Count());
            }
        }

        protected internal override void OnFirstFrame() => Started = true;

        protected internal override void OnFrame()
        {
            Frames++;
            LastDelta = Time.DeltaTime;
            // The types are written out in full because the Input class shares its name with its
            // namespace.
            if (PausesOnEscape && CraneHaul.Engine.Input.Input.State.GetKeyDown(Key.Escape))
            {
                // Marks the press as taken; otherwise the runtime would treat the same Esc as a
                // request to quit.
                CraneHaul.Engine.Input.Input.State.UseKeyDown(Key.Escape);
                Time.Paused = !Time.Paused;
            }
        }

        private IEnumerator Count()
        {
            while (true)
            {
                // Counts before yielding, so starting the routine gives the first tick at once and
                // each resumed frame adds one.
                RoutineTicks++;
                yield return null;
            }
        }
    }
}
