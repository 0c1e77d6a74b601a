/*
 * Assembles the demo scene entirely in code, from the camera and light through the table and its
 * exhibits to the canvas. Build calls one helper per exhibit, and the helpers make their visible
 * solids through Box and Shape, then attach the components that do the work at run time. The
 * exhibits are mostly independent, but two links cross between helpers: the drag block and the
 * hide zone share a tag, and the joystick pad is built first and handed to BuildCanvas, which
 * gives it the on-screen joystick. No state is kept here between calls beyond the constant colours
 * and the tag.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;
using CustomPackages;

/// <summary>
/// Build index 2, "framework-demo": the reusable touch input and the scenery components at work on a small
/// table. Every press outside the title bar moves the tap marker to where it began, the drag block under the
/// finger and the swipe paddle sideways; the joystick pad shows the on-screen joystick's position and
/// direction; markers ride beside a swaying Bezier loop, a little figure plays random moves, and the frame
/// time sits in the bottom-right corner.
/// </summary>
public static class FrameworkDemoScene
{
    private static readonly Color s_Table = Color.FromBytes(86, 112, 92);
    private static readonly Color s_TableEdge = Color.FromBytes(58, 78, 64);
    /// <summary>
    /// Also colours the direction ring on the joystick pad, as s_Drag also colours the position
    /// ball. The hint text names the disc, block and paddle by colour, so a new hue here needs new
    /// wording there.
    /// </summary>
    private static readonly Color s_Tap = Color.FromBytes(232, 72, 64);
    private static readonly Color s_Drag = Color.FromBytes(250, 196, 48);
    private static readonly Color s_Swipe = Color.FromBytes(64, 150, 232);
    private static readonly Color s_Pad = Color.FromBytes(40, 52, 70);
    private static readonly Color s_Track = Color.FromBytes(200, 206, 214);
    private static readonly Color s_Right = Color.FromBytes(255, 140, 40);
    private static readonly Color s_Left = Color.FromBytes(120, 220, 255);
    private static readonly Color s_Figure = Color.FromBytes(236, 112, 160);
    private static readonly Color s_Skin = Color.FromBytes(250, 214, 180);
    private static readonly Color s_Ink = Color.FromBytes(22, 30, 52, 220);
    private static readonly Color s_Glass = Color.FromBytes(150, 110, 255, 110);

    /// <summary>
    /// Joins the drag block to the hide zone: BuildControllers puts it on the block and
    /// BuildHideZone tells Disable_Render to look for it. If the two differed, the zone would not
    /// pick out the block.
    /// </summary>
    private const string HideableTag = "Hideable";

    /// <summary>
    /// Adds the demo's objects to the world through the GameObject constructor; the scene argument
    /// itself is not used in the body. The pad must exist before the canvas, because BuildCanvas
    /// fills in its m_Joystick.
    /// </summary>
    public static void Build(Scene scene)
    {
        new GameObject("InputManager").AddComponent<InputManager>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Nearly straight down, so the planes the world controllers move things in lie almost flat on the table.
        camera.Transform.Rotation = MathX.Euler(75f, 0f, 0f);
        // Steps back 22 units along the view direction from the table's centre (0, 0, 5), which
        // keeps that point in mid-view. The rotation has to be set first because Forward is read
        // from it. At 75 degrees the camera ends up about 22 × sin 75° = 21.25 units high.
        camera.Transform.Position = new Vector3(0f, 0f, 5f) - camera.Transform.Forward * 22f;
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>();

        // Half the 0.5 thickness below zero puts the table top at y = 0, the level the other
        // helpers build up from. It covers x from -6.5 to 6.5 and z from -7 to 17.
        Box("Table", null, new Vector3(0f, -0.25f, 5f), new Vector3(13f, 0.5f, 24f), s_Table);
        // Reaches 0.3 beyond the table on each side, and its top lies at y = -0.4, so it shows as
        // a lower rim without covering the playing surface.
        Box("TableEdge", null, new Vector3(0f, -0.6f, 5f), new Vector3(13.6f, 0.4f, 24.6f), s_TableEdge);

        BuildControllers();
        BuildHideZone();
        Demo_Player_VisualJoystick pad = BuildJoystickPad();
        BuildPathLoop();
        BuildFigure();
        BuildCanvas(pad);
    }

    /// <summary>The three touch controllers, each on an object that shows what it receives, in world units.</summary>
    private static void BuildControllers()
    {
        GameObject tap = Shape("TapMarker", null, Mesh.Cylinder, new Vector3(-3.5f, 0.1f, 0f), new Vector3(1.4f, 0.2f, 1.4f), s_Tap);
        tap.AddComponent<Player_Tap>();
        tap.AddComponent<TapController>().m_PositionType = PositionType.WORLD;

        GameObject drag = Box("DragBlock", null, new Vector3(0.5f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f), s_Drag);
        drag.Tag = HideableTag;
        drag.AddComponent<Player_Position>();
        // A moving body, so that the hide zone's trigger notices the block.
        RigidBody body = drag.AddComponent<RigidBody>();
        // Kinematic and without gravity, the body takes part in trigger checks while its movement
        // is left to the position controller; otherwise the block would fall or be pushed about by
        // the simulation.
        body.IsKinematic = true;
        body.UseGravity = false;
        drag.AddComponent<BoxCollider>();
        drag.AddComponent<PositionController>().m_PositionType = PositionType.WORLD;

        GameObject swipe = Box("SwipePaddle", null, new Vector3(0f, 0.3f, -4.5f), new Vector3(3f, 0.6f, 0.8f), s_Swipe);
        swipe.AddComponent<Player_Swipe>();
        swipe.AddComponent<SwipeController>().m_PositionType = PositionType.WORLD;
        Box("SwipeRail", null, new Vector3(0f, 0.02f, -4.5f), new Vector3(11f, 0.04f, 0.3f), s_TableEdge);
    }

    /// <summary>A glassy box on the table: the drag block is not drawn while it is inside.</summary>
    private static void BuildHideZone()
    {
        // Stands on the table, from y = 0 to 3, and covers x from -5.4 to -2.4 and z from 4.3 to
        // 7.3. The drag block starts outside it, at x = 0.5 and z = 3, so it is visible at first.
        GameObject zone = Box("HideZone", null, new Vector3(-3.9f, 1.5f, 5.8f), new Vector3(3f, 3f, 3f), s_Glass);
        BoxCollider volume = zone.AddComponent<BoxCollider>();
        // A trigger reports what enters without blocking it, so the block can be dragged into the
        // box.
        volume.IsTrigger = true;
        // Three times taller than it looks: the block rises a little as it is dragged away from the camera.
        volume.Size = new Vector3(1f, 3f, 1f);
        zone.AddComponent<Disable_Render>().m_tagToDisable = HideableTag;
    }

    /// <summary>A dark pad whose ball and ring show the on-screen joystick's position (yellow) and direction (red).</summary>
    private static Demo_Player_VisualJoystick BuildJoystickPad()
    {
        GameObject root = Shape("JoystickPad", null, Mesh.Cylinder, new Vector3(3.6f, 0.05f, 0f), new Vector3(3.2f, 0.1f, 3.2f), s_Pad);
        // The ball and ring hang from unscaled empty objects at the pad's centre, so a local
        // position of zero means the middle. Parented to the pad itself, they would inherit its
        // (3.2, 0.1, 3.2) scale and be flattened.
        var ballCentre = new GameObject("PadCentre");
        ballCentre.Transform.Position = new Vector3(3.6f, 0.35f, 0f);
        // The direction shows as a flat ring under the ball, so it stays visible when both coincide.
        var ringCentre = new GameObject("PadRingCentre");
        ringCentre.Transform.Position = new Vector3(3.6f, 0.13f, 0f);
        Demo_Player_VisualJoystick pad = root.AddComponent<Demo_Player_VisualJoystick>();
        pad.m_Amplitude = 1.2f;
        pad.m_PositionTr = Shape("PositionBall", ballCentre.Transform, Mesh.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), s_Drag).Transform;
        pad.m_DirectionTr = Shape("DirectionRing", ringCentre.Transform, Mesh.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.05f, 0.9f), s_Tap).Transform;
        return pad;
    }

    /// <summary>A closed loop lying on the table, swaying slowly, with markers kept on either side of it.</summary>
    private static void BuildPathLoop()
    {
        var loop = new GameObject("PathLoop");
        loop.Transform.Position = new Vector3(-1.2f, 0.05f, 10.6f);
        BezierPath path = loop.AddComponent<BezierPath>();
        const float k = 0.5523f; // handle length of a quarter circle
        float rx = 3.4f;
        float rz = 2.4f;
        // Four points run clockwise seen from above: far, right, near, left. The two handles are
        // offsets from the point, first towards the previous point and then towards the next. Here
        // they are -1.88 and +1.88 in x (3.4 × 0.5523). Equal and opposite handles keep the joins
        // smooth, so a change of order needs the handles swapped too.
        path.AddPoint(new BezierPoint(new Vector3(0f, 0f, rz), new Vector3(-rx * k, 0f, 0f), new Vector3(rx * k, 0f, 0f)));
        path.AddPoint(new BezierPoint(new Vector3(rx, 0f, 0f), new Vector3(0f, 0f, rz * k), new Vector3(0f, 0f, -rz * k)));
        path.AddPoint(new BezierPoint(new Vector3(0f, 0f, -rz), new Vector3(rx * k, 0f, 0f), new Vector3(-rx * k, 0f, 0f)));
        path.AddPoint(new BezierPoint(new Vector3(-rx, 0f, 0f), new Vector3(0f, 0f, -rz * k), new Vector3(0f, 0f, rz * k)));
        path.Closed = true;

        // The bar is generated once from the path as it stands, so the points and Closed must be
        // set before this call. Editing the path later would move the markers' course but not this
        // mesh.
        TrackMeshData bar = BezierTrack.BuildBar(path, 0f, 0.25f, 0f, 0.12f, 0.3f);
        // The renderer shares the path's object, so the sway turns the drawn bar and the path
        // together.
        MeshRenderer track = loop.AddComponent<MeshRenderer>();
        track.Mesh = new Mesh("PathLoopTrack", bar.Positions, bar.Normals, bar.Indices);
        track.Material = new Material("PathLoopTrack", s_Track);

        var sway = new AnimatorController("PathSway");
        var clip = new AnimatorClip("Sway", 8f, loop: true);
        // The first and last keys are both -12 degrees, so the 8-second loop restarts without a
        // jump.
        clip.Key("", AnimatorProperty.LocalEulerAngles, 0f, new Vector3(0f, -12f, 0f))
            .Key("", AnimatorProperty.LocalEulerAngles, 4f, new Vector3(0f, 12f, 0f))
            .Key("", AnimatorProperty.LocalEulerAngles, 8f, new Vector3(0f, -12f, 0f));
        sway.AddState("Sway", clip);
        loop.AddComponent<Animator>().Controller = sway;

        // Even indexes ride on the right at progress 0, 0.25, 0.5 and 0.75; odd ones ride on the
        // left at 0.125, 0.375, 0.625 and 0.875. The sign of the distance picks the side. Dividing
        // by 8f matters, since integer division would put all eight at 0.
        for (int i = 0; i < 8; i++)
        {
            bool right = i % 2 == 0;
            GameObject marker = Shape(right ? "RightMarker" : "LeftMarker", null, Mesh.Sphere, Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), right ? s_Right : s_Left);
            Beziers beside = marker.AddComponent<Beziers>();
            beside.m_Path = path;
            beside.m_ProgressPath = i / 8f;
            beside.m_DistanceFromPoint = right ? 0.6f : -0.6f;
        }
    }

    /// <summary>A small figure whose animator has four moves; the character component picks one every second or two.</summary>
    private static void BuildFigure()
    {
        var figure = new GameObject("Figure");
        figure.Transform.Position = new Vector3(4.4f, 0f, 10f);
        // The clips move this inner object, so their positions are relative to the figure: a jump
        // starts from local zero wherever the figure stands. The names Body and Arm are part of
        // the clips' key paths and must change with them.
        var body = new GameObject("Body", figure.Transform);
        Shape("Torso", body.Transform, Mesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 1.2f, 0.9f), s_Figure);
        Shape("Head", body.Transform, Mesh.Sphere, new Vector3(0f, 1.9f, 0f), new Vector3(0.8f, 0.8f, 0.8f), s_Skin);
        var arm = new GameObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.55f, 1.35f, 0f);
        // Hangs the mesh half its 0.9 length below the Arm object, which puts the pivot at the
        // shoulder; a turn of Arm then swings the whole limb instead of spinning it about its
        // middle.
        Shape("ArmMesh", arm.Transform, Mesh.Box, new Vector3(0f, -0.45f, 0f), new Vector3(0.22f, 0.9f, 0.22f), s_Skin);

        // One name serves as trigger, state and entry in the character's list. A new move
        // therefore needs its own AddState call below as well as a place in this array.
        string[] moves = { "Wave", "Jump", "Spin", "Bow" };
        var controller = new AnimatorController("Figure");
        foreach (string m in moves)
        {
            controller.AddTrigger(m);
        }

        // Holds the rest pose for the three tracks that the moves animate. Every move ends in this
        // pose too, so the return to Idle has nothing to correct.
        controller.AddState("Idle", new AnimatorClip("Idle", 1f, loop: true)
            .Key("Body", AnimatorProperty.LocalPosition, 0f, Vector3.Zero)
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0f, Vector3.Zero)
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 0f, Vector3.Zero));
        controller.AddState("Wave", new AnimatorClip("Wave", 1f)
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 0f, Vector3.Zero)
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 0.25f, new Vector3(0f, 0f, 150f))
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 0.5f, new Vector3(0f, 0f, 110f))
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 0.75f, new Vector3(0f, 0f, 150f))
            .Key("Body/Arm", AnimatorProperty.LocalEulerAngles, 1f, Vector3.Zero));
        controller.AddState("Jump", new AnimatorClip("Jump", 0.7f)
            .Key("Body", AnimatorProperty.LocalPosition, 0f, Vector3.Zero)
            .Key("Body", AnimatorProperty.LocalPosition, 0.35f, new Vector3(0f, 1.2f, 0f))
            .Key("Body", AnimatorProperty.LocalPosition, 0.7f, Vector3.Zero));
        // Ends at 360 rather than 0: both look the same, but a last key of 0 would turn the body
        // back from 180 instead of completing the circle.
        controller.AddState("Spin", new AnimatorClip("Spin", 0.8f)
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0f, Vector3.Zero)
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0.4f, new Vector3(0f, 180f, 0f))
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0.8f, new Vector3(0f, 360f, 0f)));
        // The negative angle tips the head towards lower z, the camera's side, so the bow faces
        // the viewer. It goes down in 0.4 seconds and comes up in 0.6.
        controller.AddState("Bow", new AnimatorClip("Bow", 1f)
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0f, Vector3.Zero)
            .Key("Body", AnimatorProperty.LocalEulerAngles, 0.4f, new Vector3(-35f, 0f, 0f))
            .Key("Body", AnimatorProperty.LocalEulerAngles, 1f, Vector3.Zero));
        controller.EntryState = "Idle";
        foreach (string m in moves)
        {
            // The null source leaves the move free of any one named state, and its trigger starts
            // it. The second transition is the way back; without it the figure would stay in the
            // move's state.
            controller.AddTransition(null, m).If(m);
            controller.AddTransition(m, "Idle").AfterExitTime(1f);
        }

        Animator animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        CharacterAnimator character = figure.AddComponent<CharacterAnimator>();
        character.m_Animator = animator;
        character.m_AnimDelay = 2.5f;
        // A copy, so the component's list can change without touching the array used to build the
        // controller.
        character.m_AvailableAnims = new List<string>(moves);
    }

    /// <summary>The title bar (presses on it never reach the touch source), captions, the joystick and the frame time.</summary>
    private static void BuildCanvas(Demo_Player_VisualJoystick pad)
    {
        var root = new GameObject("DemoCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = Canvas.DefaultReferenceResolution;

        var bar = new GameObject("TitleBar", root.Transform);
        RectTransform barRect = bar.AddComponent<RectTransform>();
        // Both anchors lie on the top edge, from left to right. With the pivot at the top and a
        // SizeDelta of (0, 210), the bar spans the full width and hangs 210 units down at any
        // screen width.
        barRect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, 210f);
        Image barImage = bar.AddComponent<Image>();
        barImage.Color = s_Ink;
        barImage.CornerRadius = 0f;

        Caption("Title", bar.Transform, "FRAMEWORK DEMO", 70f, Color.White, new Vector2(0f, -30f), new Vector2(1000f, 90f), bold: true);
        Caption("Subtitle", bar.Transform, "Touch the table. Touches on this bar are ignored.", 36f, Color.FromBytes(255, 255, 255, 200),
            new Vector2(0f, -130f), new Vector2(1040f, 50f), bold: false);

        // The instructions leave after a few seconds, uncovering the far end of the table.
        var hint = new GameObject("Hint", root.Transform);
        hint.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 170f));
        Image hintPanel = hint.AddComponent<Image>();
        hintPanel.Color = Color.FromBytes(22, 30, 52, 170);
        hintPanel.Shape = ImageShape.RoundedRectangle;
        hintPanel.CornerRadius = 40f;
        // The panel lies over the table, so it must let presses through; as a raycast target it
        // would take those meant for the touch controllers until it disappears.
        hintPanel.RaycastTarget = false;
        var hintLine = new GameObject("HintText", hint.Transform);
        hintLine.AddComponent<RectTransform>().Stretch(20f, 10f, 20f, 10f);
        Label hintText = hintLine.AddComponent<Label>();
        hintText.Text = "Red disc: tap.  Yellow block: drag.  Blue paddle: swipe.\nThe joystick moves the ball and ring on the dark pad,\nand the glass box hides the block.";
        hintText.FontSize = 36f;
        hintText.Color = Color.White;
        hintText.RaycastTarget = false;
        // Sits on the panel, so the text, being its child, goes with it after 8 seconds.
        hint.AddComponent<SelfDestroy>().m_Delay = 8f;

        var joystick = new GameObject("Joystick", root.Transform);
        joystick.AddComponent<RectTransform>().Stretch();
        VisualJoystick stick = joystick.AddComponent<VisualJoystick>();
        Image ring = SceneKit.Disc(joystick.Transform, "Container", new Vector2(300f, -700f), 260f, Color.FromBytes(255, 255, 255, 70));
        ring.OutlineWidth = 5f;
        ring.OutlineColor = Color.FromBytes(255, 255, 255, 150);
        RectTransform containerRect = ring.RectTransform!;
        // The dot is a child of the ring, so its zero offset is the ring's centre and it follows
        // when the ring moves. The joystick component receives both rectangles below.
        RectTransform dotRect = SceneKit.Disc(ring.Transform, "Dot", Vector2.Zero, 110f, Color.FromBytes(255, 255, 255, 210)).RectTransform!;
        stick.m_Amplitude = 110f;
        stick.m_DeadZone = 20f;
        stick.m_ContainerTr = containerRect;
        stick.m_DotTr = dotRect;
        // Completes the pad made earlier by BuildJoystickPad, which had no joystick until now.
        pad.m_Joystick = stick;

        new GameObject("FPS").AddComponent<FPSDisplayer>();
    }

    /// <summary>
    /// Places a line of text relative to the parent's top centre, so a negative y in at moves it
    /// down. The label is not a raycast target, which leaves presses to whatever lies behind it.
    /// </summary>
    private static void Caption(string name, Transform parent, string text, float size, Color color, Vector2 at, Vector2 box, bool bold)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), at, box);
        Label label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.RaycastTarget = false;
    }

    private static GameObject Box(string name, Transform? parent, Vector3 at, Vector3 size, Color color) =>
        Shape(name, parent, Mesh.Box, at, size, color);

    /// <summary>
    /// Makes a drawn object without a collider; callers add one where it is needed. The position is
    /// in world space without a parent and local with one, while size is always the local scale, so
    /// anything parented to the result is scaled as well. Each call creates its own material under
    /// the object's name, so recolouring one shape leaves others of the same colour unchanged.
    /// </summary>
    private static GameObject Shape(string name, Transform? parent, Mesh mesh, Vector3 at, Vector3 size, Color color)
    {
        var o = new GameObject(name, parent);
        if (parent is null)
        {
            o.Transform.Position = at;
        }
        else
        {
            o.Transform.LocalPosition = at;
        }

        o.Transform.LocalScale = size;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        return o;
    }
}
