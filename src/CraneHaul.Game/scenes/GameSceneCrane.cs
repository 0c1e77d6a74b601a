using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;
using CustomPackages;

/// <summary>
/// The crane of the loading bay: its track over the spawn row and along the truck's bed, the portal base
/// that runs beside it, the hook block, the rope and the magnet below, the joystick that drives it, and
/// the debug console with the joystick's speeds.
/// </summary>
public static class GameSceneCrane
{
    /// <summary>Where the base's legs stand: the dock's top.</summary>
    public const float DockTop = 2.4f;

    /// <summary>The base's pivot-to-front-end distance: the base runs this far to the left of the track's line.</summary>
    public const float BaseReach = 4f;

    public static readonly Vector2 ClampHeight = new(10.2f, 21f);
    public static readonly Vector2 Sensitivity = new(0.75f, 0.1f);
    public const float JoystickAmplitude = 140f;
    public const float JoystickDeadZone = 20f;
    // Low on the screen: on the bed leg the truck's bed fills the lower middle, where a higher stick would hide it.
    public static readonly Vector2 JoystickRest = new(0f, -740f);

    /// <summary>Four legs of 8: over the bed toward its tail, a right-hand bend, then along the spawn row.</summary>
    public static readonly Vector3[] TrackControls =
    {
        new(0f, 0f, 3f), new(0f, 0f, 0.333f), new(0f, 0f, -2.333f),
        new(0f, 0f, -5f), new(0f, 0f, -7.813f), new(-2.280f, 0f, -10.093f),
        new(-5.093f, 0f, -10.093f), new(-7.760f, 0f, -10.093f), new(-10.426f, 0f, -10.093f),
        new(-13.093f, 0f, -10.093f), new(-15.760f, 0f, -10.093f), new(-18.426f, 0f, -10.093f),
        new(-21.093f, 0f, -10.093f),
    };

    /// <summary>The crane's layer, met only by triggers.</summary>
    public const int RigLayer = 12;

    public static readonly Vector3 BaseStart = new(-16.293f, 16.5f, -14.093f);

    /// <summary>The magnet's search reach: the start sphere ends 0.5 above the face, the cast reaches 2.4 below it.</summary>
    public const float MagnetReach = 2.9f;

    /// <summary>The magnet's origin above the rope's tip; its shell and box hang this much lower in its own space.</summary>
    public const float MagnetLift = 0.75f;

    public static readonly Vector3 MagnetBoxCenter = new(0f, -1.65f, 0f);
    public static readonly Vector3 MagnetBoxSize = new(1.6f, 0.6f, 1.6f);

    public static GameSceneCraneParts Build(Scene scene)
    {
        // Keys, the pad and the debug console sit in front of the devices from the first frame on.
        VirtualFinger.Install(Runtime.Require());

        var steel = new Material("Crane Steel", Color.FromBytes(84, 92, 104));
        var yellow = new Material("Crane Paint", Color.FromBytes(250, 184, 40));
        var dark = new Material("Crane Trim", Color.FromBytes(44, 48, 56));
        var rope = new Material("Crane Rope", Color.FromBytes(58, 58, 62));
        var magnet = new Material("Magnet Idle", Color.FromBytes(70, 72, 80), Color.FromBytes(6, 6, 8));
        var rail = new Material("Rail", Color.FromBytes(132, 138, 148));
        var bed = new Material("Track Bed", Color.FromBytes(112, 106, 100));

        BezierPath path = BuildTrack(rail, bed);
        TouchManager touch = BuildControls(out VisualJoystick joystick);
        touch.m_Joystick = joystick;
        (RigComponent_Movable crane, MagnetObject magnetObject) = BuildRig(path, steel, yellow, dark, rope, magnet);
        return new GameSceneCraneParts(crane, magnetObject, joystick.GameObject, path.GameObject);
    }

    private static BezierPath BuildTrack(Material rail, Material bed)
    {
        var go = new GameObject("Crane Track");
        BezierPath path = go.AddComponent<BezierPath>();
        path.SetControlPoints(TrackControls);

        // The base's legs run on a pair of rails laid on the dock along the line the base follows.
        TrackPiece(go.Transform, "Track Bed", BezierTrack.BuildBar(path, -BaseReach, 2.2f, DockTop - 0.02f, DockTop + 0.05f, 0.5f), bed);
        TrackPiece(go.Transform, "Rail", BezierTrack.BuildBar(path, -BaseReach - 0.55f, 0.16f, DockTop + 0.05f, DockTop + 0.2f, 0.5f), rail);
        TrackPiece(go.Transform, "Rail", BezierTrack.BuildBar(path, -BaseReach + 0.55f, 0.16f, DockTop + 0.05f, DockTop + 0.2f, 0.5f), rail);
        return path;
    }

    private static void TrackPiece(Transform parent, string name, TrackMeshData data, Material material)
    {
        var go = new GameObject(name, parent);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh(name, data.Positions, data.Normals, data.Indices);
        r.Material = material;
        r.CastShadows = false;
        r.IsStatic = true;
    }

    private static TouchManager BuildControls(out VisualJoystick joystick)
    {
        var controls = new GameObject("Crane Controls");
        TouchManager touch = controls.AddComponent<TouchManager>();
        touch.m_Sensitivity = Sensitivity;
        touch.m_ClampRangeMesh = new Vector2(20f, 20f);
        touch.m_JoystickMesh = null;

        DebugManager debug = controls.AddComponent<DebugManager>();
        debug.m_Joystick = touch;
        controls.AddComponent<DebugConsoleOverlay>();

        joystick = BuildJoystick(out _);
        return touch;
    }

    private static VisualJoystick BuildJoystick(out GameObject root)
    {
        Canvas? canvas = Objects.FindFirst<Canvas>();
        if (canvas == null)
        {
            var canvasObject = new GameObject("Joystick Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvas = canvasObject.AddComponent<Canvas>();
        }

        root = new GameObject("Joystick", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        VisualJoystick joystick = root.AddComponent<VisualJoystick>();
        root.AddComponent<VisualJoystickKeys>();

        Image ring = SceneKit.Disc(root.Transform, "Container", JoystickRest, 2f * JoystickAmplitude + 60f, Color.FromBytes(20, 26, 44, 110));
        ring.OutlineWidth = 8f;
        ring.OutlineColor = Color.FromBytes(255, 255, 255, 150);

        Image knob = SceneKit.Disc(ring.Transform, "Dot", Vector2.Zero, 130f, Color.FromBytes(255, 255, 255, 235));
        knob.BottomColor = Color.FromBytes(200, 210, 228, 235);
        knob.OutlineWidth = 6f;
        knob.OutlineColor = Color.FromBytes(28, 36, 58, 200);

        joystick.m_Amplitude = JoystickAmplitude;
        joystick.m_DeadZone = JoystickDeadZone;
        joystick.m_Angles = new[] { 0f, 90f, 180f, 270f, 360f };
        joystick.m_ContainerTr = ring.RectTransform;
        joystick.m_DotTr = knob.RectTransform;

        // Shown from the GAME phase on.
        root.SetActive(false);
        return joystick;
    }

    private static (RigComponent_Movable, MagnetObject) BuildRig(BezierPath path, Material steel, Material yellow, Material dark, Material rope, Material magnet)
    {
        // The base: a portal whose jib reaches along its forward axis to the track line.
        var baseObject = new GameObject("CraneBase");
        baseObject.Transform.Position = BaseStart;
        RigComponent_Movable crane = baseObject.AddComponent<RigComponent_Movable>();
        crane.m_BackEnd = Marker(baseObject.Transform, "BackEnd", Vector3.Zero);
        crane.m_FrontEnd = Marker(baseObject.Transform, "FrontEnd", new Vector3(0f, 0f, BaseReach));
        crane.m_Path = path;
        crane.m_ClampHeight = ClampHeight;

        // A kinematic trigger box at the pivot, so trigger volumes (the tutorial's) notice the crane.
        baseObject.Layer = RigLayer;
        KinematicBox(baseObject, Vector3.Zero, Vector3.One).IsTrigger = true;
        Transform b = baseObject.Transform;
        Part(b, "Cross Beam", new Vector3(0f, 0.1f, 0f), new Vector3(9.6f, 0.8f, 0.8f), yellow);
        Part(b, "Leg", new Vector3(-4.5f, -9.5f, 0f), new Vector3(0.6f, 19f, 0.6f), yellow);
        Part(b, "Leg", new Vector3(4.5f, -9.5f, 0f), new Vector3(0.6f, 19f, 0.6f), yellow);
        Part(b, "Jib", new Vector3(0f, 0.2f, 2.2f), new Vector3(0.7f, 0.6f, 5.2f), yellow);
        Part(b, "Jib Tip", new Vector3(0f, 0.2f, 4.7f), new Vector3(0.9f, 0.8f, 0.2f), dark);
        // Ballast rides on top of the beam, behind the jib, out of the camera's line to the magnet.
        Part(b, "Counterweight", new Vector3(0f, 0.95f, -0.55f), new Vector3(1.8f, 0.9f, 1.1f), steel);

        // The hook block under the jib's tip, the rope under it and the magnet at the rope's tip. They are
        // laid out as children already, so creation never has to move them between parents.
        var hookObject = new GameObject("HookBlock", b);
        hookObject.Transform.Position = new Vector3(BaseStart.X, 16f, BaseStart.Z + BaseReach);
        RigAttach hook = HangLink<RigAttach>(hookObject, crane, 0.5f);
        Part(hookObject.Transform, "Sheave Block", Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), dark);
        Part(hookObject.Transform, "Trolley", new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.2f, 1.1f), steel);

        var ropeObject = new GameObject("Rope", hookObject.Transform);
        ropeObject.Transform.Position = new Vector3(BaseStart.X, 14.3f, BaseStart.Z + BaseReach);
        HangLink<RigComponent_Rope>(ropeObject, hook, 1.2f);
        Part(ropeObject.Transform, "Cable", Vector3.Zero, new Vector3(0.12f, 2.4f, 0.12f), rope, Mesh.Cylinder);

        return (crane, BuildMagnet(ropeObject.Transform, steel, dark, magnet));
    }

    /// <summary>
    /// The magnet hangs rigidly under the rope; its origin, where the search starts, sits above the rope's
    /// tip, so a block the face rests on or presses into is found rather than the one beneath it.
    /// </summary>
    private static MagnetObject BuildMagnet(Transform rope, Material steel, Material dark, Material shell)
    {
        var magnetObject = new GameObject("Magnet", rope) { Layer = GameLayers.Magnet };
        magnetObject.Transform.LocalPosition = new Vector3(0f, -1.2f + MagnetLift, 0f);
        Part(magnetObject.Transform, "Shackle", new Vector3(0f, -0.25f - MagnetLift, 0f), new Vector3(0.3f, 0.5f, 0.3f), steel, Mesh.Cylinder);
        MeshRenderer face = Part(magnetObject.Transform, "Shell", MagnetBoxCenter, MagnetBoxSize, shell, Mesh.Cylinder);
        Part(magnetObject.Transform, "Pole Face", new Vector3(0f, -1.92f, 0f), new Vector3(1.4f, 0.06f, 1.4f), dark, Mesh.Cylinder);

        KinematicBox(magnetObject, MagnetBoxCenter, MagnetBoxSize);

        MagnetObject magnet = magnetObject.AddComponent<MagnetObject>();
        magnet.m_DistAttachObj = MagnetReach;
        magnet.m_Layer = LayerMask.FromLayers(GameLayers.Cargo);
        magnet.m_MagnetMaterials.m_MagnetMesh = face;
        magnet.m_MagnetMaterials.m_MagnetIdle_MAT = shell;
        magnet.m_MagnetMaterials.m_MagnetGrab_MAT = new Material("Magnet Ready", Color.FromBytes(90, 230, 110), Color.FromBytes(40, 150, 60));
        magnet.m_MagnetMaterials.m_MagnetDrop_MAT = new Material("Magnet Carrying", Color.FromBytes(250, 160, 50), Color.FromBytes(120, 60, 10));
        return magnet;
    }

    /// <summary>A kinematic body on <paramref name="go"/>, moved by the rig, with one box collider.</summary>
    private static BoxCollider KinematicBox(GameObject go, Vector3 center, Vector3 size)
    {
        RigidBody body = go.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>A link hung from <paramref name="parent"/> and parented to it: back end above its origin, front end as far below.</summary>
    private static T HangLink<T>(GameObject go, RigAttach parent, float halfLength)
        where T : RigAttach, new()
    {
        T link = go.AddComponent<T>();
        link.m_BackEnd = Marker(go.Transform, "BackEnd", new Vector3(0f, halfLength, 0f));
        link.m_FrontEnd = Marker(go.Transform, "FrontEnd", new Vector3(0f, -halfLength, 0f));
        link.m_Parent = parent;
        link.m_SetParentTransform = true;
        return link;
    }

    private static Transform Marker(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static MeshRenderer Part(Transform parent, string name, Vector3 local, Vector3 size, Material material, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Box;
        r.Material = material;
        return r;
    }
}
