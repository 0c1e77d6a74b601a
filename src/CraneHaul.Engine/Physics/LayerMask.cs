/*
 * Packs layers 0 to 31 into the bits of one int and converts implicitly both ways, so a mask can
 * be passed wherever a query takes an int.
 */
namespace CraneHaul.Engine.Physics;

/// <summary>A set of layers (bit n for layer n) that queries test against.</summary>
public struct LayerMask
{
    public const int Everything = -1;

    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask FromLayers(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            // Other numbers are skipped, since C# shifts an int by the count modulo 32: layer 33
            // would set bit 1.
            if (l is >= 0 and < 32)
            {
                v |= 1 << l;
            }
        }

        return new LayerMask(v);
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;
}
