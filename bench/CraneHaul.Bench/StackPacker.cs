using System.Numerics;

namespace CraneHaul.Bench;

/// <summary>
/// A careful player's stack, worked out along the bed's slice at x = 0: each block in turn goes where it
/// rests lowest on a firm footing (most of its underside, both sides of its middle), as far forward as it can, between the headboard, the
/// blockers and the tail. Heights are a skyline over truck-local z.
/// </summary>
internal static class StackPacker
{
    public const float BedTop = 2.4f;
    public const float Front = 3.0f;
    public const float Tail = -5f;
    private const float Cell = 0.025f;

    /// <summary>A block's profile: length along z and, per part, (z from, z to, y from, y to) about its centre.</summary>
    public static (float Length, float Height, (float Z0, float Z1, float Y0, float Y1)[] Parts) Shape(string name) => name switch
    {
        "Small_L" => (2f, 2f, new[] { (-1f, 1f, -1f, 0f), (-1f, 0f, 0f, 1f) }),
        "Bar" => (5f, 1f, new[] { (-2.5f, 2.5f, -0.5f, 0.5f) }),
        "Slab" => (3f, 1f, new[] { (-1.5f, 1.5f, -0.5f, 0.5f) }),
        "Tall" => (1.2f, 3f, new[] { (-0.6f, 0.6f, -1.5f, 1.5f) }),
        "Cube" => (1.2f, 1.2f, new[] { (-0.6f, 0.6f, -0.6f, 0.6f) }),
        _ => (2f, 2f, new[] { (-1f, 1f, -1f, 1f) }),
    };

    /// <summary>Stacking order: tall and square blocks first, bars and slabs to bridge them, cubes on top.</summary>
    private static int Order(string name) => name switch
    {
        "Tall" => 0,
        "Square" => 1,
        "Small_L" => 2,
        "Bar" or "Slab" => 3,
        _ => 4,
    };

    /// <summary>Every block in one column at truck-local z, bottom first: the unbraced tower a hasty player leaves at the tail.</summary>
    public static Vector2[] Column(IReadOnlyList<string> cargo, float z)
    {
        var result = new Vector2[cargo.Count];
        float y = BedTop;
        for (int i = 0; i < cargo.Count; i++)
        {
            float h = Shape(cargo[i]).Height;
            result[i] = new Vector2(z, y + h * 0.5f);
            y += h;
        }

        return result;
    }

    /// <summary>Centres (truck-local z, y) for the record's cargo, in the record's order.</summary>
    public static Vector2[] Pack(IReadOnlyList<string> cargo, IReadOnlyList<(float Z0, float Z1, float Top)> blockers)
    {
        int cells = (int)MathF.Round((Front - Tail) / Cell);
        var sky = new float[cells];
        Array.Fill(sky, BedTop);
        foreach (var (z0, z1, top) in blockers)
        {
            for (int c = 0; c < cells; c++)
            {
                float z = Tail + (c + 0.5f) * Cell;
                if (z > z0 && z < z1)
                {
                    sky[c] = MathF.Max(sky[c], top);
                }
            }
        }

        var order = new List<int>();
        for (int i = 0; i < cargo.Count; i++)
        {
            order.Add(i);
        }

        order.Sort((a, b) => Order(cargo[a]) != Order(cargo[b]) ? Order(cargo[a]).CompareTo(Order(cargo[b])) : a.CompareTo(b));
        var result = new Vector2[cargo.Count];
        foreach (int i in order)
        {
            var (length, height, parts) = Shape(cargo[i]);
            int n = (int)MathF.Round(length / Cell);
            int best = -1;
            float bestY = float.MaxValue;
            for (int start = cells - n; start >= 0; start--)
            {
                float high = float.MinValue;
                for (int c = start; c < start + n; c++)
                {
                    high = MathF.Max(high, sky[c]);
                }

                // Rests on what reaches its underside: at least 60 % of it, on both sides of its middle.
                int touching = 0;
                int first = -1;
                int last = -1;
                for (int c = start; c < start + n; c++)
                {
                    if (sky[c] > high - 0.01f)
                    {
                        touching++;
                        first = first < 0 ? c : first;
                        last = c;
                    }
                }

                float middle = start + n * 0.5f;
                bool stable = touching >= 0.6f * n && first <= middle && last + 1 >= middle;
                if (stable && high < bestY - 0.01f)
                {
                    bestY = high;
                    best = start;
                }
            }

            if (best < 0)
            {
                // Nowhere firm: the lowest spot at all, as a hurried player would drop it.
                for (int start = cells - n; start >= 0; start--)
                {
                    float high = float.MinValue;
                    for (int c = start; c < start + n; c++)
                    {
                        high = MathF.Max(high, sky[c]);
                    }

                    if (high < bestY - 0.01f)
                    {
                        bestY = high;
                        best = start;
                    }
                }
            }

            float centreZ = Tail + (best + n * 0.5f) * Cell;
            float centreY = bestY + height * 0.5f;
            result[i] = new Vector2(centreZ, centreY);
            foreach (var (pz0, pz1, _, py1) in parts)
            {
                for (int c = best; c < best + n; c++)
                {
                    float z = Tail + (c + 0.5f) * Cell - centreZ;
                    if (z > pz0 && z < pz1)
                    {
                        sky[c] = MathF.Max(sky[c], centreY + py1);
                    }
                }
            }
        }

        return result;
    }
}
