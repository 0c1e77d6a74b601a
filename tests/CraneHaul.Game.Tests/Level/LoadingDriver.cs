using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Paths;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Level;

/// <summary>
/// Test code that loads the truck the way a player does, through the headless host's scripted input only:
/// Enter on PLAY, drags from the joystick's rest place, Space for GRAB/DROP. It steers by the positions it
/// reads back from the scene.
/// </summary>
public sealed class LoadingDriver
{
    /// <summary>The joystick's rest place on the 540 x 960 test screen.</summary>
    public static readonly Vector2 RestOnScreen = new(270f, 480f - 310f);

    /// <summary>A full push: the joystick's amplitude in screen pixels.</summary>
    public const float FullPush = 70f;

    private readonly GameHarness m_Game;

    public LoadingDriver(GameHarness game)
    {
        m_Game = game;
    }

    /// <summary>Every pose seen while the driver ran was finite.</summary>
    public bool AllPosesFinite { get; private set; } = true;

    public int Frames { get; private set; }

    /// <summary>Called after every frame the driver steps.</summary>
    public Action? Observe { get; set; }

    public RigComponent_Movable Base => Objects.FindFirst<RigComponent_Movable>()!;

    public MagnetObject Magnet => Objects.FindFirst<MagnetObject>()!;

    /// <summary>The magnet's face: the bottom of its box.</summary>
    public float FaceY => Magnet.Transform.Position.Y - 1.95f;

    private ScriptedInput Script => m_Game.Host.Input;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            m_Game.Step();
            Frames++;
            CheckPoses();
            Observe?.Invoke();
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void PressPlay()
    {
        // The menu fades in first; Enter presses the visible PLAY button.
        Step(60);
        Script.KeyDown(Key.Enter);
        Step();
        Script.KeyUp(Key.Enter);
        Assert.True(StepUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 120), "PLAY was not pressed");
        Step(40);
    }

    public void PressGrab()
    {
        Script.KeyDown(Key.Space);
        Step();
        Script.KeyUp(Key.Space);
        Step();
    }

    /// <summary>The path progress whose point lies nearest to (x, z).</summary>
    public float ProgressNearest(float x, float z)
    {
        BezierPath path = Base.m_Path!;
        float best = 0f;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= 990; i++)
        {
            float t = i / 1000f;
            Vector3 p = path.GetPointAt(t);
            float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }

        return best;
    }

    /// <summary>
    /// Drags sideways until <paramref name="error"/> (the signed distance still to go toward the bed end of
    /// the track, in world units) is within <paramref name="tolerance"/>; the push shrinks near the goal.
    /// </summary>
    public void DriveAlong(Func<float> error, float tolerance = 0.08f, int maxFrames = 900)
    {
        Script.Press(RestOnScreen);
        Step();
        for (int i = 0; i < maxFrames; i++)
        {
            float e = error();
            if (MathF.Abs(e) <= tolerance)
            {
                break;
            }

            float push = Math.Clamp(MathF.Abs(e) * 12f + 16f, 0f, FullPush * 0.9f);
            Script.MoveTo(RestOnScreen + new Vector2(MathF.Sign(e) * push, 0f));
            Step();
        }

        Script.MoveTo(RestOnScreen);
        Step();
        Script.Release();
        Step(6);
        Assert.True(MathF.Abs(error()) <= tolerance * 4f, $"the crane stopped {error()} from its goal");
    }

    /// <summary>Drives to a path progress.</summary>
    public void DriveToProgress(float t)
    {
        // 32 units of track from end to end: progress times 32 is the distance still to go.
        DriveAlong(() => (Base.m_PathProgress - t) * 32f);
    }

    /// <summary>Drags up or down until <paramref name="height"/>() reaches <paramref name="goal"/>.</summary>
    public void DriveHeight(Func<float> height, float goal, float tolerance = 0.1f, int maxFrames = 600)
    {
        Script.Press(RestOnScreen);
        Step();
        for (int i = 0; i < maxFrames; i++)
        {
            float e = goal - height();
            if (MathF.Abs(e) <= tolerance)
            {
                break;
            }

            float push = Math.Clamp(MathF.Abs(e) * 20f + 18f, 0f, FullPush * 0.9f);
            Script.MoveTo(RestOnScreen + new Vector2(0f, MathF.Sign(e) * push));
            Step();
            if (e < 0f && Base.Transform.Position.Y <= GameSceneCrane.ClampHeight.X + 1e-3f)
            {
                break;
            }

            if (e > 0f && Base.Transform.Position.Y >= GameSceneCrane.ClampHeight.Y - 1e-3f)
            {
                break;
            }
        }

        Script.MoveTo(RestOnScreen);
        Step();
        Script.Release();
        Step(4);
    }

    /// <summary>
    /// Loads every block of the level onto the bed, nearest the crane first, block k at bed z
    /// <paramref name="slots"/>[k] on top of whatever is there; <paramref name="placed"/> hears (k, block,
    /// frames from its drop to its placement).
    /// </summary>
    public List<MovableObject> LoadAll(float[] slots, Action<int, MovableObject, int>? placed = null)
    {
        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        cargo.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        for (int k = 0; k < cargo.Count; k++)
        {
            MovableObject block = cargo[k];
            Vector3 start = block.Transform.Position;
            DriveToProgress(ProgressNearest(start.X, start.Z));
            LowerFully();
            Assert.True(Magnet.m_OnQueueObj == block, $"block {k} is not the one under the magnet");
            PressGrab();
            Assert.True(block.m_IsAttached, $"block {k} was not grabbed");

            DriveHeight(() => Base.Transform.Position.Y, 15f);
            float offset = block.Transform.Position.Z - Magnet.Transform.Position.Z;
            float slot = slots[k];
            DriveToProgress(ProgressNearest(0f, slot - offset));
            DriveAlong(() => slot - block.Transform.Position.Z);
            Assert.InRange(block.Transform.Position.X, -0.05f, 0.05f);

            // Down until the block is just clear of what lies under it.
            float below = SurfaceUnder(block);
            DriveHeight(() => block.Transform.Position.Y - block.m_HeightObj, below + 0.2f);
            PressGrab();
            Assert.False(block.m_IsAttached);
            int dropped = Frames;
            Assert.True(StepUntil(() => block.m_IsPlaced, 300), $"block {k} never came to rest on the bed");
            placed?.Invoke(k, block, Frames - dropped);
        }

        return cargo;
    }

    /// <summary>The top of the bed or of the highest placed block under <paramref name="block"/>'s centre.</summary>
    private static float SurfaceUnder(MovableObject block)
    {
        float top = GameSceneBackdrop.DockTop;
        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        foreach (MovableObject o in cargo)
        {
            if (o != block && o.m_IsPlaced && MathF.Abs(o.Transform.Position.Z - block.Transform.Position.Z) < 1f)
            {
                top = MathF.Max(top, o.Transform.Position.Y + o.m_HeightObj);
            }
        }

        return top;
    }

    /// <summary>Lowers the magnet right down to the lowest height the crane allows.</summary>
    public void LowerFully() => DriveHeight(() => Base.Transform.Position.Y, GameSceneCrane.ClampHeight.X - 1f);

    private void CheckPoses()
    {
        if (!AllPosesFinite)
        {
            return;
        }

        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        foreach (MovableObject o in cargo)
        {
            if (!MathX.IsFinite(o.Transform.Position) || !MathX.IsFinite(o.Transform.Rotation))
            {
                AllPosesFinite = false;
            }
        }

        MagnetObject? magnet = Objects.FindFirst<MagnetObject>();
        if (magnet != null && !MathX.IsFinite(magnet.Transform.Position))
        {
            AllPosesFinite = false;
        }
    }
}
