using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// The camera, the sun and the scenery of the loading bay: the dock (top 2.4) with the trench for the
/// truck, and the yard around them, in the layout's places, with the static
/// colliders that cargo lands on.
/// </summary>
public static class GameSceneBackdrop
{
    /// <summary>Top of the dock and of the truck's bed.</summary>
    public const float DockTop = 2.4f;

    public static readonly Vector3 CameraPosition = new(-16.293f, 12.5f, -30.11f);
    public static readonly Vector3 CameraEuler = new(8.52f, 0f, 0f);
    public static readonly Vector3 LightEuler = new(80f, -30f, 0f);

    public static void Build(Scene scene)
    {
        BuildCamera();
        BuildLight();

        var root = new GameObject("Backdrop");
        var palette = new BackdropPalette();
        BuildGround(root.Transform, palette);
        BuildDock(root.Transform, palette);
        BuildProps(root.Transform, palette);
        BuildSolids(root.Transform);
        BuildYard(root.Transform, palette);
    }

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = CameraPosition;
        go.Transform.EulerAngles = CameraEuler;
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;
        camera.SkyTopColor = new Color(0.30f, 0.56f, 0.88f);
        camera.SkyHorizonColor = new Color(0.80f, 0.89f, 0.96f);
        camera.FogColor = new Color(0.80f, 0.89f, 0.96f);
        camera.FogStart = 50f;
        camera.FogEnd = 380f;
    }

    private static void BuildLight()
    {
        var go = new GameObject("Sun");
        go.Transform.EulerAngles = LightEuler;
        Light light = go.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.62f;
        light.AmbientSkyColor = new Color(0.50f, 0.54f, 0.62f);
        light.AmbientGroundColor = new Color(0.36f, 0.34f, 0.32f);
        light.ShadowStrength = 0.8f;
        light.ShadowDistance = 40f;
    }

    private static void BuildGround(Transform root, BackdropPalette p)
    {
        // The ground stops at the road's corridor (|x| < 14 beyond z 10), which the road pieces fill, so the
        // dip and the shoulders are not covered.
        Box("Ground", root, Span(-300f, 300f, -0.1f, 0f, -240f, 10f), p.Grass, castShadows: false);
        Box("Ground", root, Span(-300f, -14f, -0.1f, 0f, 10f, 360f), p.Grass, castShadows: false);
        Box("Ground", root, Span(14f, 300f, -0.1f, 0f, 10f, 360f), p.Grass, castShadows: false);
        // The trench under the truck, its floor at road level.
        Box("Trench Floor", root, new Vector3(0f, 0.01f, 2.35f), new Vector3(5.4f, 0.02f, 15.3f), p.Asphalt, castShadows: false);
    }

    private static void BuildDock(Transform root, BackdropPalette p)
    {
        // Dock block x -26..10, z -16..9, top 2.4, with the trench x -2.7..2.7 from z -5.3 cut out.
        Box("Dock West", root, Span(-26f, -2.7f, 0f, DockTop, -16f, 9f), p.Concrete);
        Box("Dock East", root, Span(2.7f, 10f, 0f, DockTop, -16f, 9f), p.Concrete);
        Box("Dock Back", root, Span(-2.7f, 2.7f, 0f, DockTop, -16f, -5.3f), p.Concrete);

        // Safety stripes along the trench edges and the dock's front.
        Box("Edge Stripe", root, Span(-3.0f, -2.7f, DockTop, DockTop + 0.03f, -5.3f, 9f), p.Stripe, castShadows: false);
        Box("Edge Stripe", root, Span(2.7f, 3.0f, DockTop, DockTop + 0.03f, -5.3f, 9f), p.Stripe, castShadows: false);
        Box("Edge Stripe", root, Span(-26f, 10f, DockTop, DockTop + 0.03f, -16f, -15.7f), p.Stripe, castShadows: false);

        // Slab joints, so the dock reads as a floor rather than a flat colour.
        for (float x = -24f; x < 10f; x += 4f)
        {
            if (x > -3f && x < 3f)
            {
                continue;
            }

            Box("Slab Joint", root, Span(x, x + 0.06f, DockTop, DockTop + 0.015f, -16f, 9f), p.Joint, castShadows: false);
        }

        // Bollards along the dock front, none over the trench the truck drives out of.
        for (float x = -24f; x <= 8f; x += 6.4f)
        {
            if (x > -3.2f && x < 3.2f)
            {
                continue;
            }

            Box("Bollard", root, new Vector3(x, DockTop + 0.45f, 8.4f), new Vector3(0.5f, 0.9f, 0.5f), p.Stripe, Mesh.Cylinder);
        }
    }

    private static void BuildProps(Transform parent, BackdropPalette p)
    {
        // Pallets and crates further back on the dock.
        // They stand clear of the crane's path and are solid all the same, so no block passes through one.
        Prop("Pallet Stack", parent, new Vector3(-23.5f, DockTop + 0.6f, -3f), new Vector3(2.2f, 1.2f, 2.2f), p.Wood);
        Prop("Pallet Stack", parent, new Vector3(-23.5f, DockTop + 1.5f, -3f), new Vector3(1.6f, 0.6f, 1.6f), p.Wood);
        Prop("Crate", parent, new Vector3(-8.5f, DockTop + 0.5f, 4f), new Vector3(1f, 1f, 1f), p.Wood);
        Prop("Barrel", parent, new Vector3(-6.8f, DockTop + 0.6f, 5.2f), new Vector3(0.8f, 1.2f, 0.8f), p.CargoBlue, Mesh.Cylinder);
        Prop("Barrel", parent, new Vector3(-6.0f, DockTop + 0.6f, 4.4f), new Vector3(0.8f, 1.2f, 0.8f), p.CargoRed, Mesh.Cylinder);
    }

    private static void Prop(string name, Transform parent, Vector3 center, Vector3 size, Material material, Mesh? mesh = null)
    {
        Box(name, parent, center, size, material, mesh);
        Solid(name + " Collider", parent, (center, size), GameObject.Untagged);
    }

    /// <summary>
    /// What cargo lands on: the dock block around the trench, the trench floor (a kill zone for driven cargo)
    /// and the ground off the road's corridor (z below 10, or |x| above 14); the road pieces bring their own.
    /// </summary>
    private static void BuildSolids(Transform root)
    {
        Solid("Dock West Collider", root, Span(-26f, -2.7f, 0f, DockTop, -16f, 9f), GameObject.Untagged);
        Solid("Dock East Collider", root, Span(2.7f, 10f, 0f, DockTop, -16f, 9f), GameObject.Untagged);
        Solid("Dock Back Collider", root, Span(-2.7f, 2.7f, 0f, DockTop, -16f, -5.3f), GameObject.Untagged);
        Solid("Trench Floor Collider", root, Span(-2.7f, 2.7f, -1f, 0f, -5.3f, 10f), MovableObject.c_KillzoneTag);

        const float far = 300f;
        Solid("Ground Collider", root, Span(-far, -2.7f, -1f, 0f, -far, 10f), GameObject.Untagged);
        Solid("Ground Collider", root, Span(2.7f, far, -1f, 0f, -far, 10f), GameObject.Untagged);
        Solid("Ground Collider", root, Span(-2.7f, 2.7f, -1f, 0f, -far, -5.3f), GameObject.Untagged);
        Solid("Ground Collider", root, Span(-far, -14f, -1f, 0f, 10f, far), GameObject.Untagged);
        Solid("Ground Collider", root, Span(14f, far, -1f, 0f, 10f, far), GameObject.Untagged);
    }

    private static void Solid(string name, Transform parent, (Vector3 Center, Vector3 Size) span, string tag)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = span.Center;
        go.AddComponent<BoxCollider>().Size = span.Size;
    }

    private static void BuildYard(Transform root, BackdropPalette p)
    {
        // Warehouses and trees around the bay; fog takes the far ones into the sky.
        Box("Warehouse", root, new Vector3(-40f, 6f, 20f), new Vector3(18f, 12f, 30f), p.WallBlue);
        Box("Warehouse Roof", root, new Vector3(-40f, 12.4f, 20f), new Vector3(19f, 0.8f, 31f), p.Roof);
        Box("Warehouse", root, new Vector3(30f, 5f, 30f), new Vector3(16f, 10f, 24f), p.WallCream);
        Box("Warehouse Roof", root, new Vector3(30f, 10.4f, 30f), new Vector3(17f, 0.8f, 25f), p.Roof);
        Box("Silo", root, new Vector3(26f, 9f, 60f), new Vector3(8f, 18f, 8f), p.WallCream, Mesh.Cylinder);
        Box("Silo", root, new Vector3(36f, 8f, 62f), new Vector3(7f, 16f, 7f), p.WallCream, Mesh.Cylinder);
        Box("Container Stack", root, new Vector3(-28f, 1.3f, 48f), new Vector3(6f, 2.6f, 2.5f), p.CargoRed);
        Box("Container Stack", root, new Vector3(-28f, 3.9f, 48f), new Vector3(6f, 2.6f, 2.5f), p.CargoTeal);
        Box("Container Stack", root, new Vector3(-21f, 1.3f, 52f), new Vector3(6f, 2.6f, 2.5f), p.CargoBlue);

        // Low hills on the horizon, half sunk, which the fog turns blue-green.
        Box("Hill", root, new Vector3(-90f, -6f, 210f), new Vector3(150f, 34f, 70f), p.Hill, Mesh.Sphere, castShadows: false);
        Box("Hill", root, new Vector3(40f, -8f, 250f), new Vector3(190f, 44f, 80f), p.HillFar, Mesh.Sphere, castShadows: false);
        Box("Hill", root, new Vector3(130f, -5f, 190f), new Vector3(120f, 28f, 60f), p.Hill, Mesh.Sphere, castShadows: false);
        Box("Hill", root, new Vector3(-170f, -8f, 120f), new Vector3(90f, 36f, 140f), p.HillFar, Mesh.Sphere, castShadows: false);

        float[] treeX = { -34f, -30f, -46f, 16f, 20f, 48f, -52f, 54f, -14f, 12f };
        float[] treeZ = { -20f, 70f, 60f, -24f, 80f, 14f, 10f, 48f, 100f, 120f };
        for (int i = 0; i < treeX.Length; i++)
        {
            float h = 3f + (i % 3);
            Box("Trunk", root, new Vector3(treeX[i], h * 0.5f, treeZ[i]), new Vector3(0.6f, h, 0.6f), p.Wood, Mesh.Cylinder);
            Box("Crown", root, new Vector3(treeX[i], h + 1.6f, treeZ[i]), new Vector3(4f, 4f, 4f), p.Leaves, Mesh.Sphere);
        }
    }

    /// <summary>The centre and size of the box between two corners.</summary>
    private static (Vector3 Center, Vector3 Size) Span(float x0, float x1, float y0, float y1, float z0, float z1) =>
        (new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, y1 - y0, z1 - z0));

    private static void Box(string name, Transform parent, (Vector3 Center, Vector3 Size) span, Material material, bool castShadows = true) =>
        Box(name, parent, span.Center, span.Size, material, null, castShadows);

    // The backdrop never moves.
    private static void Box(string name, Transform parent, Vector3 center, Vector3 size, Material material, Mesh? mesh = null, bool castShadows = true) =>
        SceneKit.Shape(parent, name, center, size, material, mesh, isStatic: true, castShadows: castShadows);
}
