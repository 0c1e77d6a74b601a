using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Framing;

/// <summary>
/// The camera with the game's values on a small stage at 50 frames a second: a crane base at the
/// layout's start (front end 4 ahead of it along +z) and a truck at the origin facing +z. A frame has
/// already run, so calls made between frames see the 0.02 s frame time a frame hook would.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public const float FrameTime = 0.02f;

    public CameraRig(bool withCrane = true, bool withTruck = true, Action<MainCamera>? configure = null, float frameTime = FrameTime)
    {
        Stage = new SceneStage(new RuntimeOptions { RethrowHookExceptions = true }) { FrameTime = frameTime };
        Stage.Load("Camera", _ =>
        {
            if (withCrane)
            {
                var baseObject = new GameObject("CraneBase");
                baseObject.Transform.Position = new Vector3(-16.293f, 16.5f, -14.093f);
                Crane = baseObject.AddComponent<RigAttach>();
                Crane.m_BackEnd = Marker(baseObject, "BackEnd", Vector3.Zero);
                Crane.m_FrontEnd = Marker(baseObject, "FrontEnd", new Vector3(0, 0, 4));
            }

            if (withTruck)
            {
                Truck = new GameObject("Truck").AddComponent<TruckBehavior>();
            }

            var cameraObject = new GameObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(-16.293f, 12.5f, -30.11f);
            cameraObject.Transform.EulerAngles = new Vector3(8.52f, 0, 0);
            Main = cameraObject.AddComponent<MainCamera>();
            Main.m_TargetGrue = Crane;
            Main.m_TargetTruck = Truck;
            GameSceneCamera.Configure(Main);
            configure?.Invoke(Main);
        });
        Stage.Step();
    }

    public SceneStage Stage { get; }

    public LogCapture Log => Stage.Log;

    public MainCamera Main { get; private set; } = null!;

    public RigAttach? Crane { get; private set; }

    public TruckBehavior? Truck { get; private set; }

    public Vector3 Position => Main.Transform.Position;

    public void Step(int frames = 1) => Stage.Step(frames);

    /// <summary>Steps until the condition holds, counting the frames it took; fails after a bound.</summary>
    public int FramesUntil(Func<bool> condition, int bound = 500)
    {
        for (int frames = 0; frames <= bound; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Step();
        }

        throw new Xunit.Sdk.XunitException("condition never held within " + bound + " frames");
    }

    /// <summary>Whether the camera looks straight at a point.</summary>
    public bool LooksAt(Vector3 point, float tolerance = 1e-3f) =>
        Vector3.Distance(Main.Transform.Forward, Vector3.Normalize(point - Position)) <= tolerance;

    private static Transform Marker(GameObject parent, string name, Vector3 local)
    {
        var marker = new GameObject(name, parent.Transform);
        marker.Transform.LocalPosition = local;
        return marker.Transform;
    }

    public void Dispose() => Stage.Dispose();
}
