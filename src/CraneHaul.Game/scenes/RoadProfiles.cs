using System.Numerics;

/// <summary>
/// The road pieces' surfaces along their 30 units, as height over local z at the corners of straight runs.
/// Every piece is flat at both ends, so any two pieces join level.
/// </summary>
public static class RoadProfiles
{
    public static readonly string[] Names = { "Run-out", "Bumps", "Washboard", "Hump", "Dip", "Rollers" };

    /// <summary>Entry i is road piece i; (z, y) corners from z 0 to 30.</summary>
    public static readonly Vector2[][] Corners =
    {
        new Vector2[] { new(0f, 0f), new(30f, 0f) },
        Repeat(6f, 8f, 3, new Vector2[] { new(0f, 0f), new(1f, 0.2f), new(2f, 0.2f), new(3f, 0f) }),
        Repeat(5.4f, 2.4f, 8, new Vector2[] { new(0f, 0f), new(0.6f, 0.15f), new(1.0f, 0.15f), new(1.6f, 0f) }),
        new Vector2[] { new(0f, 0f), new(2f, 0f), new(12f, 1.2f), new(18f, 1.2f), new(28f, 0f), new(30f, 0f) },
        new Vector2[] { new(0f, 0f), new(3f, 0f), new(11f, -1f), new(19f, -1f), new(27f, 0f), new(30f, 0f) },
        Repeat(3f, 12f, 2, new Vector2[] { new(0f, 0f), new(5f, 0.6f), new(6f, 0.6f), new(11f, 0f) }),
    };

    /// <summary>The surface height of piece <paramref name="piece"/> at local <paramref name="z"/>.</summary>
    public static float HeightAt(int piece, float z)
    {
        Vector2[] c = Corners[piece];
        for (int i = 1; i < c.Length; i++)
        {
            if (z <= c[i].X)
            {
                float span = c[i].X - c[i - 1].X;
                float t = span > 0f ? (z - c[i - 1].X) / span : 1f;
                return c[i - 1].Y + (c[i].Y - c[i - 1].Y) * Math.Clamp(t, 0f, 1f);
            }
        }

        return c[^1].Y;
    }

    /// <summary>A feature <paramref name="count"/> times, <paramref name="period"/> apart from <paramref name="start"/>, on a flat road 30 long.</summary>
    private static Vector2[] Repeat(float start, float period, int count, Vector2[] feature)
    {
        var points = new List<Vector2> { new(0f, 0f) };
        for (int k = 0; k < count; k++)
        {
            foreach (Vector2 p in feature)
            {
                points.Add(new Vector2(start + k * period + p.X, p.Y));
            }
        }

        points.Add(new Vector2(30f, 0f));
        return points.ToArray();
    }
}
