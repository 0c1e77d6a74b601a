/*
 * Builds the finish of the road in code: a trigger volume, an arch, a results board, a solid
 * barrier and two groups of cheering figures. Build runs one private method for each; these create
 * unparented root objects and add only the root to a shared list, so children follow when a root
 * is moved. The list goes back with the board and trigger components, and GameSceneLevel hands it
 * to the game manager as its end pieces. Two animator controllers are made on first use and kept
 * in static fields, so the stars share one and the fans the other.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The end of the road, laid out as if the random stretch were half a piece short (the level adds 30 for
/// every piece and a half): the end trigger under the finish arch, the results board beyond it, the
/// barrier where the road ends and a cheering crowd on both sides.
/// </summary>
public static class GameSceneEndZone
{
    /// <summary>Scenery with this tag is not drawn while it stands between the truck and the camera.</summary>
    public const string GiveWayTag = "GiveWay";

    /// <summary>
    /// Centre of the trigger volume. With TriggerSize it spans x -6 to 6, y 0 to 6 and z 14 to 16.
    /// Arch reads the Z as well, so moving the trigger along the road takes the arch with it.
    /// </summary>
    public static readonly Vector3 TriggerPosition = new(0f, 3f, 15f);
    public static readonly Vector3 TriggerSize = new(12f, 6f, 2f);
    /// <summary>
    /// World centre of the canvas. Board takes the Z for the stand and the Y for the steel back,
    /// but the legs have a fixed height of 4.4. The back's lower edge is at 8.5 - 4.7 = 3.8, just
    /// below the leg tops, so a higher Y needs longer legs.
    /// </summary>
    public static readonly Vector3 BoardPosition = new(0f, 8.5f, 45f);
    public const float FillDuration = 1.2f;
    public const float StarDelay = 0.35f;

    private static readonly Color s_Panel = Color.FromBytes(22, 30, 52, 235);
    private static readonly Color s_Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color s_GoldDeep = Color.FromBytes(245, 140, 20);
    private static readonly Color s_GoldEdge = Color.FromBytes(176, 86, 8);
    private static readonly Color s_Empty = Color.FromBytes(255, 255, 255, 40);
    /// <summary>
    /// Indexed by the loop counter in Board, so it needs an entry for each star made there.
    /// </summary>
    private static readonly string[] s_StarNames = { "Left", "Middle", "Right" };
    private static AnimatorController? s_StarPop;
    private static AnimatorController? s_Cheer;

    /// <summary>
    /// The call order sets the order of the pieces in the list: trigger, arch, board, barrier,
    /// crowd. The returned record holds this same list instance, not a copy.
    /// </summary>
    public static GameSceneEndZoneParts Build(Scene scene)
    {
        var look = new EndZoneLook();
        var ends = new List<GameObject>();
        EndTrigger trigger = Trigger(ends);
        Arch(ends, look);
        EndZoneBehvior board = Board(ends, look);
        Barrier(ends, look);
        Crowd(ends, look);
        return new GameSceneEndZoneParts(board, trigger, ends);
    }

    private static EndTrigger Trigger(List<GameObject> ends)
    {
        var go = new GameObject("End Trigger");
        go.Transform.Position = TriggerPosition;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = TriggerSize;
        // As a trigger the box lets the truck drive through; the solid collider that ends the road
        // is the one in Barrier.
        box.IsTrigger = true;
        ends.Add(go);
        return go.AddComponent<EndTrigger>();
    }

    /// <summary>The finish arch: drawn only, its beam far above any load and out of the way of the chasing camera.</summary>
    private static void Arch(List<GameObject> ends, EndZoneLook look)
    {
        var go = new GameObject("Finish Arch");
        go.Transform.Position = new Vector3(0f, 0f, TriggerPosition.Z);
        Transform t = go.Transform;
        // The posts stand at 7 either side, outside the trigger's half width of 6. Centred at 5.8
        // and 12 tall, they reach from 0.2 below the ground line up to 11.8, inside the beam,
        // which covers y 10.8 to 12.4.
        SceneKit.Shape(t, "Post", new Vector3(-7f, 5.8f, 0f), new Vector3(0.8f, 12f, 0.8f), look.Red, Mesh.Cylinder);
        SceneKit.Shape(t, "Post", new Vector3(7f, 5.8f, 0f), new Vector3(0.8f, 12f, 0.8f), look.Red, Mesh.Cylinder);
        // The tag, the renderer and the collider sit on this one object, so whatever finds the
        // collider also has the tag to test and the mesh to hide. The posts are not tagged.
        var beam = new GameObject("Beam", t) { Tag = GiveWayTag };
        beam.Transform.LocalPosition = new Vector3(0f, 11.6f, 0f);
        beam.Transform.LocalScale = new Vector3(15f, 1.6f, 0.6f);
        MeshRenderer r = beam.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = look.Banner;
        // A trigger only, so the clearance volume can find the beam; it never touches anything.
        BoxCollider box = beam.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        ends.Add(go);
    }

    /// <summary>The results board: a world-space panel 14 by 9 facing the arriving truck.</summary>
    private static EndZoneBehvior Board(List<GameObject> ends, EndZoneLook look)
    {
        // The stand is the only root of the board: legs, back and canvas are its children, so
        // adding it alone to the list moves them together.
        var stand = new GameObject("Results Board");
        stand.Transform.Position = new Vector3(0f, 0f, BoardPosition.Z);
        SceneKit.Shape(stand.Transform, "Leg", new Vector3(-6.2f, 2.2f, 0.3f), new Vector3(0.5f, 4.4f, 0.5f), look.Steel);
        SceneKit.Shape(stand.Transform, "Leg", new Vector3(6.2f, 2.2f, 0.3f), new Vector3(0.5f, 4.4f, 0.5f), look.Steel);
        SceneKit.Shape(stand.Transform, "Back", new Vector3(0f, BoardPosition.Y, 0.25f), new Vector3(14.4f, 9.4f, 0.3f), look.Steel);

        var go = new GameObject("Board Canvas", stand.Transform);
        // This is a world position, which gives a local offset of (0, 8.5, 0) under the stand. The
        // front of the steel back lies 0.25 - 0.15 = 0.1 behind it, so the back does not cover the
        // panel.
        go.Transform.Position = BoardPosition;
        // Layout below is in canvas units, 100 to a world unit: 1400 by 900 becomes 14 by 9. A
        // change of scale or size must keep the panel inside the 14.4 by 9.4 back.
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(1400f, 900f);
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        Image panel = Panel(go.Transform, "Panel", s_Panel);
        panel.RectTransform!.Stretch();
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 60f;
        panel.OutlineWidth = 10f;
        panel.OutlineColor = s_Gold;

        Label title = GameSceneUi.Text("Title", go.Transform, "DELIVERED", 90f, s_Gold);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1200f, 120f));

        EndZoneBehvior board = go.AddComponent<EndZoneBehvior>();
        // The won and lost counts share one spot and both start empty. They would print over each
        // other if both held text, so they can be read only while one of them is blank.
        board.m_ObjectCountText = GameSceneUi.Text("Count Won", go.Transform, "", 150f, Color.FromBytes(120, 230, 120));
        Centre(board.m_ObjectCountText.RectTransform!, 0.27f, new Vector2(600f, 200f));
        board.m_ObjectCountTextLose = GameSceneUi.Text("Count Lost", go.Transform, "", 150f, Color.FromBytes(255, 110, 96));
        Centre(board.m_ObjectCountTextLose.RectTransform!, 0.27f, new Vector2(600f, 200f));
        board.m_PercentageText = GameSceneUi.Text("Percentage", go.Transform, "0%", 190f, Color.White);
        Centre(board.m_PercentageText.RectTransform!, 0.68f, new Vector2(700f, 240f));

        // Both lists are filled in the same pass, so index i means the same star in m_Stars and
        // m_StarsAnimators, from left to right.
        for (int i = 0; i < 3; i++)
        {
            (Image fill, Animator pop) = Star(go.Transform, i);
            board.m_Stars.Add(fill);
            board.m_StarsAnimators.Add(pop);
        }

        // Three stars at 27.5 each come to 82.5, not 100.
        board.m_PercentNeededPerStar = 27.5f;
        board.m_FillDuration = FillDuration;
        board.m_StarDelay = StarDelay;
        board.m_StarActiveCol = s_Gold;
        board.m_StarUnactiveCol = s_Empty;
        ends.Add(stand);
        return board;
    }

    /// <summary>A star: an empty outline behind, the gold fill on top (drawn only as far as it is filled), and its pop on "Full".</summary>
    private static (Image Fill, Animator Pop) Star(Transform board, int index)
    {
        var go = new GameObject(s_StarNames[index], board);
        float size = index == 1 ? 250f : 200f;
        RectTransform rt = go.AddComponent<RectTransform>();
        // Index 0, 1, 2 gives x offsets -300, 0, 300 from the board's bottom centre. The middle
        // star is larger and sits 30 higher; between its edge at 125 and a side star's edge at 200
        // there is a gap of 75.
        rt.Place(new Vector2(0.5f, 0f), new Vector2((index - 1) * 300f, index == 1 ? 190f : 160f), new Vector2(size, size));
        // The pop scales this object, so a centred pivot lets the star swell evenly instead of
        // away from one edge.
        rt.Pivot = new Vector2(0.5f, 0.5f);

        Image empty = Panel(go.Transform, "Empty", s_Empty);
        empty.RectTransform!.Stretch();
        empty.Shape = ImageShape.Star;
        empty.OutlineWidth = 6f;
        empty.OutlineColor = Color.FromBytes(255, 255, 255, 90);

        Image fill = Panel(go.Transform, "Fill", s_Gold);
        fill.RectTransform!.Stretch();
        fill.Shape = ImageShape.Star;
        fill.BottomColor = s_GoldDeep;
        fill.OutlineWidth = 6f;
        fill.OutlineColor = s_GoldEdge;
        fill.FillMethod = FillMethod.Vertical;
        // Starts empty, so only the faint outline behind shows until the fill amount is raised.
        fill.FillAmount = 0f;

        // The animator is on the star's own object, which the clips address with the path "", so
        // the outline and the fill, both children, scale together.
        Animator pop = go.AddComponent<Animator>();
        pop.Controller = StarPop();
        return (fill, pop);
    }

    /// <summary>
    /// Returns the shared controller, building it on the first call only. The field is set after
    /// the last transition is added, and later scene builds get the same instance, so a change made
    /// to it through one star reaches the others.
    /// </summary>
    private static AnimatorController StarPop()
    {
        if (s_StarPop is not null)
        {
            return s_StarPop;
        }

        var idle = new AnimatorClip("Idle", 0.1f);
        idle.Key("", AnimatorProperty.LocalScale, 0f, Vector3.One);
        // Swells from 1 to 1.35 at 0.12 and is back to 1 at 0.3, the clip's full length, so the
        // return to Idle, which also holds scale 1, shows no jump.
        var pop = new AnimatorClip("Pop", 0.3f);
        pop.Key("", AnimatorProperty.LocalScale, 0f, Vector3.One);
        pop.Key("", AnimatorProperty.LocalScale, 0.12f, new Vector3(1.35f, 1.35f, 1f));
        pop.Key("", AnimatorProperty.LocalScale, 0.3f, Vector3.One);
        var controller = new AnimatorController("StarPop");
        controller.AddTrigger("Full");
        controller.AddState("Idle", idle);
        controller.AddState("Pop", pop);
        controller.EntryState = "Idle";
        controller.AddTransition(null, "Pop").If("Full");
        controller.AddTransition("Pop", "Idle").AfterExitTime(1f);
        s_StarPop = controller;
        return controller;
    }

    /// <summary>The barrier where the road ends: it stops a truck that was not braked in time.</summary>
    private static void Barrier(List<GameObject> ends, EndZoneLook look)
    {
        var go = new GameObject("Barrier");
        // Half of the height 3 is 1.5, so the box stands on y 0, and its near face is at z 82.5.
        // Unlike the trigger and the beam, this collider is solid. The drawn wall repeats its
        // size, so the two must be changed together.
        go.Transform.Position = new Vector3(0f, 1.5f, 83f);
        go.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        SceneKit.Shape(go.Transform, "Wall", Vector3.Zero, new Vector3(12f, 3f, 1f), look.Red);
        for (int i = 0; i < 6; i++)
        {
            // Stripes at x -5, -3, -1, 1, 3 and 5. The wall's near face is at local z -0.5 and
            // each stripe covers -0.54 to -0.50, so it lies on the face and is not buried in it.
            SceneKit.Shape(go.Transform, "Chevron", new Vector3(-5f + i * 2f, 0f, -0.52f), new Vector3(0.9f, 2.6f, 0.04f), look.White);
        }

        ends.Add(go);
    }

    /// <summary>Two groups of fans on the verges by the board, each cheering at its own random moments.</summary>
    private static void Crowd(List<GameObject> ends, EndZoneLook look)
    {
        var crowd = new GameObject("Crowd");
        Material[] shirts = { look.Red, look.Blue, look.Green, look.Yellow, look.White };
        // Runs on across rows and sides, giving each fan its own number for its name, shirt and
        // delay. With five shirts and five fans to a row, n % 5 equals k, so fans with the same k
        // wear the same colour.
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int row = 0; row < 2; row++)
            {
                for (int k = 0; k < 5; k++)
                {
                    // The second row stands 1.6 further out and 1.2 further along, and odd places
                    // step out by 0.4, which breaks up the lines. For side -1, row 1, k 3: x = -(8
                    // + 1.6 + 0.4) = -10 and z = 20 + 10.2 + 1.2 = 31.4.
                    float x = side * (8f + row * 1.6f + (k % 2) * 0.4f);
                    float z = 20f + k * 3.4f + row * 1.2f;
                    Fan(crowd.Transform, new Vector3(x, GameSceneRoad.ShoulderTop, z), shirts[n % shirts.Length], look, n);
                    n++;
                }
            }
        }

        ends.Add(crowd);
    }

    private static void Fan(Transform crowd, Vector3 at, Material shirt, EndZoneLook look, int n)
    {
        var fan = new GameObject("Fan " + (n + 1), crowd);
        fan.Transform.LocalPosition = at;
        // Everyone faces the road.
        fan.Transform.LocalEulerAngles = new Vector3(0f, at.X > 0f ? -90f : 90f, 0f);
        // The clips move this inner object, so a jump changes its local height while the fan's own
        // place and turn stay as set above. The clips find it by the paths "Body", "Body/Arm L"
        // and "Body/Arm R"; renaming one of these objects would cut it off from its keys.
        var body = new GameObject("Body", fan.Transform);
        SceneKit.Shape(body.Transform, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.3f), look.Denim);
        SceneKit.Shape(body.Transform, "Torso", new Vector3(0f, 1.25f, 0f), new Vector3(0.55f, 0.75f, 0.35f), shirt);
        SceneKit.Shape(body.Transform, "Head", new Vector3(0f, 1.85f, 0f), new Vector3(0.4f, 0.4f, 0.4f), look.Skin, Mesh.Sphere);
        Arm(body.Transform, "Arm L", -0.36f, shirt);
        Arm(body.Transform, "Arm R", 0.36f, shirt);

        Animator anim = fan.AddComponent<Animator>();
        anim.Controller = CheerController();
        CharacterAnimator cheer = fan.AddComponent<CharacterAnimator>();
        cheer.m_Animator = anim;
        // These are the trigger names declared in CheerController; keep the two sets in step.
        cheer.m_AvailableAnims = new List<string> { "Jump", "Wave", "Cheer" };
        // Neighbours get different delays: n % 4 of 0, 1, 2, 3 gives 1.6, 1.95, 2.3 and 2.65, then
        // it repeats.
        cheer.m_AnimDelay = 1.6f + (n % 4) * 0.35f;
    }

    /// <summary>
    /// The named object sits at the shoulder and the sleeve hangs from it, covering local y 0 to
    /// -0.6. Turning the object therefore swings the arm about the shoulder and not about its
    /// middle.
    /// </summary>
    private static void Arm(Transform body, string name, float x, Material shirt)
    {
        var shoulder = new GameObject(name, body);
        shoulder.Transform.LocalPosition = new Vector3(x, 1.55f, 0f);
        SceneKit.Shape(shoulder.Transform, "Sleeve", new Vector3(0f, -0.3f, 0f), new Vector3(0.16f, 0.6f, 0.16f), shirt);
    }

    /// <summary>Idle, then a jump, a wave of one arm or both arms up, each back to idle when done.</summary>
    private static AnimatorController CheerController()
    {
        if (s_Cheer is not null)
        {
            return s_Cheer;
        }

        var down = Vector3.Zero;
        // A turn of 170 about z brings a hanging arm almost straight up, leaning slightly outward
        // on the right. The left arm takes the negated angle to mirror it.
        var up = new Vector3(0f, 0f, 170f);
        // Idle keys every part that the other clips move, so returning to it puts the body and
        // both arms back to rest.
        var idle = new AnimatorClip("Idle", 0.1f);
        idle.Key("Body", AnimatorProperty.LocalPosition, 0f, Vector3.Zero);
        idle.Key("Body/Arm L", AnimatorProperty.LocalEulerAngles, 0f, down);
        idle.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0f, down);
        // The arms have a single key and stay up for the whole jump, while the body rises to 0.6
        // at the halfway point and lands at the end.
        var jump = new AnimatorClip("Jump", 0.5f);
        jump.Key("Body", AnimatorProperty.LocalPosition, 0f, Vector3.Zero);
        jump.Key("Body", AnimatorProperty.LocalPosition, 0.25f, new Vector3(0f, 0.6f, 0f));
        jump.Key("Body", AnimatorProperty.LocalPosition, 0.5f, Vector3.Zero);
        jump.Key("Body/Arm L", AnimatorProperty.LocalEulerAngles, 0f, -up);
        jump.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0f, up);
        // Two swings between 150 and 110, ending on the starting angle. Only the right arm is
        // keyed.
        var wave = new AnimatorClip("Wave", 1f);
        wave.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0f, new Vector3(0f, 0f, 150f));
        wave.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0.25f, new Vector3(0f, 0f, 110f));
        wave.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0.5f, new Vector3(0f, 0f, 150f));
        wave.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0.75f, new Vector3(0f, 0f, 110f));
        wave.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 1f, new Vector3(0f, 0f, 150f));
        var cheer = new AnimatorClip("Cheer", 0.8f);
        cheer.Key("Body/Arm L", AnimatorProperty.LocalEulerAngles, 0f, -up);
        cheer.Key("Body/Arm R", AnimatorProperty.LocalEulerAngles, 0f, up);
        cheer.Key("Body", AnimatorProperty.LocalPosition, 0f, Vector3.Zero);
        cheer.Key("Body", AnimatorProperty.LocalPosition, 0.4f, new Vector3(0f, 0.2f, 0f));
        cheer.Key("Body", AnimatorProperty.LocalPosition, 0.8f, Vector3.Zero);

        var controller = new AnimatorController("Fan");
        controller.AddTrigger("Jump");
        controller.AddTrigger("Wave");
        controller.AddTrigger("Cheer");
        controller.AddState("Idle", idle);
        controller.AddState("Jump", jump);
        controller.AddState("Wave", wave);
        controller.AddState("Cheer", cheer);
        controller.EntryState = "Idle";
        controller.AddTransition(null, "Jump").If("Jump");
        controller.AddTransition(null, "Wave").If("Wave");
        controller.AddTransition(null, "Cheer").If("Cheer");
        controller.AddTransition("Jump", "Idle").AfterExitTime(1f);
        controller.AddTransition("Wave", "Idle").AfterExitTime(1f);
        controller.AddTransition("Cheer", "Idle").AfterExitTime(1f);
        s_Cheer = controller;
        return controller;
    }

    /// <summary>Centred at <paramref name="across"/> of the board's width, a little above its middle.</summary>
    private static void Centre(RectTransform rect, float across, Vector2 size)
    {
        // The anchor is a fraction of the parent's size: 0.27 of the 1400 wide canvas is 378 from
        // its left edge. With the pivot centred, the 40 is the height of the label's middle above
        // the board's middle.
        rect.Place(new Vector2(across, 0.5f), new Vector2(0f, 40f), size);
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// The RectTransform is added before the image because callers go straight on to place or
    /// stretch it through image.RectTransform. Raycasts are off, so these decorative images take no
    /// presses.
    /// </summary>
    private static Image Panel(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        Image image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
