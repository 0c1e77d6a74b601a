/*
 * Builds the whole screen interface in code. Build creates the canvas root, then each view builder
 * hangs a full-screen object under it, gives it a CanvasGroup and a view component through
 * AddView, and wires that view's label or button handler. FullScreen, Panel, Text and MakeButton
 * create the objects, and their callers then place and restyle them, so settings made after such a
 * call win over the helper's. Children are added back to front, because later siblings draw over
 * earlier ones. Nothing here hides a view or sets its alpha; which one shows is decided elsewhere.
 * The one piece of mutable shared state is the cached pulse controller.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The screen-space canvas with the four phase views and their binding: the main menu with the level and
/// PLAY, the in-game top bar with the objects-left counter, and the won and lost screens with their buttons.
/// </summary>
public static class GameSceneUi
{
    private static readonly Color s_Ink = Color.FromBytes(28, 36, 58);
    /// <summary>
    /// Shared by the level card, the counter bar and both result cards, so a change here shows on
    /// all of them.
    /// </summary>
    private static readonly Color s_Panel = Color.FromBytes(22, 30, 52, 215);
    /// <summary>
    /// Gold, its deep shade and its edge work as a set: face, bottom of the face, and outline or
    /// base. PLAY, RETRY and the cargo icon use all three.
    /// </summary>
    private static readonly Color s_Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color s_GoldDeep = Color.FromBytes(245, 140, 20);
    private static readonly Color s_GoldEdge = Color.FromBytes(176, 86, 8);
    /// <summary>The go-on buttons' green (CONTINUE, RESUME): face, face bottom, edge.</summary>
    public static readonly Color Green = Color.FromBytes(96, 220, 96);
    public static readonly Color GreenDeep = Color.FromBytes(36, 168, 72);
    public static readonly Color GreenEdge = Color.FromBytes(20, 110, 48);
    private static readonly Color s_Red = Color.FromBytes(255, 112, 92);
    private static readonly Color s_RedDeep = Color.FromBytes(226, 58, 58);
    private static readonly Color s_RedEdge = Color.FromBytes(140, 28, 36);
    private static readonly Color s_TextShadow = Color.FromBytes(0, 0, 0, 110);

    /// <summary>
    /// Filled by the first PulseController call. Being static, it outlives the canvas, so a later
    /// Build reuses the same controller.
    /// </summary>
    private static AnimatorController? s_Pulse;

    /// <summary>
    /// Returns the pieces other code has to reach. The progression root and the counter label are
    /// included because the tutorial hints are built inside that root and the restart button is
    /// parented to that counter.
    /// </summary>
    public static GameSceneUiParts Build(Scene scene)
    {
        var root = new GameObject("GameCanvas");
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Canvas.DefaultReferenceResolution;
        root.AddComponent<UIBinding>();

        MainMenuView menu = BuildMainMenu(root.Transform);
        (ProgressionView progression, RectTransform progressionRoot, Label objectsLeft) = BuildProgression(root.Transform);
        SuccessView success = BuildSuccess(root.Transform);
        FailureView failure = BuildFailure(root.Transform);
        return new GameSceneUiParts(canvas, menu, progression, success, failure, progressionRoot, objectsLeft);
    }

    /// <summary>
    /// The menu is stacked from back to front: two shades, the card with its texts, then PLAY with
    /// its hand. The view component is added first because the level label and the click handler
    /// are attached to it along the way.
    /// </summary>
    private static MainMenuView BuildMainMenu(Transform parent)
    {
        RectTransform view = FullScreen("MainMenuView", parent);
        MainMenuView menu = AddView<MainMenuView>(view);

        // A soft shade at the top and bottom keeps the text readable over any scenery.
        Image top = Panel("TopShade", view.Transform, Color.FromBytes(10, 14, 30, 120), 0f);
        // Anchored to both top corners, so a width delta of 0 means the full screen width. The
        // pivot on the top edge makes the 900 units hang downward from it.
        top.RectTransform!.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        top.RectTransform.Pivot = new Vector2(0.5f, 1f);
        top.RectTransform.SizeDelta = new Vector2(0f, 900f);
        top.RaycastTarget = false;
        // The same colour at zero alpha, so the shade fades out without a tint or a hard lower
        // edge. The bottom shade mirrors this, starting clear and darkening downward.
        top.BottomColor = Color.FromBytes(10, 14, 30, 0);

        Image bottom = Panel("BottomShade", view.Transform, Color.FromBytes(10, 14, 30, 0), 0f);
        bottom.RectTransform!.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bottom.RectTransform.SizeDelta = new Vector2(0f, 700f);
        bottom.RaycastTarget = false;
        bottom.BottomColor = Color.FromBytes(10, 14, 30, 170);

        // One card holds the name, the level and the hint, so they read over any scenery.
        Image card = Panel("LevelCard", view.Transform, s_Panel, 70f);
        // The card is 430 high and its rows are fitted by hand. Measured from its bottom edge, the
        // hint takes 28 to 92, the rule 100 to 106, the level 120 to 310 and the title 316 to 396.
        // Only 6 to 14 units separate the rows, so making one taller means moving its neighbours.
        card.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(880f, 430f));
        card.OutlineWidth = 6f;
        card.OutlineColor = Color.FromBytes(255, 255, 255, 45);
        card.RaycastTarget = false;

        Label title = Text("Title", card.Transform, "CRANE HAUL", 60f, s_Gold);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(800f, 80f));
        title.ShadowColor = s_TextShadow;

        Label level = Text("LevelText", card.Transform, "LEVEL 1", 160f, Color.White);
        level.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(800f, 190f));
        level.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        level.ShadowColor = s_TextShadow;
        level.ShadowOffset = new Vector2(0f, -8f);
        // A longer level number is drawn smaller instead of running past the 800-unit box.
        level.ShrinkToFit = true;
        menu.m_LevelText = level;

        Image rule = Panel("Rule", card.Transform, Color.FromBytes(255, 255, 255, 40), 3f);
        rule.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(620f, 6f));
        rule.RaycastTarget = false;

        Label hint = Text("Hint", card.Transform, "Load the truck, then drive it home", 46f, Color.FromBytes(255, 255, 255, 230));
        // Text makes every label bold, so the lighter hint line has to switch it off afterwards.
        hint.Bold = false;
        hint.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(840f, 64f));

        Button play = MakeButton("PlayButton", view.Transform, "PLAY", new Vector2(620f, 210f), 120f, s_Gold, s_GoldDeep, s_GoldEdge);
        RectTransform playRect = play.GetComponent<RectTransform>()!;
        playRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(620f, 210f));
        // With the pivot in the middle, the pulse swells the button evenly on all sides, and the
        // 430 offset is measured to its centre: 430 - 105 = 325 up to 535 above the bottom of the
        // screen.
        playRect.Pivot = new Vector2(0.5f, 0.5f);
        play.OnClick.AddListener(menu.OnPlayButton);
        Animator pulse = play.GameObject.AddComponent<Animator>();
        pulse.Controller = PulseController();

        // A child of the button, so it swells along with it. It is not a raycast target, so it
        // takes no press meant for what lies beneath it.
        Image hand = Panel("Hand", play.Transform, Color.White, 0f);
        hand.Shape = ImageShape.Hand;
        hand.RaycastTarget = false;
        hand.OutlineWidth = 5f;
        hand.OutlineColor = s_Ink;
        hand.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(-10f, -90f), new Vector2(150f, 170f));
        hand.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        return menu;
    }

    /// <summary>
    /// Returns the view's root and the counter label along with the view, since the view component
    /// is not given either of them here.
    /// </summary>
    private static (ProgressionView, RectTransform, Label) BuildProgression(Transform parent)
    {
        RectTransform view = FullScreen("ProgressionView", parent);
        ProgressionView progression = AddView<ProgressionView>(view);

        // The counter's object carries the whole bar, so hiding the counter hides its backdrop too.
        Image bar = Panel("ObjectsLeftText", view.Transform, s_Panel, 60f);
        bar.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 130f));
        bar.OutlineWidth = 5f;
        bar.OutlineColor = Color.FromBytes(255, 255, 255, 40);
        bar.RaycastTarget = false;
        // The label sits on the same object as the bar's image, not on a child. Whatever is
        // parented to the counter is therefore laid out against the full 820 x 130 bar.
        Label counter = bar.GameObject.AddComponent<Label>();
        counter.Text = "Objects left : 0";
        counter.FontSize = 62f;
        counter.Bold = true;
        counter.Color = Color.White;
        counter.ShadowColor = s_TextShadow;

        Image icon = Panel("CargoIcon", bar.Transform, s_Gold, 14f);
        icon.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, 70f));
        icon.RectTransform.Pivot = new Vector2(0f, 0.5f);
        icon.BottomColor = s_GoldDeep;
        icon.OutlineWidth = 4f;
        icon.OutlineColor = s_GoldEdge;
        icon.RaycastTarget = false;
        return (progression, view, counter);
    }

    /// <summary>
    /// The card's edge is a lighter yellow than the shared gold, and the button uses the public
    /// green set.
    /// </summary>
    private static SuccessView BuildSuccess(Transform parent)
    {
        RectTransform view = FullScreen("SuccessView", parent);
        SuccessView success = AddView<SuccessView>(view);
        // No stars of its own: the ones earned fill on the results board, which stays in view above the card.
        RectTransform card = ResultCard(view, Color.FromBytes(255, 214, 90));
        success.m_LevelText = ResultText(card, "LEVEL 1\n COMPLETED");
        ResultButton(card, "ContinueButton", "CONTINUE", Green, GreenDeep, GreenEdge).OnClick.AddListener(success.OnContinueButton);
        return success;
    }

    private static FailureView BuildFailure(Transform parent)
    {
        RectTransform view = FullScreen("FailureView", parent);
        FailureView failure = AddView<FailureView>(view);
        RectTransform card = ResultCard(view, s_Red);
        Image badge = Panel("Badge", card.Transform, s_Red, 0f);
        badge.Shape = ImageShape.Circle;
        badge.BottomColor = s_RedDeep;
        badge.OutlineWidth = 7f;
        badge.OutlineColor = s_RedEdge;
        badge.RaycastTarget = false;
        // Inside the card beside the words, so nothing stands up over the board's stars.
        badge.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(135f, -155f), new Vector2(170f, 170f));
        badge.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Label mark = Text("Mark", badge.Transform, "!", 130f, Color.White);
        mark.RectTransform!.Stretch();
        mark.ShadowColor = s_TextShadow;

        failure.m_LevelText = ResultText(card, "LEVEL\nFAILED");
        // RETRY is wired to the failure view's OnContinueButton, which shares its name with the
        // success view's handler but belongs to a different class.
        ResultButton(card, "RetryButton", "RETRY", s_Gold, s_GoldDeep, s_GoldEdge).OnClick.AddListener(failure.OnContinueButton);
        return failure;
    }

    /// <summary>The fading group and the view component on a view's root object.</summary>
    private static T AddView<T>(RectTransform view)
        where T : View<T>, new()
    {
        // The group goes on the view's root so that its alpha and input settings cover everything
        // built beneath it.
        CanvasGroup group = view.GameObject.AddComponent<CanvasGroup>();
        T component = view.GameObject.AddComponent<T>();
        component.m_Group = group;
        return component;
    }

    /// <summary>
    /// The won and lost screens: a card edged in the screen's colour along the bottom of the screen, with no
    /// shade, so the results board and its count stay in plain view above it.
    /// </summary>
    private static RectTransform ResultCard(RectTransform view, Color accent)
    {
        Image card = Panel("Card", view.Transform, s_Panel, 70f);
        // The card spans 40 to 580 above the bottom of the screen. Raising or heightening it eats
        // into the space left for the results board.
        card.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(940f, 540f));
        card.OutlineWidth = 8f;
        card.OutlineColor = accent.WithAlpha(0.85f);
        return card.RectTransform;
    }

    private static Label ResultText(RectTransform card, string text)
    {
        Label level = Text("LevelText", card.Transform, text, 110f, Color.White);
        // The card's centre is at 270, so the text's centre is at 385 and its box runs from 235 to
        // 535. That leaves 5 units above the button, whose top is at 230, and 5 below the card's
        // top edge at 540.
        level.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 115f), new Vector2(820f, 300f));
        level.ShadowColor = s_TextShadow;
        level.ShadowOffset = new Vector2(0f, -7f);
        level.ShrinkToFit = true;
        return level;
    }

    /// <summary>The result card's one button, along its bottom edge.</summary>
    private static Button ResultButton(RectTransform card, string name, string text, Color face, Color faceBottom, Color edge)
    {
        var size = new Vector2(600f, 190f);
        Button button = MakeButton(name, card.Transform, text, size, 92f, face, faceBottom, edge);
        RectTransform rt = button.GetComponent<RectTransform>()!;
        // Place needs the same size that was given to MakeButton, because the corner radius was
        // already worked out from that height.
        rt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), size);
        rt.Pivot = new Vector2(0.5f, 0f);
        return button;
    }

    private static RectTransform FullScreen(string name, Transform parent)
    {
        var o = new GameObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// A radius of 0 gives a plain rectangle. Callers wanting a circle, hand or arrow pass 0 and
    /// then set Shape themselves.
    /// </summary>
    public static Image Panel(string name, Transform parent, Color color, float radius)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        Image image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(string name, Transform parent, string text, float size, Color color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        Label label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = true;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    /// <summary>A chunky rounded button: a darker base under a shaded face, a bold label, Enter and pad A bound.</summary>
    public static Button MakeButton(string name, Transform parent, string text, Vector2 size, float fontSize, Color face, Color faceBottom, Color edge)
    {
        var o = new GameObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        Button button = o.AddComponent<Button>();
        ButtonHotkey hotkey = o.AddComponent<ButtonHotkey>();
        hotkey.Key = Key.Enter;
        hotkey.GamepadA = true;

        // A little under half the height, so the ends are almost semicircles: a 210-high button
        // gets 88.2, where 105 would be fully round. It is computed once and does not follow a
        // later resize.
        float radius = size.Y * 0.42f;
        Image bottom = Panel("Base", o.Transform, edge, radius);
        // The two opposite insets cancel out in height, so the base keeps the face's size and is
        // only shifted by 18, showing as a thick lip. It must be created before the face to lie
        // behind it.
        bottom.RectTransform!.Stretch(0f, -18f, 0f, 18f);

        Image top = Panel("Face", o.Transform, face, radius);
        top.RectTransform!.Stretch();
        top.BottomColor = faceBottom;
        top.OutlineWidth = 6f;
        top.OutlineColor = edge;
        // The face is the button's target graphic, not the base or the label.
        button.TargetGraphic = top;

        Label label = Text("Label", o.Transform, text, fontSize, Color.White);
        label.RectTransform!.Stretch(0f, 6f, 0f, 0f);
        label.ShadowColor = edge.WithAlpha(0.9f);
        label.ShadowOffset = new Vector2(0f, -6f);
        return button;
    }

    /// <summary>A slow breathing scale that draws the eye to the play button.</summary>
    private static AnimatorController PulseController() => s_Pulse ??= SceneKit.Pulse("PlayPulse", 1.4f, 1.06f);
}
