using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// The truck in the trench beside the dock: the body with its chassis collider on the root and the bed,
/// headboard and cab below it, four wheels, the two models, the blocker sets of every level record with
/// its back-axle place, the paint materials and the level plate on the cab.
/// </summary>
public static class GameSceneTruck
{
    public const float Mass = 8000f;
    public static readonly Vector3 CenterOfMass = new(0f, 1.3f, 0.4f);
    /// <summary>Light road drag: the top speed is about 20, the five-piece road takes about 14.6 s.</summary>
    public const float LinearDamping = 0.15f;
    public const float AngularDamping = 0.5f;
    /// <summary>
    /// About 0.31 g at launch (0.36 on the first step): an unbraced tower of three squares at the open tail
    /// stays up, where 360 000 (0.41 g) tipped it off the back.
    /// </summary>
    public const float MoveSpeed = 270000f;
    public const float WheelRadius = 0.9f;
    public const float WheelMountY = 1.096f;
    public const float SpringTarget = 0.25f;

    /// <summary>Tyre grip along the road: the launch and the locked-wheel stop both lean on it.</summary>
    public const float TyreGrip = 0.6f;

    /// <summary>Wheel mounts in list order FR, FL, BR, BL; the back pair moves with the level's axle.</summary>
    public static readonly Vector3[] WheelMounts =
    {
        new(1.55f, WheelMountY, 4.6f), new(-1.55f, WheelMountY, 4.6f),
        new(1.55f, WheelMountY, -2.6f), new(-1.55f, WheelMountY, -2.6f),
    };

    private static readonly string[] s_WheelNames = { "FR", "FL", "BR", "BL" };

    public static GameSceneTruckParts Build(IReadOnlyList<LevelRecord> records)
    {
        var kit = new TruckKit();
        var root = new GameObject("Truck") { Tag = MovableObject.c_ArrivalTag, Layer = GameLayers.Truck };
        Transform t = root.Transform;

        // The chassis is the root's only collider, so the end trigger sees one entry per arrival.
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.CenterOfMass = CenterOfMass;
        body.LinearDamping = LinearDamping;
        body.AngularDamping = AngularDamping;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0f, 1.75f, 0.3f);
        chassis.Size = new Vector3(2.4f, 0.5f, 10.4f);
        chassis.Material = kit.Steel;

        Solid(t, "Bed", new Vector3(0f, 2.2f, -1f), new Vector3(4f, 0.4f, 8f), kit.BedGrip);
        Solid(t, "Headboard", new Vector3(0f, 3.4f, 3.2f), new Vector3(4f, 2f, 0.4f), kit.Steel);
        Solid(t, "Cab", new Vector3(0f, 3.4f, 4.95f), new Vector3(3.6f, 2.8f, 3f), kit.Steel);

        var wheels = new List<WheelCollider>();
        for (int i = 0; i < WheelMounts.Length; i++)
        {
            wheels.Add(Wheel(t, s_WheelNames[i], WheelMounts[i]));
        }

        GameObject flatbed = TruckModels.Flatbed(t, kit);
        GameObject dropside = TruckModels.Dropside(t, kit);

        TruckBehavior truck = root.AddComponent<TruckBehavior>();
        truck.m_Rb = body;
        truck.m_MoveSpeed = MoveSpeed;
        truck.m_Wheels = wheels;
        truck.m_WheelShape = TruckModels.WheelShape(kit);
        truck.m_Friction = kit.BlockerLoading;
        truck.m_BlockerFriction = kit.BlockerDriving;
        truck.m_BlockerGroups = TruckBlockers.Groups(t, records, flatbed, dropside, kit);
        truck.m_Canvas = LevelPlate(t);

        TruckParameters suspension = root.AddComponent<TruckParameters>();
        suspension.m_Wheels = new List<WheelCollider>(wheels);

        TruckMaterialSetup paint = root.AddComponent<TruckMaterialSetup>();
        paint.m_MaterialsGroups = kit.PaintGroups();

        // Until the level picks its truck, the plain flatbed stands in the trench.
        dropside.SetActive(false);
        TruckHideZone(t);
        return new GameSceneTruckParts(truck, paint);
    }

    private static void Solid(Transform parent, string name, Vector3 center, Vector3 size, PhysicsMaterial material)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Truck };
        go.Transform.LocalPosition = center;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
    }

    private static WheelCollider Wheel(Transform parent, string name, Vector3 mount)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Truck };
        go.Transform.LocalPosition = mount;
        WheelCollider wheel = go.AddComponent<WheelCollider>();
        wheel.Radius = WheelRadius;
        wheel.SuspensionDistance = 0.392f;
        wheel.SuspensionSpring = new SuspensionSpring(100000f, 20000f, SpringTarget);
        wheel.ForwardGrip = TyreGrip;
        wheel.SidewaysGrip = 1f;
        // The road and plain ground; never the cargo or the truck itself.
        wheel.LayerMask = (1 << GameLayers.Default) | (1 << GameLayers.Road);
        return wheel;
    }

    /// <summary>A small world-space plate on the cab roof, facing back, with the level number.</summary>
    private static GameObject LevelPlate(Transform truck)
    {
        var go = new GameObject("Level Plate", truck);
        go.Transform.LocalPosition = new Vector3(0f, 5.15f, 4.2f);
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(260f, 70f);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;

        var back = new GameObject("Plate", go.Transform);
        back.AddComponent<RectTransform>().Stretch();
        Image plate = back.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 16f;
        plate.Color = Color.FromBytes(250, 214, 60);
        plate.OutlineWidth = 5f;
        plate.OutlineColor = Color.FromBytes(30, 30, 36);
        plate.RaycastTarget = false;

        Label label = GameSceneUi.Text("Text", go.Transform, "LEVEL 1", 46f, Color.FromBytes(30, 30, 36));
        label.RectTransform!.Stretch();
        go.AddComponent<LevelPlate>().m_Text = label;

        // Shown from the GAME phase on.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A trigger volume between the truck and the chasing camera: scenery tagged to give way is not drawn
    /// while inside it, so an arch or a banner never blanks the view of the load.
    /// </summary>
    private static void TruckHideZone(Transform truck)
    {
        var go = new GameObject("View Clearance", truck) { Layer = GameLayers.Truck };
        go.Transform.LocalPosition = new Vector3(1f, 8f, -3.5f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 27f);
        box.IsTrigger = true;
        go.AddComponent<Disable_Render>().m_tagToDisable = GameSceneEndZone.GiveWayTag;
    }
}
