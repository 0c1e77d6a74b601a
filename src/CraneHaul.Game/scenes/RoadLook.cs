/*
 * Creates the road's materials once per RoadLook, so road parts built from one instance share the
 * same objects.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>The road's materials and its grip.</summary>
public sealed class RoadLook
{
    public Material Asphalt { get; } = new("Road Asphalt", Color.FromBytes(92, 96, 104));
    public Material BumpPaint { get; } = new("Road Bump Paint", Color.FromBytes(236, 184, 56));
    public Material Paint { get; } = new("Road Line Paint", Color.FromBytes(240, 236, 220));
    public Material Gravel { get; } = new("Road Shoulder", Color.FromBytes(150, 146, 128));
    public Material Kerb { get; } = new("Road Kerb", Color.FromBytes(210, 206, 196));
    /// <summary>
    /// The 0.8 pair is higher than the 0.7 of the truck bed's grip in TruckKit.
    /// </summary>
    public PhysicsMaterial Grip { get; } = new("Road", 0.8f, 0.8f);
}
