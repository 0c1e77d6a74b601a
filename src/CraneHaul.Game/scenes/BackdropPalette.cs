/*
 * Gathers the backdrop's named materials in one object, so that scene code can take a surface from
 * it by property instead of repeating colour bytes. The property initialisers run when a palette
 * is constructed, and the get-only properties then keep the same material for that palette's life.
 * A second palette builds a second set of material objects, so parts meant to share a material
 * must be given the same palette.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>The backdrop's materials: soft, slightly warm colours that read well under the sun and fog.</summary>
public sealed class BackdropPalette
{
    public Material Grass { get; } = new("Grass", Color.FromBytes(138, 178, 104));
    public Material Asphalt { get; } = new("Asphalt", Color.FromBytes(92, 96, 104));
    public Material Paint { get; } = new("Road Paint", Color.FromBytes(240, 236, 220));
    public Material Concrete { get; } = new("Concrete", Color.FromBytes(184, 178, 166));
    /// <summary>
    /// A darker step of Concrete (184 to 160, 178 to 154, 166 to 144), so slab joints keep its warm
    /// grey; change the two together.
    /// </summary>
    public Material Joint { get; } = new("Slab Joint", Color.FromBytes(160, 154, 144));
    public Material Stripe { get; } = new("Safety Yellow", Color.FromBytes(246, 196, 52));
    public Material CraneYellow { get; } = new("Crane Yellow", Color.FromBytes(250, 184, 40));
    public Material Steel { get; } = new("Steel", Color.FromBytes(84, 92, 104));
    public Material Rope { get; } = new("Rope", Color.FromBytes(58, 58, 62));
    /// <summary>
    /// The one material here that passes a second colour, a very dark red.
    /// </summary>
    public Material Magnet { get; } = new("Magnet", Color.FromBytes(200, 60, 56), Color.FromBytes(40, 8, 6));
    public Material CargoOrange { get; } = new("Cargo Orange", Color.FromBytes(242, 130, 58));
    public Material CargoTeal { get; } = new("Cargo Teal", Color.FromBytes(56, 180, 170));
    public Material CargoYellow { get; } = new("Cargo Yellow", Color.FromBytes(252, 212, 74));
    public Material CargoRed { get; } = new("Cargo Red", Color.FromBytes(226, 76, 80));
    public Material CargoBlue { get; } = new("Cargo Blue", Color.FromBytes(74, 130, 220));
    public Material CargoGreen { get; } = new("Cargo Green", Color.FromBytes(120, 196, 90));
    public Material Wood { get; } = new("Wood", Color.FromBytes(168, 118, 74));
    public Material Hill { get; } = new("Hill", Color.FromBytes(112, 160, 92));
    /// <summary>
    /// Less red and green but more blue than Hill (92 to 104), which gives a cooler tone than the
    /// nearer hills.
    /// </summary>
    public Material HillFar { get; } = new("Far Hill", Color.FromBytes(96, 146, 104));
    public Material Leaves { get; } = new("Leaves", Color.FromBytes(92, 158, 82));
    public Material WallBlue { get; } = new("Wall Blue", Color.FromBytes(150, 176, 204));
    public Material WallCream { get; } = new("Wall Cream", Color.FromBytes(232, 220, 196));
    public Material Roof { get; } = new("Roof", Color.FromBytes(176, 90, 76));
}
