/*
 * Computes shape outlines into a buffer the caller supplies and returns how many points were
 * written, so nothing is allocated. No closing point is added: the caller joins the last point
 * back to the first. A buffer of MaxPoints is large enough, because the shapes with a variable
 * count clamp themselves to it.
 */
using System.Numerics;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Raylib.Ui;

/// <summary>Outlines of the shapes images draw, as counter-clockwise points around their centre (y up).</summary>
internal static class UiShapes
{
    public const int MaxPoints = 260;

    public static int Rectangle(Span<Vector2> pts, UiRect r)
    {
        pts[0] = new Vector2(r.X, r.Y);
        pts[1] = new Vector2(r.X + r.Width, r.Y);
        pts[2] = new Vector2(r.X + r.Width, r.Y + r.Height);
        pts[3] = new Vector2(r.X, r.Y + r.Height);
        return 4;
    }

    public static int RoundedRectangle(Span<Vector2> pts, UiRect r, float radius, int segments)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.01f)
        {
            return Rectangle(pts, r);
        }

        // Four arcs of segments + 1 points each must fit in MaxPoints: 260 / 4 - 1 = 64 segments,
        // and 4 * 65 = 260.
        segments = Math.Clamp(segments, 1, (MaxPoints / 4) - 1);
        float x0 = r.X + radius;
        float x1 = r.X + r.Width - radius;
        float y0 = r.Y + radius;
        float y1 = r.Y + r.Height - radius;
        int n = 0;
        // Each arc includes both its ends, so the straight sides come from the step between one
        // corner's last point and the next corner's first.
        n = Arc(pts, n, new Vector2(x1, y0), radius, -MathF.PI / 2f, 0f, segments);
        n = Arc(pts, n, new Vector2(x1, y1), radius, 0f, MathF.PI / 2f, segments);
        n = Arc(pts, n, new Vector2(x0, y1), radius, MathF.PI / 2f, MathF.PI, segments);
        n = Arc(pts, n, new Vector2(x0, y0), radius, MathF.PI, MathF.PI * 1.5f, segments);
        return n;
    }

    public static int Ellipse(Span<Vector2> pts, UiRect r, int count)
    {
        count = Math.Clamp(count, 8, MaxPoints);
        Vector2 c = r.Center;
        float rx = r.Width * 0.5f;
        float ry = r.Height * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        }

        return count;
    }

    /// <summary>A five-pointed star fitted to the rectangle, first point straight up.</summary>
    public static int Star(Span<Vector2> pts, UiRect r, float inset, out Vector2 centre)
    {
        // Tip to tip the star is 1.902 R wide and 1.809 R tall; it sits centred in the rectangle.
        float full = MathF.Min(r.Width / 1.902f, r.Height / 1.809f);
        // The centre lies 0.809 R above the lowest tips, a little below the rectangle's middle: in
        // a 100 by 100 square R is 52.6 and the centre sits at height 45. It comes from the size
        // before the inset, so an inset star shares it.
        centre = new Vector2(r.Center.X, r.Y + (r.Height - full * 1.809f) * 0.5f + full * 0.809f);
        // Moving every edge in by "inset" pulls the tips in by inset / sin 18 and the valleys by inset / sin 54.
        float radius = MathF.Max(full - inset * 3.24f, 0.5f);
        // With R at 52.6, an inset of 5 gives tips at 36.4 and valleys at 18.5. The floors keep
        // both radii positive when the inset is large.
        float inner = MathF.Max(full * 0.47f - inset * 1.24f, 0.2f);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / 5f;
            float rr = (i & 1) == 0 ? radius : inner;
            pts[i] = new Vector2(centre.X + MathF.Cos(a) * rr, centre.Y + MathF.Sin(a) * rr);
        }

        return 10;
    }

    public static UiRect Inset(UiRect r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - by * 2f), MathF.Max(0f, r.Height - by * 2f));

    private static int Arc(Span<Vector2> pts, int n, Vector2 c, float radius, float from, float to, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            pts[n++] = new Vector2(c.X + MathF.Cos(a) * radius, c.Y + MathF.Sin(a) * radius);
        }

        return n;
    }
}
