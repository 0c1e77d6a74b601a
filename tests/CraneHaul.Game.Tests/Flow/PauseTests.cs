/*
 * Plays a level through AttemptStage, pauses it with Escape and compares the state before, during
 * and after the pause. The test framework builds the class anew for each test, so each starts with
 * its own stage in the main menu, and Play takes it into the loading. Scripted keys and presses
 * stay down until they are released, which lets a test hold input across the whole pause. The
 * debug console is shared by all tests, so it is closed both before and after each one.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Services;

namespace CraneHaul.Game.Tests.Flow;

/// <summary>Esc during a level: the game's clock stops under the pause card until RESUME or Esc again.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly AttemptStage m_Stage = new();

    /// <summary>
    /// An open console takes Escape for itself, so one left open by another test would keep the
    /// pause card from appearing.
    /// </summary>
    public PauseTests() => DebugConsole.Default.Close();

    /// <summary>
    /// Looked up again on each use, so it finds the crane of the scene that is loaded now.
    /// </summary>
    private static RigComponent_Movable Crane => Objects.FindFirst<RigComponent_Movable>()!;

    /// <summary>Everything that moves or counts with game time in a loading.</summary>
    private static (double Time, Vector3 Crane, Vector3 Cargo, float Progress, int Steps) Readings() =>
        (Runtime.Current!.PreciseGameTime, Crane.Transform.Position, Objects.FindFirst<MovableObject>()!.Transform.Position,
            Crane.m_PathProgress, Runtime.Current.PhysicsStepCount);

    [Fact]
    public void Paused_loading_stands_still_under_held_keys_and_RESUME_goes_on_where_it_stopped()
    {
        m_Stage.Play();
        m_Stage.Script.KeyDown(Key.Right);
        m_Stage.Game.Step(20);
        m_Stage.PressKey(Key.Escape);
        Assert.True(PauseMenu.Instance!.IsPaused);
        Assert.True(AttemptStage.IsClickable("ResumeButton"));
        // The tuple is later compared by value with no tolerance, so a single physics step or the
        // smallest move during the pause fails the test.
        var paused = Readings();
        // Kept apart from the readings, since a tap that got through the card need not move
        // anything.
        int grabs = AttemptStage.Find("GrabButton")!.ClickCount;

        // Right stays down throughout. With the frame that PressKey steps, 121 frames pass in
        // which nothing may change, while Space and a tap on the grab button try to get through.
        m_Stage.Game.Step(60);
        m_Stage.PressKey(Key.Space);
        m_Stage.Script.Tap(AttemptStage.Centre("GrabButton"));
        m_Stage.Game.Step(60);

        Assert.Equal(paused, Readings());
        Assert.Equal(grabs, AttemptStage.Find("GrabButton")!.ClickCount);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);

        // Right is still held: the mouse takes the pointer over from the keys' finger.
        m_Stage.Click("ResumeButton");
        Assert.False(PauseMenu.Instance!.IsPaused);
        Assert.Null(AttemptStage.Find("ResumeButton"));
        m_Stage.Game.Step(10);
        var resumed = Readings();
        // Ten frames at 60 fps are about 0.167 s. Half a frame of slack takes up rounding but not
        // a whole extra frame, so the three frames of the click on RESUME must add no game time.
        Assert.InRange(resumed.Time - paused.Time, 9.5 / 60.0, 10.5 / 60.0);
        // Held input may show as a sideways move or as progress along the path, so either one
        // counts.
        Assert.True(resumed.Crane.X != paused.Crane.X || resumed.Progress != paused.Progress, "the crane did not move on");
        Assert.True(resumed.Steps > paused.Steps);
        m_Stage.Script.KeyUp(Key.Right);
    }

    [Fact]
    public void A_paused_drive_stands_still_under_a_held_press_and_Esc_drives_on()
    {
        m_Stage.Play();
        TruckBehavior truck = Objects.FindFirst<TruckBehavior>()!;
        // Started by hand, so the drive does not depend on cargo being loaded first.
        truck.StartTruck();
        // Held until the end of the test: after the pause the truck has to drive on from this same
        // press, without a new one.
        m_Stage.Script.Press(new Vector2(270f, 600f));
        Assert.True(m_Stage.Game.StepUntil(() => truck.Transform.Position.Z > 4f, 600), "the truck never drove");
        m_Stage.PressKey(Key.Escape);
        Assert.True(Time.Paused);
        Vector3 stopped = truck.Transform.Position;

        m_Stage.Game.Step(90);
        Assert.Equal(stopped, truck.Transform.Position);

        m_Stage.PressKey(Key.Escape);
        m_Stage.Game.Step(20);
        Assert.True(truck.Transform.Position.Z > stopped.Z + 0.5f, "the truck did not drive on");
        m_Stage.Script.Release();
    }

    [Fact]
    public void Keys_let_go_during_the_pause_leave_the_joystick_at_rest_afterwards()
    {
        m_Stage.Play();
        m_Stage.Script.KeyDown(Key.Right);
        m_Stage.Game.Step(20);
        var stick = Objects.FindFirst<CustomPackages.VisualJoystick>()!;
        // Without this check the later one could pass merely because the stick had never been
        // touched.
        Assert.True(stick.IsTouching());
        m_Stage.PressKey(Key.Escape);
        // The release arrives while the game is paused. If it were missed, the stick would go on
        // steering the crane after RESUME.
        m_Stage.Script.KeyUp(Key.Right);
        m_Stage.Game.Step(10);
        m_Stage.Click("ResumeButton");
        m_Stage.Game.Step(5);

        Assert.False(stick.IsTouching());
        Vector3 crane = Crane.Transform.Position;
        m_Stage.Game.Step(30);
        Assert.Equal(crane, Crane.Transform.Position);
    }

    [Fact]
    public void Esc_again_resumes_and_an_open_console_takes_its_own_Esc()
    {
        m_Stage.Play();
        DebugConsole.Default.Open();
        // One press may do one thing only: this one closes the console without pausing, the next
        // pauses, and the third resumes.
        m_Stage.PressKey(Key.Escape);
        Assert.False(DebugConsole.Default.IsOpen);
        Assert.False(PauseMenu.Instance!.IsPaused);

        m_Stage.PressKey(Key.Escape);
        Assert.True(Time.Paused);
        m_Stage.PressKey(Key.Escape);
        Assert.False(Time.Paused);
        Assert.Null(AttemptStage.Find("ResumeButton"));
    }

    [Fact]
    public void Esc_quits_from_the_main_menu_and_the_result_screens_and_QUIT_quits_from_the_card()
    {
        Runtime runtime = m_Stage.Game.Runtime;
        runtime.QuitOnEscape = true;
        m_Stage.PressKey(Key.Escape);
        Assert.True(runtime.QuitRequested);

        // The request is only a flag and the stage steps on regardless, so the test clears it by
        // hand before each new case.
        runtime.QuitRequested = false;
        m_Stage.Play();
        // During a level the same key opens the card instead of asking to quit; only QUIT on the
        // card does that.
        m_Stage.PressKey(Key.Escape);
        Assert.False(runtime.QuitRequested);
        m_Stage.Tap("QuitButton");
        Assert.True(runtime.QuitRequested);

        runtime.QuitRequested = false;
        // The card is still up after QUIT, so it is closed before the result phase is tried.
        m_Stage.Tap("ResumeButton");
        FSMManager.Instance!.ChangePhase(GamePhase.FAILURE);
        m_Stage.PressKey(Key.Escape);
        Assert.True(runtime.QuitRequested);
        Assert.False(Time.Paused);
    }

    [Fact]
    public void Frames_under_the_pause_card_allocate_nothing()
    {
        m_Stage.Play();
        m_Stage.PressKey(Key.Escape);
        // Thirty frames let one-time allocations happen before the measurement. The counter covers
        // the calling thread only.
        m_Stage.Game.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Stage.Game.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_reload_never_starts_paused()
    {
        m_Stage.Play();
        m_Stage.PressKey(Key.Escape);
        Assert.True(Time.Paused);
        // Loaded with the pause still on, so the pause has to be cleared by the reload and not by
        // RESUME.
        Scenes.Load("Game");
        m_Stage.Game.Step(2);
        Assert.False(Time.Paused);
        Assert.Equal(GamePhase.MAIN_MENU, FSMManager.Instance!.CurrentPhase);
    }

    public void Dispose()
    {
        DebugConsole.Default.Close();
        m_Stage.Dispose();
    }
}
