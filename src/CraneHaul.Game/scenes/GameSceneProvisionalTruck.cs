/*
 * Assembles a truck from boxes and cylinders and returns its TruckBehavior. The root carries the
 * kinematic body, the chassis collider and the behaviour; Part adds the solid children, and Visual
 * adds shapes that are drawn but have no collider. Collider objects keep scale 1 and leave the
 * scaling to a separate drawn child, so things attached to them, such as the windscreen on the
 * cab, are not stretched.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// A plain truck standing in the trench, facing +z: a kinematic body with its chassis collider on the
/// root (tagged as the arrival area on the truck layer), and the bed, headboard and cab on children.
/// </summary>
public static class GameSceneProvisionalTruck
{
    /// <summary>
    /// With the root at the origin, the centres below are both local and world positions.
    /// </summary>
    public static readonly Vector3 Position = Vector3.Zero;
    public static readonly Vector3 ChassisCenter = new(0f, 1.75f, 0.3f);
    public static readonly Vector3 ChassisSize = new(2.4f, 0.5f, 10.4f);
    /// <summary>
    /// The bed spans y 2.0 to 2.4, resting on the chassis top at 2.0, and z -5 to 3. GameSceneLevel
    /// repeats these figures: its world centre is at the bed's top middle, (0, 2.4, -1), and its
    /// placement aid is also 4 wide and 8 long, so change them together.
    /// </summary>
    public static readonly Vector3 BedCenter = new(0f, 2.2f, -1f);
    public static readonly Vector3 BedSize = new(4f, 0.4f, 8f);
    /// <summary>
    /// Stands on the bed's top at 2.4 and overlaps nothing behind the cab, whose rear face at z
    /// 3.45 is 0.05 beyond the headboard's front.
    /// </summary>
    public static readonly Vector3 HeadboardCenter = new(0f, 3.4f, 3.2f);
    public static readonly Vector3 HeadboardSize = new(4f, 2f, 0.4f);
    public static readonly Vector3 CabCenter = new(0f, 3.4f, 4.95f);
    public static readonly Vector3 CabSize = new(3.6f, 2.8f, 3f);
    public const float WheelRadius = 0.9f;

    public static TruckBehavior Build()
    {
        var paint = new Material("Truck Paint", Color.FromBytes(46, 120, 200));
        var bedWood = new Material("Truck Bed", Color.FromBytes(150, 112, 72));
        var trim = new Material("Truck Trim", Color.FromBytes(44, 48, 56));
        var glass = new Material("Truck Glass", Color.FromBytes(150, 200, 230));
        var tyre = new Material("Truck Tyre", Color.FromBytes(30, 30, 34));

        // Only the root has the arrival tag; the bed, headboard and cab get the truck layer alone.
        var root = new GameObject("Truck") { Tag = MovableObject.c_ArrivalTag, Layer = GameLayers.Truck };
        root.Transform.Position = Position;
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 8000f;
        // While kinematic, the body is not pushed about by cargo landing on it.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        BoxCollider chassis = root.AddComponent<BoxCollider>();
        chassis.Center = ChassisCenter;
        chassis.Size = ChassisSize;
        TruckBehavior truck = root.AddComponent<TruckBehavior>();
        Visual(root.Transform, "Chassis Shape", ChassisCenter, ChassisSize, trim);

        // Only the bed gets a surface material of its own; the headboard and cab pass null.
        var bedMaterial = new PhysicsMaterial("Truck Bed", 0.7f, 0.7f, 0f);
        Part(root.Transform, "Bed", BedCenter, BedSize, bedWood, bedMaterial);
        Part(root.Transform, "Headboard", HeadboardCenter, HeadboardSize, paint, null);
        GameObject cab = Part(root.Transform, "Cab", CabCenter, CabSize, paint, null);
        // Placed in the cab's space, where the front face is at z 1.5: the pane covers 1.49 to
        // 1.53 and so stands out by 0.03.
        Visual(cab.Transform, "Windscreen", new Vector3(0f, 0.5f, 1.51f), new Vector3(3.0f, 1.0f, 0.04f), glass);

        // The two arrays are read in pairs by index and must stay the same length.
        float[] wheelZ = { 4.6f, 4.6f, -2.6f, -2.6f };
        float[] wheelX = { 1.55f, -1.55f, 1.55f, -1.55f };
        for (int i = 0; i < wheelZ.Length; i++)
        {
            GameObject wheel = Visual(root.Transform, "Wheel", new Vector3(wheelX[i], WheelRadius, wheelZ[i]),
                new Vector3(2f * WheelRadius, 0.6f, 2f * WheelRadius), tyre, mesh: Mesh.Cylinder);
            // A cylinder stands along y, so a quarter turn about z lays it along the axle. Its y
            // scale of 0.6 then becomes the tyre's width, from x 1.25 to 1.85, just clear of the
            // chassis side at 1.2.
            wheel.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }

        return truck;
    }

    /// <summary>A collided, drawn child box; its collider belongs to the truck's body.</summary>
    private static GameObject Part(Transform parent, string name, Vector3 center, Vector3 size, Material material, PhysicsMaterial? physics)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Truck };
        go.Transform.LocalPosition = center;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = physics;
        Visual(go.Transform, name + " Shape", Vector3.Zero, size, material);
        return go;
    }

    /// <summary>
    /// The size is applied as local scale, so the parent should itself be unscaled. Without a mesh
    /// argument the shape is a box.
    /// </summary>
    private static GameObject Visual(Transform parent, string name, Vector3 center, Vector3 size, Material material, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Box;
        r.Material = material;
        return go;
    }
}
