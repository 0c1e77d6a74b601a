using System.Numerics;
using Raylib_cs;
using EColor = CraneHaul.Engine.Core.Color;

namespace CraneHaul.Engine.Raylib.Ui;

/// <summary>
/// Emits UI triangles through rlgl: positions in an element's own coordinates, mapped to screen pixels or
/// to raylib's world; colours shaded top to bottom; optionally clipped by up to two sets of half-planes
/// (fills). Keeps one draw open per texture so glyphs and shapes batch together.
/// </summary>
internal sealed class UiBatch
{
    // Quads throughout: rlgl starts every new texture's draw in quad mode, and switching modes would drop the texture.
    private const int Quads = 7;
    private const int Chunk = 3000;

    private readonly ClipSet[] m_Sets = new ClipSet[2];
    private Matrix3x2 m_Local = Matrix3x2.Identity;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    private bool m_IsWorld;
    private EColor m_Top;
    private EColor m_Bottom;
    private float m_GradientY;
    private float m_GradientHeight;
    private int m_SetCount;
    private uint m_Texture;
    private bool m_Open;
    private int m_Left;

    /// <summary>Element coordinates straight to raylib's screen (top-left origin).</summary>
    public void ToScreen(Matrix3x2 localToScreen)
    {
        m_Local = localToScreen;
        m_IsWorld = false;
    }

    /// <summary>Element coordinates to canvas space, then to raylib's world.</summary>
    public void ToWorld(Matrix3x2 localToCanvas, Matrix4x4 canvasToWorld)
    {
        m_Local = localToCanvas;
        m_World = canvasToWorld;
        m_IsWorld = true;
    }

    public void Solid(EColor color)
    {
        m_Top = color;
        m_Bottom = color;
        m_GradientHeight = 0f;
    }

    /// <summary>Colours from <paramref name="top"/> at y0 + height to <paramref name="bottom"/> at y0 (y up).</summary>
    public void Gradient(EColor top, EColor bottom, float y0, float height)
    {
        m_Top = top;
        m_Bottom = bottom;
        m_GradientY = y0;
        m_GradientHeight = height;
    }

    public void NoClip() => m_SetCount = 0;

    /// <summary>Keeps x at or left of <paramref name="x"/>.</summary>
    public void ClipRight(float x)
    {
        m_Sets[0] = new ClipSet(1, new Vector2(-1f, 0f), new Vector2(x, 0f), default, default);
        m_SetCount = 1;
    }

    /// <summary>Keeps y at or below <paramref name="y"/>.</summary>
    public void ClipTop(float y)
    {
        m_Sets[0] = new ClipSet(1, new Vector2(0f, -1f), new Vector2(0f, y), default, default);
        m_SetCount = 1;
    }

    /// <summary>Keeps the sector swept clockwise from straight up by <paramref name="fraction"/> of a turn.</summary>
    public void ClipRadial(Vector2 centre, float fraction)
    {
        float sweep = Math.Clamp(fraction, 0f, 1f) * MathF.Tau;
        if (sweep <= MathF.PI)
        {
            m_Sets[0] = Sector(centre, 0f, sweep);
            m_SetCount = 1;
        }
        else
        {
            m_Sets[0] = Sector(centre, 0f, MathF.PI);
            m_Sets[1] = Sector(centre, MathF.PI, sweep);
            m_SetCount = 2;
        }
    }

    public void Begin(uint texture)
    {
        if (m_Open && texture == m_Texture && m_Left >= 24)
        {
            return;
        }

        Open(texture);
    }

    public void End()
    {
        if (!m_Open)
        {
            return;
        }

        Rlgl.End();
        m_Open = false;
    }

    /// <summary>Finishes the open draw and hands rlgl back its default texture.</summary>
    public void Flush()
    {
        End();
        Rlgl.SetTexture(0);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        if (m_SetCount == 0)
        {
            Emit(a, b, c);
            return;
        }

        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        for (int s = 0; s < m_SetCount; s++)
        {
            ClipSet set = m_Sets[s];
            poly[0] = a;
            poly[1] = b;
            poly[2] = c;
            int n = 3;
            n = ClipBy(poly, n, next, set.N0, set.P0);
            if (set.Count > 1 && n > 0)
            {
                n = ClipBy(next, n, poly, set.N1, set.P1);
                EmitFan(poly, n);
            }
            else
            {
                EmitFan(next, n);
            }
        }
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A textured quad (a glyph), unclipped, in one colour; corners top-left, top-right, bottom-right, bottom-left.</summary>
    public void TexturedQuad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, EColor color)
    {
        Reserve(4);
        ColorOf(color, out byte r, out byte g, out byte bb, out byte aa);
        Vertex(tl, uv0.X, uv0.Y, r, g, bb, aa);
        Vertex(bl, uv0.X, uv1.Y, r, g, bb, aa);
        Vertex(br, uv1.X, uv1.Y, r, g, bb, aa);
        Vertex(tr, uv1.X, uv0.Y, r, g, bb, aa);
    }

    private static ClipSet Sector(Vector2 centre, float from, float to)
    {
        // Angles run clockwise from +y; a point is inside when it is clockwise of "from" and not past "to".
        var d0 = new Vector2(MathF.Sin(from), MathF.Cos(from));
        var d1 = new Vector2(MathF.Sin(to), MathF.Cos(to));
        return new ClipSet(2, new Vector2(d0.Y, -d0.X), centre, new Vector2(-d1.Y, d1.X), centre);
    }

    private static int ClipBy(Span<Vector2> input, int count, Span<Vector2> output, Vector2 normal, Vector2 point)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 cur = input[i];
            Vector2 prev = input[(i + count - 1) % count];
            float dc = Vector2.Dot(normal, cur - point);
            float dp = Vector2.Dot(normal, prev - point);
            if (dc >= 0f)
            {
                if (dp < 0f && n < output.Length)
                {
                    output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
                }

                if (n < output.Length)
                {
                    output[n++] = cur;
                }
            }
            else if (dp >= 0f && n < output.Length)
            {
                output[n++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
            }
        }

        return n;
    }

    private void EmitFan(Span<Vector2> poly, int n)
    {
        for (int i = 1; i + 1 < n; i++)
        {
            Emit(poly[0], poly[i], poly[i + 1]);
        }
    }

    private void Emit(Vector2 a, Vector2 b, Vector2 c)
    {
        // A triangle is a quad whose last corner repeats.
        Reserve(4);
        Shaded(a);
        Shaded(b);
        Shaded(c);
        Shaded(c);
    }

    private void Reserve(int vertices)
    {
        if (!m_Open || m_Left < vertices)
        {
            Open(m_Texture);
        }

        m_Left -= vertices;
    }

    /// <summary>Ends the open draw, if any, and starts one on <paramref name="texture"/> with room for a chunk of vertices.</summary>
    private void Open(uint texture)
    {
        End();
        Rlgl.CheckRenderBatchLimit(Chunk);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        m_Texture = texture;
        m_Open = true;
        m_Left = Chunk;
    }

    private void Shaded(Vector2 p)
    {
        EColor c = m_Top;
        if (m_GradientHeight > 0f)
        {
            float t = Math.Clamp((p.Y - m_GradientY) / m_GradientHeight, 0f, 1f);
            c = EColor.Lerp(m_Bottom, m_Top, t);
        }

        ColorOf(c, out byte r, out byte g, out byte b, out byte a);
        Vertex(p, 0f, 0f, r, g, b, a);
    }

    private void Vertex(Vector2 p, float u, float v, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Vector2 q = Vector2.Transform(p, m_Local);
        if (m_IsWorld)
        {
            Vector3 w = Vector3.Transform(new Vector3(q, 0f), m_World);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        else
        {
            Rlgl.Vertex2f(q.X, q.Y);
        }
    }

    private static void ColorOf(EColor c, out byte r, out byte g, out byte b, out byte a)
    {
        r = ColorBytes.ToByte(c.R);
        g = ColorBytes.ToByte(c.G);
        b = ColorBytes.ToByte(c.B);
        a = ColorBytes.ToByte(c.A);
    }


    private readonly record struct ClipSet(int Count, Vector2 N0, Vector2 P0, Vector2 N1, Vector2 P1);
}
