using System.Collections.Generic;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The level itself: the cargo templates and the level records, the spawner, the GRAB/DROP button, the
/// placement aid of the first level, and last the level manager, wired to the parts the other builders made.
/// </summary>
public static class GameSceneLevel
{
    public static readonly Vector3 SpawnerPosition = new(-13.593f, -1f, -10.093f);
    public static readonly Vector2 SpawnerRange = new(6f, 2f);
    public static readonly Vector3 WorldCenterPosition = new(0f, 2.4f, -1f);
    public static readonly Vector3 WorldCenterEuler = new(0f, 180f, 0f);

    public static readonly Vector3 AidCenter = new(0f, 6f, -1f);
    public static readonly Vector3 AidSize = new(4f, 8f, 8f);
    public static readonly Vector3 SquareHighlightPosition = new(0f, 3.4f, 2f);

    public static readonly Color GrabIdle = Color.FromBytes(150, 152, 160);
    public static readonly Color GrabReady = Color.FromBytes(60, 200, 90);
    public static readonly Color GrabCarrying = Color.FromBytes(250, 150, 40);

    public const string WaitStateName = "Wait";
    public const string HoldToDriveText = "HOLD TO DRIVE";

    public static GameManager Build(GameSceneUiParts ui, GameSceneCraneParts crane, GameSceneTruckParts truck, GameSceneRoadParts road,
        GameSceneEndZoneParts end, IReadOnlyList<LevelRecord> records)
    {
        Dictionary<string, MovableObject> templates = GameSceneCargo.BuildTemplates();

        var spawnerObject = new GameObject("ObjectSpawner");
        spawnerObject.Transform.Position = SpawnerPosition;
        ObjectSpawner spawner = spawnerObject.AddComponent<ObjectSpawner>();
        spawner.m_RangePositions = SpawnerRange;

        var center = new GameObject("WorldCenter");
        center.Transform.Position = WorldCenterPosition;
        center.Transform.EulerAngles = WorldCenterEuler;

        Button grab = BuildGrabButton(ui.ProgressionRoot.Transform, crane.Magnet);
        Label lost = BuildLostLabel(ui.ObjectsLeftText.Transform);
        Image wait = BuildWaitGraphic(ui.ProgressionRoot.Transform);
        GameObject cue = BuildDriveCue(ui.ProgressionRoot.Transform, truck.Truck);

        // The tutorial view stays cached while hidden, so the aid is built only where it belongs.
        if (SaveManager.StoredLevel() == 1)
        {
            BuildPlacementAid();
        }

        var managerObject = new GameObject("GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.m_Levels = ResolveLevels(records, templates);
        manager.m_Spawner = spawner;
        manager.m_BaseGrue = crane.Base;
        manager.m_TruckBehavior = truck.Truck;
        manager.m_TruckMaterialSetup = truck.Paint;
        manager.m_EndZoneSetup = end.Board;
        manager.m_FirstLevelPiecePlacement = road.FirstLevelPiecePlacement;
        manager.m_LevelBuildingPieces = road.Pieces;
        manager.m_EndLevelPieces = end.EndLevelPieces;
        manager.m_WaitTransitionImg = wait;
        manager.m_ActiveOnPhase2.Add(cue);
        // The drive has Space for its hold: GRAB goes with the crane's track and the spawner.
        manager.m_ClearOnPhase2.Add(grab.GameObject);
        manager.m_ClearOnPhase2.Add(crane.Track);
        manager.m_ClearOnPhase2.Add(spawnerObject);
        manager.m_TextBlocsLeft = ui.ObjectsLeftText;
        manager.m_TextLost = lost;
        manager.m_Joystick = crane.Joystick;
        manager.m_WorldCenter = center.Transform;
        manager.m_MovObjSleepTreshold = 0.15f;
        manager.m_TransitionDelay = 1.5f;
        return manager;
    }

    /// <summary>Turns named records into the manager's records; an unknown cargo name is reported and left out.</summary>
    public static List<LevelParams> ResolveLevels(IReadOnlyList<LevelRecord> records, Dictionary<string, MovableObject> templates)
    {
        var levels = new List<LevelParams>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            var level = new LevelParams { m_LevelLength = records[i].m_LevelLength };
            List<string> names = records[i].m_MovableObjects;
            for (int j = 0; j < names.Count; j++)
            {
                if (templates.TryGetValue(names[j], out MovableObject? template))
                {
                    level.m_MovableObjects.Add(template);
                }
                else
                {
                    Log.Error("Unknown cargo \"" + names[j] + "\" in level " + (i + 1));
                }
            }

            levels.Add(level);
        }

        return levels;
    }

    /// <summary>GRAB/DROP at the bottom right, clear of the joystick; Space and pad A press it too.</summary>
    private static Button BuildGrabButton(Transform progression, MagnetObject magnet)
    {
        // The joystick's ring ends 170 right of the middle (x 710 of 1080): the button starts 50 further on.
        var size = new Vector2(280f, 160f);
        Button button = GameSceneUi.MakeButton("GrabButton", progression, MagnetObject.c_GrabText, size, 76f,
            GrabIdle, GrabIdle, Color.FromBytes(40, 44, 56));
        RectTransform rt = button.GetComponent<RectTransform>()!;
        rt.Place(new Vector2(1f, 0f), new Vector2(-40f, 200f), size);
        rt.Pivot = new Vector2(1f, 0f);
        ButtonHotkey hotkey = button.GetComponent<ButtonHotkey>()!;
        hotkey.Key = Key.Space;
        hotkey.GamepadA = true;

        var face = (Image)button.TargetGraphic!;
        // The state tint is the whole face.
        face.BottomColor = null;

        ButtonGrab grab = magnet.m_GrabButton;
        grab.m_GrabButton = button;
        grab.m_GrabText = button.GameObject.GetComponentInChildren<Label>();
        grab.m_GrabImage = face;
        grab.m_DeactivatedColor = GrabIdle;
        grab.m_AvailableGrabColor = GrabReady;
        grab.m_DropColor = GrabCarrying;
        return button;
    }

    /// <summary>
    /// The wait once everything is placed: a ring filling round a truck badge in the middle of the screen.
    /// Its animator's Wait state plays the fill with its clip time following "Speed".
    /// </summary>
    private static Image BuildWaitGraphic(Transform progression)
    {
        var go = new GameObject("WaitTransition", progression);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(300f, 300f));
        Image ring = go.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 0.18f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0f;
        ring.Color = Color.FromBytes(255, 196, 40);
        ring.RaycastTarget = false;

        Image badge = SceneKit.Disc(go.Transform, "Badge", Vector2.Zero, 200f, Color.FromBytes(22, 30, 52, 215));
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Color.FromBytes(255, 255, 255, 60);
        Label icon = GameSceneUi.Text("Truck", badge.Transform, "TRUCK", 44f, Color.White);
        icon.RectTransform!.Stretch();

        var clip = new AnimatorClip("Fill", 1f);
        clip.Key("", AnimatorProperty.ImageFill, 0f, 0f);
        clip.Key("", AnimatorProperty.ImageFill, 1f, 1f);
        var controller = new AnimatorController("WaitTransition");
        controller.AddBool(GameManager.c_PlayParameter);
        controller.AddFloat(GameManager.c_SpeedParameter);
        controller.AddState("Idle");
        controller.AddState(WaitStateName, clip).TimeParameter = GameManager.c_SpeedParameter;
        controller.EntryState = "Idle";
        controller.AddTransition("Idle", WaitStateName).If(GameManager.c_PlayParameter);
        controller.AddTransition(WaitStateName, "Idle").IfNot(GameManager.c_PlayParameter);
        go.AddComponent<Animator>().Controller = controller;
        return ring;
    }

    /// <summary>The "HOLD TO DRIVE" banner of the drive; its text shows once the truck can really move.</summary>
    private static GameObject BuildDriveCue(Transform progression, TruckBehavior truck)
    {
        var banner = new GameObject("HoldToDrive", progression);
        banner.AddComponent<RectTransform>().Stretch();
        DriveCue cueSwitch = banner.AddComponent<DriveCue>();
        cueSwitch.m_Truck = truck;

        var cue = new GameObject("Cue", banner.Transform);
        // At the top, in the sky: the bottom holds the truck, its load and the tutorial's hint card.
        cue.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 116f));
        Image plate = cue.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 60f;
        plate.Color = Color.FromBytes(22, 30, 52, 200);
        plate.RaycastTarget = false;
        Label text = GameSceneUi.Text("Text", cue.Transform, HoldToDriveText, 76f, Color.White);
        text.RectTransform!.Stretch();
        cue.AddComponent<Animator>().Controller = SceneKit.Pulse("HoldToDrivePulse", 1.2f, 1.05f);
        cueSwitch.m_Cue = cue;
        cue.SetActive(false);
        return banner;
    }

    /// <summary>A small note under the counter's right end, shown once a block was lost while loading.</summary>
    private static Label BuildLostLabel(Transform counter)
    {
        Label lost = GameSceneUi.Text("LostText", counter, GameManager.c_LostText + "0", 44f, Color.FromBytes(255, 150, 130));
        lost.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(-30f, -60f), new Vector2(260f, 60f));
        lost.RectTransform.Pivot = new Vector2(1f, 0.5f);
        lost.Alignment = TextAlignment.MiddleRight;
        lost.GameObject.SetActive(false);
        return lost;
    }

    /// <summary>
    /// The first level's aid over the bed: its trigger sits on the crane's trigger-only layer, outside the
    /// magnet's search, which would otherwise take it for the nearest block.
    /// </summary>
    private static void BuildPlacementAid()
    {
        var aid = new GameObject("PlacementAid") { Layer = GameLayers.Rig };
        aid.Transform.Position = AidCenter;
        BoxCollider trigger = aid.AddComponent<BoxCollider>();
        trigger.Size = AidSize;
        trigger.IsTrigger = true;
        PlacementHighlight highlight = aid.AddComponent<PlacementHighlight>();

        var square = new GameObject("Highlight Square", aid.Transform);
        square.Transform.Position = SquareHighlightPosition;
        square.Transform.LocalScale = new Vector3(GameSceneCargo.Width, 2f, 2f);
        MeshRenderer r = square.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material("Highlight", new Color(0.4f, 1f, 0.5f, 0.35f), Color.FromBytes(30, 120, 40));
        r.CastShadows = false;
        highlight.m_Highlight_Square = r;
    }
}
