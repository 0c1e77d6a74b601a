using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Game.Tests.Crane;

/// <summary>
/// A screen-space canvas (1080 x 1920 on the 540 x 960 test screen, half a pixel per unit) holding a
/// joystick rectangle that fills it, its container resting at (0, -620) and the dot. Extra objects can be
/// added by the test's own builder.
/// </summary>
public sealed class JoystickScene : IDisposable
{
    public static readonly Vector2 Rest = new(0, -620);

    public JoystickScene(float amplitude = 100f, float deadZone = 10f, float[]? angles = null, Action<JoystickScene>? build = null)
    {
        CraneHaul.Engine.Core.Log.ToStandardError = false;
        Log = CraneHaul.Engine.Core.Log.Capture();
        Host = new HeadlessHost(new RuntimeOptions { RethrowHookExceptions = true });
        Host.Runtime.RegisterScene(0, "Joystick", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();

            var root = new GameObject("Joystick", canvas.Transform);
            root.AddComponent<RectTransform>().Stretch();
            Joystick = root.AddComponent<VisualJoystick>();

            var container = new GameObject("Container", root.Transform);
            Container = container.AddComponent<RectTransform>();
            Container.Place(new Vector2(0.5f, 0.5f), Rest, new Vector2(280, 280));
            container.AddComponent<Image>();

            var dot = new GameObject("Dot", container.Transform);
            Dot = dot.AddComponent<RectTransform>();
            Dot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
            dot.AddComponent<Image>();

            Joystick.m_Amplitude = amplitude;
            Joystick.m_DeadZone = deadZone;
            Joystick.m_Angles = angles ?? new[] { 0f, 90f, 180f, 270f, 360f };
            Joystick.m_ContainerTr = Container;
            Joystick.m_DotTr = Dot;
            build?.Invoke(this);
        });
        Host.Start(0);
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public VisualJoystick Joystick { get; private set; } = null!;

    public RectTransform Container { get; private set; } = null!;

    public RectTransform Dot { get; private set; } = null!;

    /// <summary>A point of the joystick rectangle (canvas units from the screen centre) in screen pixels.</summary>
    public static Vector2 ToScreen(Vector2 local) => local * 0.5f + new Vector2(270, 480);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses at a joystick-local point and runs that frame.</summary>
    public void Press(Vector2 local)
    {
        Host.Input.Press(ToScreen(local));
        Step();
    }

    public void MoveTo(Vector2 local)
    {
        Host.Input.MoveTo(ToScreen(local));
        Step();
    }

    public void Release()
    {
        Host.Input.Release();
        Step();
    }

    public void Dispose()
    {
        Host.Shutdown();
        Log.Dispose();
    }
}
