/*
 * Gives the end zone its own set of named materials, created when an instance is constructed and
 * held in get-only properties, so parts that should share a material must use the same instance.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>The end zone's materials.</summary>
public sealed class EndZoneLook
{
    public Material Red { get; } = new("End Red", Color.FromBytes(220, 60, 56));
    public Material White { get; } = new("End White", Color.FromBytes(244, 242, 236));
    public Material Banner { get; } = new("End Banner", Color.FromBytes(36, 40, 52));
    /// <summary>
    /// Darker than the backdrop palette's Steel (84, 92, 104) and a separate material, so
    /// recolouring one leaves the other alone.
    /// </summary>
    public Material Steel { get; } = new("End Steel", Color.FromBytes(70, 78, 92));
    public Material Blue { get; } = new("Shirt Blue", Color.FromBytes(60, 110, 210));
    public Material Green { get; } = new("Shirt Green", Color.FromBytes(70, 170, 90));
    public Material Yellow { get; } = new("Shirt Yellow", Color.FromBytes(250, 206, 60));
    public Material Denim { get; } = new("Denim", Color.FromBytes(56, 70, 110));
    public Material Skin { get; } = new("Skin", Color.FromBytes(232, 186, 150));
}
