using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Flow;

/// <summary>
/// A level attempt from the start-up scene, played through scripted input only: PLAY by Enter, taps on the
/// buttons where they are drawn, keys held for so many frames. It also watches every drawn frame.
/// </summary>
public sealed class AttemptStage : IDisposable, IRenderer
{
    public AttemptStage(int storedLevel = 1)
    {
        Game = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + storedLevel + " }"));
        Game.Runtime.Renderer = this;
        Assert.True(Game.StepUntil(() => MainMenuView.Instance != null && IsClickable("PlayButton"), 120));
    }

    public GameHarness Game { get; }

    public ScriptedInput Script => Game.Host.Input;

    /// <summary>Frames drawn while the failure screen was on its way in or up.</summary>
    public int FramesWithFailureView { get; private set; }

    public int StoredLevel => Game.Runtime.Settings.GetInt("Level", 1);

    public void Play()
    {
        PressKey(Key.Enter);
        Assert.True(Game.StepUntil(() => GameManager.Instance!.m_IsPlaying && IsClickable("RestartButton"), 120));
    }

    public void PressKey(Key key)
    {
        Script.KeyDown(key);
        Script.KeyUp(key);
        Game.Step();
    }

    public void HoldKey(Key key, int frames)
    {
        Script.KeyDown(key);
        Game.Step(frames);
        Script.KeyUp(key);
        Game.Step();
    }

    public void Tap(string button)
    {
        Script.Tap(Centre(button));
        Game.Step();
    }

    /// <summary>A press held for two frames, then the release: the pointer takes over even from held keys.</summary>
    public void Click(string button)
    {
        Script.Press(Centre(button));
        Game.Step(2);
        Script.Release();
        Game.Step();
    }

    public static Button? Find(string name)
    {
        var buttons = new List<Button>();
        Objects.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (b.Name == name)
            {
                return b;
            }
        }

        return null;
    }

    public static bool IsClickable(string name)
    {
        Button? b = Find(name);
        return b != null && b.IsClickable;
    }

    public static Vector2 Centre(string name)
    {
        Button? b = Find(name);
        Assert.True(b != null, name + " is not shown");
        return b!.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    public void Draw(Runtime runtime)
    {
        FailureView? failure = FailureView.Instance;
        if (failure != null && failure.m_Visible)
        {
            FramesWithFailureView++;
        }
    }

    public void Dispose() => Game.Dispose();
}
