using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>The truck's materials: its own paint (repainted per level from the palettes), trim, glass, tyres and grips.</summary>
public sealed class TruckKit
{
    /// <summary>The cab's paint; only the truck uses it, so repainting touches nothing else.</summary>
    public Material CabPaint { get; } = new("Truck Cab Paint", Color.FromBytes(214, 58, 52));

    /// <summary>The bed's and panels' paint.</summary>
    public Material BedPaint { get; } = new("Truck Bed Paint", Color.FromBytes(120, 84, 60));

    public Material Trim { get; } = new("Truck Trim", Color.FromBytes(46, 50, 58));
    public Material Chrome { get; } = new("Truck Chrome", Color.FromBytes(196, 204, 214));
    public Material Glass { get; } = new("Truck Glass", Color.FromBytes(120, 170, 210), Color.FromBytes(14, 24, 36));
    public Material Tyre { get; } = new("Tyre", Color.FromBytes(34, 34, 38));
    public Material Hub { get; } = new("Wheel Hub", Color.FromBytes(200, 200, 204));
    public Material Lamp { get; } = new("Tail Lamp", Color.FromBytes(230, 40, 40), Color.FromBytes(90, 10, 10));
    public Material Headlamp { get; } = new("Head Lamp", Color.FromBytes(255, 246, 210), Color.FromBytes(80, 76, 60));
    public Material Blocker { get; } = new("Blocker Steel", Color.FromBytes(246, 196, 52));
    public Material BlockerEdge { get; } = new("Blocker Edge", Color.FromBytes(40, 40, 44));

    public PhysicsMaterial Steel { get; } = new("Truck Steel", 0.5f, 0.5f);

    /// <summary>The bed's grip on cargo; pairs combine by average.</summary>
    public PhysicsMaterial BedGrip { get; } = new("Truck Bed", 0.7f, 0.7f);

    /// <summary>Blockers while loading: cargo slides off their tops instead of perching.</summary>
    public PhysicsMaterial BlockerLoading { get; } = new("Blocker Loading", 0.4f, 0.4f);

    /// <summary>Blockers on the road: a braced load holds.</summary>
    public PhysicsMaterial BlockerDriving { get; } = new("Blocker Driving", 0.9f, 0.9f);

    /// <summary>Cab colours and bed colours to draw from, one of each per level.</summary>
    public List<MaterialSetup> PaintGroups() => new()
    {
        new MaterialSetup
        {
            m_Material = CabPaint,
            m_ColorsRange = new List<Material>
            {
                new("Cab Red", Color.FromBytes(214, 58, 52)),
                new("Cab Blue", Color.FromBytes(52, 110, 206)),
                new("Cab Green", Color.FromBytes(60, 160, 84)),
                new("Cab Orange", Color.FromBytes(240, 128, 40)),
                new("Cab White", Color.FromBytes(236, 236, 230)),
                new("Cab Purple", Color.FromBytes(130, 80, 170)),
            },
        },
        new MaterialSetup
        {
            m_Material = BedPaint,
            m_ColorsRange = new List<Material>
            {
                new("Bed Oak", Color.FromBytes(150, 104, 66)),
                new("Bed Walnut", Color.FromBytes(104, 72, 50)),
                new("Bed Graphite", Color.FromBytes(78, 82, 90)),
                new("Bed Olive", Color.FromBytes(104, 112, 70)),
            },
        },
    };
}
