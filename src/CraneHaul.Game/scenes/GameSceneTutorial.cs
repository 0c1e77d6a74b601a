using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The first level's hints: nine panels inside the in-game view (so they fade out with it), each a short
/// bold card with a hand or arrows at the control it speaks of; none of them takes a press. Positions are
/// canvas units from the screen's centre (1080 x 1920).
/// </summary>
public static class GameSceneTutorial
{
    /// <summary>The joystick's rest place, where the crane hints point.</summary>
    public static readonly Vector2 Stick = GameSceneCrane.JoystickRest;

    /// <summary>The GRAB/DROP button's centre, bottom right beside the joystick.</summary>
    public static readonly Vector2 Grab = new(360f, -680f);

    /// <summary>Over the first spawn place: the magnet arrives above the block.</summary>
    public static readonly Vector3 MagnetVolumeCentre = new(-10.593f, 8f, -10.093f);
    public static readonly Vector3 MagnetVolumeSize = new(4f, 10f, 3f);

    /// <summary>Where the crane base runs beside the bed, reaching past both of its ends (z -7.5..4.5).</summary>
    public static readonly Vector3 CraneVolumeCentre = new(4f, 15f, -1.5f);
    public static readonly Vector3 CraneVolumeSize = new(3f, 14f, 12f);

    /// <summary>Across the road's start (z 9..11), before the first bump.</summary>
    public static readonly Vector3 TruckVolumeCentre = new(0f, 3f, 10f);
    public static readonly Vector3 TruckVolumeSize = new(8f, 6f, 2f);

    private static readonly Vector2 s_StickCard = new(-370f, -640f);
    private static readonly Vector2 s_StickCardSize = new(300f, 330f);
    private static readonly Vector2 s_GrabCard = new(362f, -330f);
    private static readonly Vector2 s_GrabCardSize = new(320f, 210f);
    private static readonly Vector2 s_TopCard = new(0f, 650f);
    private static readonly Vector2 s_TopCardSize = new(860f, 170f);
    private static readonly Vector2 s_DriveCard = new(0f, -840f);
    private static readonly Vector2 s_DriveCardSize = new(900f, 190f);

    private static readonly Color s_Card = Color.FromBytes(22, 30, 52, 225);
    private static readonly Color s_Edge = Color.FromBytes(255, 196, 40, 230);
    private static readonly Color s_Ink = Color.FromBytes(28, 36, 58);
    private static readonly Color s_Pointer = Color.FromBytes(255, 255, 255, 245);
    private const string c_Key = "<color=#FFC428>";

    /// <summary>Room kept clear at a card's left for the hand or arrow it carries.</summary>
    private const float c_IconRoom = 150f;

    private static AnimatorController? s_Nudge;

    /// <summary>The tutorial view on its own object inside <paramref name="progressionRoot"/>, with its nine hints.</summary>
    public static TutoView Build(Transform progressionRoot)
    {
        var go = new GameObject("TutoView", progressionRoot);
        go.AddComponent<RectTransform>().Stretch();
        TutoView view = go.AddComponent<TutoView>();
        Transform root = go.Transform;

        CanvasGroup hint = Hint(root, 1, "Drag the joystick sideways to move the crane " + Keys("Left, Right"), s_StickCard, s_StickCardSize);
        Pointer(hint, ImageShape.ArrowLeft, Stick + new Vector2(-95f, 235f));
        Pointer(hint, ImageShape.ArrowRight, Stick + new Vector2(95f, 235f));
        Hand(hint, Stick + new Vector2(30f, -95f));
        view.m_Steps.Add(hint);

        hint = Hint(root, 2, "Pull the joystick down onto the block " + Keys("Down"), s_StickCard, s_StickCardSize);
        Pointer(hint, ImageShape.ArrowDown, Stick + new Vector2(0f, 235f));
        Hand(hint, Stick + new Vector2(30f, -95f));
        view.m_Steps.Add(hint);

        hint = Hint(root, 3, "Click GRAB to pick the block up " + Keys("Space"), s_GrabCard, s_GrabCardSize);
        Pointer(hint, ImageShape.ArrowDown, Grab + new Vector2(0f, 150f));
        Hand(hint, Grab + new Vector2(40f, -160f));
        view.m_Steps.Add(hint);

        hint = Hint(root, 4, "Lift it and carry it to the truck " + Keys("Up, Right"), s_StickCard, s_StickCardSize);
        Pointer(hint, ImageShape.ArrowUp, Stick + new Vector2(-60f, 235f));
        Pointer(hint, ImageShape.ArrowRight, Stick + new Vector2(60f, 235f));
        Hand(hint, Stick + new Vector2(30f, -95f));
        view.m_Steps.Add(hint);

        hint = Hint(root, 5, "Lower it onto the bed, then click DROP " + Keys("Down, Space"), s_StickCard, s_StickCardSize);
        Pointer(hint, ImageShape.ArrowDown, Stick + new Vector2(0f, 235f));
        Pointer(hint, ImageShape.ArrowDown, Grab + new Vector2(0f, 150f));
        Hand(hint, Grab + new Vector2(40f, -160f));
        view.m_Steps.Add(hint);

        hint = Hint(root, 6, "A block counts once it rests on the truck", s_TopCard, s_TopCardSize);
        Pointer(hint, ImageShape.ArrowUp, s_TopCard + new Vector2(0f, 130f), 70f);
        view.m_Steps.Add(hint);

        // The drive hints carry their hand or arrow inside the card, clear of the hold-to-drive banner above it.
        Vector2 icon = s_DriveCard + new Vector2(-s_DriveCardSize.X * 0.5f + 100f, 0f);
        hint = Hint(root, 7, "Hold the mouse button down to drive " + Keys("hold Space"), s_DriveCard, s_DriveCardSize, c_IconRoom);
        Hand(hint, icon);
        view.m_Steps.Add(hint);

        // Letting go: the finger with an arrow lifting off it.
        hint = Hint(root, 8, "Let go to brake before the bumps", s_DriveCard, s_DriveCardSize, c_IconRoom);
        Hand(hint, icon + new Vector2(-15f, -10f));
        Pointer(hint, ImageShape.ArrowUp, icon + new Vector2(50f, 45f), 56f);
        view.m_Steps.Add(hint);

        // Up at the load: it reads the same while driving and once parked at the end.
        hint = Hint(root, 9, "Easy does it: every block still on board counts", s_DriveCard, s_DriveCardSize, c_IconRoom);
        Pointer(hint, ImageShape.ArrowUp, icon);
        view.m_Steps.Add(hint);
        return view;
    }

    /// <summary>
    /// The volumes for the hints no code asks for: the magnet over the block (2), the crane beside the bed
    /// (5) and the truck at the road's start (8). They sit on the trigger-only layer, outside the magnet's
    /// search.
    /// </summary>
    public static void BuildTriggers()
    {
        var root = new GameObject("Tutorial Triggers");
        Volume(root.Transform, "Magnet Trigger", Triggertarget.Magnet, 2, MagnetVolumeCentre, MagnetVolumeSize);
        Volume(root.Transform, "Crane Trigger", Triggertarget.Crane, 5, CraneVolumeCentre, CraneVolumeSize);
        Volume(root.Transform, "Truck Trigger", Triggertarget.Truck, 8, TruckVolumeCentre, TruckVolumeSize);
    }

    private static void Volume(Transform parent, string name, Triggertarget target, int step, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Rig };
        go.Transform.Position = centre;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        TriggerTuto trigger = go.AddComponent<TriggerTuto>();
        trigger.m_TargetTriggerSelf = target;
        trigger.m_StepToActivate = step;
    }

    private static string Keys(string keys) => c_Key + "(" + keys + ")</color>";

    /// <summary>A hidden, fully transparent hint: a full-screen group that lets every press through, and its card.</summary>
    private static CanvasGroup Hint(Transform parent, int step, string text, Vector2 centre, Vector2 size, float iconRoom = 0f)
    {
        var go = new GameObject("Hint " + step, parent);
        go.AddComponent<RectTransform>().Stretch();
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var cardObject = new GameObject("Card", go.Transform);
        cardObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), centre, size);
        Image card = cardObject.AddComponent<Image>();
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 40f;
        card.Color = s_Card;
        card.OutlineWidth = 5f;
        card.OutlineColor = s_Edge;
        card.RaycastTarget = false;

        var textObject = new GameObject("Text", cardObject.Transform);
        textObject.AddComponent<RectTransform>().Stretch(28f + iconRoom, 18f, 28f, 18f);
        Label label = textObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 42f;
        label.Bold = true;
        label.WordWrap = true;
        // A font a little wider than expected shrinks the line rather than spilling out of its card.
        label.ShrinkToFit = true;
        label.Color = Color.White;
        label.ShadowColor = Color.FromBytes(0, 0, 0, 120);
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;

        go.SetActive(false);
        return group;
    }

    private static void Pointer(CanvasGroup hint, ImageShape shape, Vector2 centre, float size = 90f) =>
        Shape(hint, shape.ToString(), shape, centre, new Vector2(size, size));

    private static void Hand(CanvasGroup hint, Vector2 centre) =>
        Shape(hint, "Hand", ImageShape.Hand, centre, new Vector2(120f, 140f));

    private static void Shape(CanvasGroup hint, string name, ImageShape shape, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, hint.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), centre, size);
        Image image = go.AddComponent<Image>();
        image.Shape = shape;
        image.Color = s_Pointer;
        image.OutlineWidth = 5f;
        image.OutlineColor = s_Ink;
        image.RaycastTarget = false;
        go.AddComponent<Animator>().Controller = NudgeController();
    }

    /// <summary>A gentle swell of the hands and arrows, so the eye finds them.</summary>
    private static AnimatorController NudgeController() => s_Nudge ??= SceneKit.Pulse("HintNudge", 1f, 1.15f);
}
