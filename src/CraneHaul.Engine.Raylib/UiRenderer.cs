/*
 * Walks each canvas's object tree and turns images, labels and overlay commands into triangles and
 * glyph quads for one shared UiBatch. Draw runs the screen canvases and then the overlay;
 * DrawWorldCanvases runs during the 3D pass through the same DrawCanvas and DrawTree, with m_World
 * choosing the mapping. SetTransform has to run before each graphic, because it sets the batch's
 * matrix and the pixel scale that decides segment counts and atlas size. Outlines are built in the
 * shared m_Outer and m_Inner buffers, so one shape must be emitted before the next is computed.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Raylib.Ui;
using CraneHaul.Engine.UI;
using Raylib_cs;
using EColor = CraneHaul.Engine.Core.Color;
using Image = CraneHaul.Engine.UI.Image;
using Transform = CraneHaul.Engine.Core.Transform;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib;

/// <summary>
/// Draws the canvases: the screen-space ones above the 3D view, then the overlay; the world-space ones
/// inside the 3D pass (<see cref="DrawWorldCanvases"/>), depth-tested against the scene. Every shape is
/// tessellated here from the engine's description, and text uses the fonts of <see cref="UiFonts"/>.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly UiFonts m_Fonts;
    private readonly UiBatch m_Batch = new();
    private readonly List<Canvas> m_Canvases = new();
    private readonly TextLayout m_OverlayText = new();
    private readonly Vector2[] m_Outer = new Vector2[UiShapes.MaxPoints];
    private readonly Vector2[] m_Inner = new Vector2[UiShapes.MaxPoints];
    private readonly uint m_White;
    private float m_ScreenHeight;
    private bool m_World;
    /// <summary>
    /// Approximate pixels per element unit for the graphic being drawn; set by SetTransform and
    /// DrawOverlay.
    /// </summary>
    private float m_PixelScale = 1f;
    private Matrix3x2 m_CanvasToScreen;
    private Matrix4x4 m_CanvasToWorld;

    public UiRenderer()
    {
        m_Fonts = new UiFonts();
        // Makes these fonts the engine's current metrics, so text measured through
        // FontMetrics.Current agrees with the glyphs drawn here.
        FontMetrics.Current = m_Fonts;
        // rlgl's default texture is a single white pixel, so a shape drawn with it shows its
        // vertex colours unchanged.
        m_White = Rlgl.GetTextureIdDefault();
    }

    public void Draw(Runtime runtime)
    {
        if (runtime.Ui is not UiSystem ui)
        {
            return;
        }

        float w = RL.GetScreenWidth();
        float h = RL.GetScreenHeight();
        m_ScreenHeight = h;
        m_World = false;
        // Geometry already queued must be drawn under the old state before culling changes.
        // Culling goes off because windings differ: fans run counter-clockwise, the round arrow's
        // band clockwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        ui.CollectCanvases(m_Canvases, CanvasRenderMode.ScreenSpace);
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            DrawCanvas(m_Canvases[i]);
        }

        DrawOverlay(ui.BuildOverlay(new Vector2(w, h)));
        m_Batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the world-space canvases in engine coordinates; the scene renderer calls it inside its 3D pass,
    /// after opaque objects, with its mirrored view matrix in place.
    /// </summary>
    public void DrawWorldCanvases()
    {
        if (Runtime.Current?.Ui is not UiSystem ui)
        {
            return;
        }

        ui.CollectCanvases(m_Canvases, CanvasRenderMode.WorldSpace);
        if (m_Canvases.Count == 0)
        {
            return;
        }

        m_World = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Panels are depth-tested against the scene, but their own layers must not hide each other.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            DrawCanvas(m_Canvases[i]);
        }

        // The queued panels must go out before depth writes return, or their layers would be drawn
        // with the mask on and could hide each other.
        m_Batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Culling stays off: panels are seen from both sides, and the scene renderer sets its own state next.
        m_World = false;
    }

    public void Dispose()
    {
        // Another object may have installed its own metrics since, so only this renderer's are
        // replaced, and that happens before the fonts are unloaded.
        if (ReferenceEquals(FontMetrics.Current, m_Fonts))
        {
            FontMetrics.Current = FontMetrics.Estimated;
        }

        m_Fonts.Dispose();
    }

    private void DrawCanvas(Canvas canvas)
    {
        // Groups and buttons above the canvas still count, as they do for a graphic's own colour.
        GameObject? above = canvas.Transform.Parent?.GameObject;
        // Starts from the parent, because DrawTree applies the canvas object's own group and
        // button itself; starting at the canvas would multiply its alpha in twice.
        float alpha = above is not null ? CanvasGroup.EffectiveAlpha(above) : 1f;
        Button? button = above?.GetComponentInParent<Button>();
        if (m_World)
        {
            // Engine coordinates: the scene renderer's view matrix mirrors z into GL's frame.
            Transform ct = canvas.Transform;
            // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale,
            // then rotate, then move.
            m_CanvasToWorld = Matrix4x4.CreateScale(ct.LossyScale)
                * Matrix4x4.CreateFromQuaternion(ct.DrawRotation)
                * Matrix4x4.CreateTranslation(ct.DrawPosition);
        }
        else
        {
            // Maps y to height - y, as canvases have y up and raylib's screen has y down: with a
            // height of 720, y 700 becomes 20. It stands on the right of the product so that it
            // acts after the canvas mapping.
            var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, m_ScreenHeight);
            m_CanvasToScreen = canvas.CanvasToScreen * flip;
        }

        DrawTree(canvas.GameObject, alpha, button);
    }

    /// <summary>Draws a subtree, carrying down the product of the groups' alphas and the nearest button so no graphic looks them up again.</summary>
    private void DrawTree(GameObject o, float alpha, Button? button)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            if (group.Alpha <= 0.001f)
            {
                return;
            }

            // The parameter is this call's own copy, so siblings keep the parent's value; groups
            // of 0.5 and 0.4, nested, give 0.2.
            alpha *= group.Alpha;
        }

        button = o.GetComponent<Button>() ?? button;

        for (int i = 0; i < o.m_Components.Count; i++)
        {
            Component c = o.m_Components[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            if (c is Image image)
            {
                if (SetTransform(image.GetComponent<RectTransform>(), out UiRect rect))
                {
                    DrawImage(image, rect, alpha, TintOf(image, button));
                }
            }
            else if (c is Label label)
            {
                if (SetTransform(label.GetComponent<RectTransform>(), out UiRect rect))
                {
                    DrawLabel(label, rect, alpha, TintOf(label, button));
                }
            }
        }

        // Children follow the object's own graphics and siblings go in order, so later ones paint
        // over earlier ones.
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DrawTree(t.GetChild(i).GameObject, alpha, button);
        }
    }

    /// <summary>Puts the element's matrix in place and gives its own rectangle, from one layout pass.</summary>
    private bool SetTransform(RectTransform? rt, out UiRect rect)
    {
        if (rt is null)
        {
            rect = default;
            return false;
        }

        // The pressed look only moves the matrix, so the size is the plain layout's.
        RectTransform.Resolve(rt, true, out Vector2 size, out Matrix3x2 toCanvas, out _);
        rect = rt.RectOfSize(size);
        if (m_World)
        {
            m_Batch.ToWorld(toCanvas, m_CanvasToWorld);
            // A panel's size on screen depends on the camera, so a fixed 2 pixels per unit is
            // assumed when choosing segment counts and atlases.
            m_PixelScale = 2f;
        }
        else
        {
            Matrix3x2 full = toCanvas * m_CanvasToScreen;
            m_Batch.ToScreen(full);
            // The length of the transformed x axis gives the scale whatever the rotation: scaled
            // by 2 and turned a quarter, its parts are 0 and 2 in size and the result is 2.
            m_PixelScale = MathF.Sqrt((full.M11 * full.M11) + (full.M12 * full.M12));
        }

        return true;
    }

    private static EColor TintOf(Graphic g, Button? b) =>
        b is not null && ReferenceEquals(b.TargetGraphic, g) ? b.CurrentTint : EColor.White;

    private void DrawImage(Image image, UiRect rect, float alpha, EColor tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        EColor top = image.Color * tint;
        top = top.WithAlpha(top.A * alpha);
        EColor bottom = image.BottomColor is EColor bc ? (bc * tint).WithAlpha(bc.A * tint.A * alpha) : top;
        EColor outline = image.OutlineColor * tint;
        outline = outline.WithAlpha(outline.A * alpha);
        if (top.A <= 0.001f && bottom.A <= 0.001f && (image.OutlineWidth <= 0f || outline.A <= 0.001f))
        {
            return;
        }

        // The clip holds for the outline as well as the face. With X at -50, a width of 200 and an
        // amount of 0.25, the horizontal limit is x = 0.
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                m_Batch.ClipRight(rect.X + rect.Width * image.FillAmount);
                break;
            case FillMethod.Vertical:
                m_Batch.ClipTop(rect.Y + rect.Height * image.FillAmount);
                break;
            case FillMethod.Radial:
                m_Batch.ClipRadial(rect.Center, image.FillAmount);
                break;
            default:
                m_Batch.NoClip();
                break;
        }

        // An outline can grow past the rectangle, as on arrows, and a clip at the left edge would
        // let that part through, so an empty fill returns here. The clip it leaves behind is
        // replaced by the next image, label or overlay before that draws.
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f)
        {
            return;
        }

        // Has to come before the triangles: they go to the batch's current texture, which after a
        // label is a font atlas.
        m_Batch.Begin(m_White);
        // Half the shorter side is where the inset outline closes up: 15 on a 100 by 20 rectangle
        // becomes 10.
        float ow = Math.Clamp(image.OutlineWidth, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
            case ImageShape.RoundedRectangle:
            {
                float radius = image.Shape == ImageShape.Rectangle ? 0f : image.CornerRadius;
                int seg = Segments(radius);
                int n = UiShapes.RoundedRectangle(m_Outer, rect, radius, seg);
                if (ow > 0f)
                {
                    UiShapes.RoundedRectangle(m_Inner, UiShapes.Inset(rect, ow), radius - ow, seg);
                }

                DrawOutlined(n, rect, rect.Center, top, bottom, outline, ow);
                break;
            }

            case ImageShape.Circle:
            {
                int count = CircleCount(rect);
                int n = UiShapes.Ellipse(m_Outer, rect, count);
                if (ow > 0f)
                {
                    UiShapes.Ellipse(m_Inner, UiShapes.Inset(rect, ow), count);
                }

                DrawOutlined(n, rect, rect.Center, top, bottom, outline, ow);
                break;
            }

            case ImageShape.Ring:
            {
                int count = CircleCount(rect);
                int n = UiShapes.Ellipse(m_Outer, rect, count);
                // The thickness is a share of half the shorter side: 0.25 on 80 by 80 gives a band
                // of 10, and 1 closes the hole.
                float thickness = Math.Clamp(image.RingThickness, 0.02f, 1f) * MathF.Min(rect.Width, rect.Height) * 0.5f;
                UiShapes.Ellipse(m_Inner, UiShapes.Inset(rect, thickness), count);
                m_Batch.Gradient(top, bottom, rect.Y, rect.Height);
                Strip(n);
                break;
            }

            case ImageShape.Star:
            {
                int n = UiShapes.Star(m_Outer, rect, 0f, out Vector2 centre);
                if (ow > 0f)
                {
                    UiShapes.Star(m_Inner, rect, ow, out _);
                }

                DrawOutlined(n, rect, centre, top, bottom, outline, ow);
                break;
            }

            case ImageShape.ArrowUp:
            case ImageShape.ArrowDown:
            case ImageShape.ArrowLeft:
            case ImageShape.ArrowRight:
                DrawArrow(image.Shape, rect, top, bottom, outline, ow);
                break;
            case ImageShape.Hand:
                DrawHand(rect, top, bottom, outline, ow);
                break;
            case ImageShape.RoundArrow:
                DrawRoundArrow(rect, top, bottom, outline, ow);
                break;
        }

        m_Batch.NoClip();
    }

    /// <summary>Fills the outer outline, or with an outline width the band in its colour and the inner outline (already in place).</summary>
    private void DrawOutlined(int n, UiRect rect, Vector2 centre, EColor top, EColor bottom, EColor outline, float ow)
    {
        // The band stops at the inner outline and the face starts there, so a translucent face has
        // no outline colour beneath it. The gradient spans the full rectangle in both branches, so
        // adding an outline does not shift the shading.
        if (ow > 0f)
        {
            m_Batch.Solid(outline);
            Strip(n);
            m_Batch.Gradient(top, bottom, rect.Y, rect.Height);
            Fan(m_Inner, n, centre);
        }
        else
        {
            m_Batch.Gradient(top, bottom, rect.Y, rect.Height);
            Fan(m_Outer, n, centre);
        }
    }

    /// <summary>
    /// Works for an outline whose edges can all be seen from the centre, the star's valleys
    /// included; the remainder joins the last point to the first.
    /// </summary>
    private void Fan(Vector2[] pts, int n, Vector2 centre)
    {
        for (int i = 0; i < n; i++)
        {
            m_Batch.Triangle(centre, pts[i], pts[(i + 1) % n]);
        }
    }

    /// <summary>The band between the outer and inner outlines, which share their point count.</summary>
    private void Strip(int n)
    {
        // Point i must lie in the same direction in both buffers, as each outer edge is joined to
        // the inner edge with the same indices.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            m_Batch.Quad(m_Outer[i], m_Outer[j], m_Inner[j], m_Inner[i]);
        }
    }

    /// <summary>
    /// Allows about one segment per 2.5 pixels of radius, from 3 to 18: radius 10 at scale 2 gives
    /// 8.
    /// </summary>
    private int Segments(float radius) => Math.Clamp((int)(radius * m_PixelScale / 2.5f), 3, 18);

    /// <summary>
    /// Allows one point per 2 pixels of the longer side, from 24 to 120: 50 units at scale 2 give
    /// 50 points, while 10 units get the minimum.
    /// </summary>
    private int CircleCount(UiRect rect) => Math.Clamp((int)(MathF.Max(rect.Width, rect.Height) * m_PixelScale / 2f), 24, 120);

    private void DrawArrow(ImageShape shape, UiRect rect, EColor top, EColor bottom, EColor outline, float ow)
    {
        // Authored pointing up in a unit square, then turned to face its direction.
        for (int pass = FirstPass(ow); pass < 2; pass++)
        {
            float grow = BeginPass(pass, rect, top, bottom, outline, ow);
            // The last two arguments push a corner outwards in the outline pass; in the face pass
            // grow is 0 and they have no effect.
            Vector2 a = Unit(shape, rect, 0.5f, 1f, grow, 0f, 1f);
            Vector2 b = Unit(shape, rect, 0f, 0.5f, grow, -1f, -0.6f);
            Vector2 c = Unit(shape, rect, 1f, 0.5f, grow, 1f, -0.6f);
            m_Batch.Triangle(a, b, c);
            Vector2 s0 = Unit(shape, rect, 0.32f, 0f, grow, -1f, -1f);
            Vector2 s1 = Unit(shape, rect, 0.68f, 0f, grow, 1f, -1f);
            // The shaft reaches 0.52, just past the head's base at 0.5, so no seam opens between
            // them.
            Vector2 s2 = Unit(shape, rect, 0.68f, 0.52f, grow, 1f, 0f);
            Vector2 s3 = Unit(shape, rect, 0.32f, 0.52f, grow, -1f, 0f);
            m_Batch.Quad(s0, s1, s2, s3);
        }
    }

    /// <summary>Shapes outlined by a grown copy beneath: pass 0 draws that copy, pass 1 the face; without an outline only the face.</summary>
    private static int FirstPass(float ow) => ow > 0f ? 0 : 1;

    /// <summary>Sets the colour of one pass and returns how far its shape grows.</summary>
    private float BeginPass(int pass, UiRect rect, EColor top, EColor bottom, EColor outline, float ow)
    {
        if (pass == 0)
        {
            m_Batch.Solid(outline);
            return ow;
        }

        m_Batch.Gradient(top, bottom, rect.Y, rect.Height);
        return 0f;
    }

    private static Vector2 Unit(ImageShape shape, UiRect r, float u, float v, float grow, float gx, float gy)
    {
        // (u, v) in the up-pointing arrow's square; (gx, gy) the outward direction the outline grows to.
        float x = u - 0.5f;
        float y = v - 0.5f;
        float ox = gx;
        float oy = gy;
        // Turns position and growth direction alike about the square's middle. The tip (0.5, 1) is
        // (0, 0.5) from the middle and becomes (0, -0.5) for down, (-0.5, 0) for left and (0.5, 0)
        // for right; up needs no turn.
        switch (shape)
        {
            case ImageShape.ArrowDown:
                y = -y;
                x = -x;
                ox = -ox;
                oy = -oy;
                break;
            case ImageShape.ArrowLeft:
                (x, y) = (-y, x);
                (ox, oy) = (-oy, ox);
                break;
            case ImageShape.ArrowRight:
                (x, y) = (y, -x);
                (ox, oy) = (oy, -ox);
                break;
        }

        // The turned square is stretched to the rectangle, while the growth is added in element
        // units and does not stretch with it.
        return new Vector2(r.X + (x + 0.5f) * r.Width + ox * grow, r.Y + (y + 0.5f) * r.Height + oy * grow);
    }

    /// <summary>A pointing hand (index finger up), built from rounded pieces; the outline is drawn as a grown copy beneath.</summary>
    private void DrawHand(UiRect r, EColor top, EColor bottom, EColor outline, float ow)
    {
        // All pieces are drawn grown before any face, so one piece's outline cannot cut across its
        // neighbour.
        for (int pass = FirstPass(ow); pass < 2; pass++)
        {
            float g = BeginPass(pass, r, top, bottom, outline, ow);
            float fw = r.Width * 0.2f;
            HandPiece(r, 0.2f, 0.02f, 0.95f, 0.54f, 0.2f, g);
            HandPiece(r, 0.2f, 0.38f, 0.2f + 0.2f, 1f, fw * 0.5f / r.Width, g);
            HandPiece(r, 0.41f, 0.3f, 0.59f, 0.66f, 0.09f, g);
            HandPiece(r, 0.59f, 0.28f, 0.77f, 0.63f, 0.09f, g);
            HandPiece(r, 0.77f, 0.24f, 0.95f, 0.58f, 0.09f, g);
            HandPiece(r, 0.02f, 0.2f, 0.32f, 0.44f, 0.11f, g);
        }
    }

    /// <summary>
    /// A band round most of a circle, clockwise from the right side to the top, ending in a head that points
    /// on over the gap at the upper right; the outline is drawn as a grown copy beneath.
    /// </summary>
    private void DrawRoundArrow(UiRect r, EColor top, EColor bottom, EColor outline, float ow)
    {
        const int segments = 40;
        const float from = MathF.PI * 2.11f;
        const float sweep = MathF.PI * 1.55f;
        float size = MathF.Min(r.Width, r.Height);
        Vector2 c = r.Center;
        float radius = size * 0.32f;
        float half = size * 0.075f;
        for (int pass = FirstPass(ow); pass < 2; pass++)
        {
            float g = BeginPass(pass, r, top, bottom, outline, ow);
            // Lengthens the tail by g, since an arc length divided by the radius is an angle. The
            // radius is above zero because DrawImage has already turned away empty rectangles.
            float start = from + g / radius;
            // The start, 2.11 pi, is the same direction as 20 degrees; 279 degrees clockwise from
            // there ends at about 101, just short of the top. The step is therefore negative.
            float end = from - sweep;
            float step = (end - start) / segments;
            for (int i = 0; i < segments; i++)
            {
                float a0 = start + step * i;
                float a1 = a0 + step;
                var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                // At size 100 the band lies between 24.5 and 39.5 from the centre, and g widens it
                // on both sides.
                m_Batch.Quad(c + u0 * (radius + half + g), c + u1 * (radius + half + g), c + u1 * (radius - half - g), c + u0 * (radius - half - g));
            }

            // The head sits across the band's end, pointing on along the clockwise turn.
            var u = new Vector2(MathF.Cos(end), MathF.Sin(end));
            var along = new Vector2(u.Y, -u.X);
            float wing = half * 2.6f + g * 1.4f;
            // The base moves back by g while the tip gains 2.2 g from it, so the grown head shows
            // behind the base and reaches 1.2 g beyond the face's tip.
            Vector2 foot = c + u * radius - along * g;
            m_Batch.Triangle(foot + u * wing, foot + along * (half * 3.4f + g * 2.2f), foot - u * wing);
        }
    }

    private void HandPiece(UiRect r, float u0, float v0, float u1, float v1, float radiusFraction, float grow)
    {
        // The fractions are of the hand's rectangle, with v upwards. Sides and corner radius grow
        // by the same amount, which keeps the corners concentric and the outline even.
        var piece = new UiRect(r.X + u0 * r.Width - grow, r.Y + v0 * r.Height - grow, (u1 - u0) * r.Width + grow * 2f, (v1 - v0) * r.Height + grow * 2f);
        float radius = radiusFraction * r.Width + grow;
        int n = UiShapes.RoundedRectangle(m_Outer, piece, radius, Segments(radius));
        Fan(m_Outer, n, piece.Center);
    }

    private void DrawLabel(Label label, UiRect rect, float alpha, EColor tint)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        m_Batch.NoClip();
        TextLayout layout = label.Layout(rect, m_Fonts);
        // The shadow goes down first so the text covers it; it takes the group alpha but not the
        // button's tint.
        if (label.ShadowColor.A > 0.001f)
        {
            EColor shadow = label.ShadowColor;
            DrawGlyphs(layout.Glyphs, label.ShadowOffset, true, shadow.WithAlpha(shadow.A * alpha), true, tint, alpha);
        }

        DrawGlyphs(layout.Glyphs, Vector2.Zero, true, EColor.White, false, tint, alpha);
    }

    private void DrawGlyphs(IReadOnlyList<PlacedGlyph> glyphs, Vector2 offset, bool yUp, EColor fixedColor, bool useFixed, EColor tint, float alpha)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph g = glyphs[i];
            Font font = m_Fonts.Pick(g.Size * m_PixelScale, g.Bold, g.Char, out int gi);
            float scale = g.Size / Math.Max(1, font.BaseSize);
            Rectangle rec = font.Recs[gi];
            GlyphInfo info = font.Glyphs[gi];
            float pad = font.GlyphPadding;
            // Atlas measures are in the atlas's own pixels and scale converts them: size 18 from
            // the 36 atlas halves them. The padding is drawn too, so the glyph's smoothed edge is
            // not cut off; with an offset of 2 and a pad of 4 the quad starts 1 unit left of g.X.
            float x0 = g.X + ((info.OffsetX - pad) * scale) + offset.X;
            float w = (rec.Width + (2f * pad)) * scale;
            float h = (rec.Height + (2f * pad)) * scale;
            float tw = font.Texture.Width;
            float th = font.Texture.Height;
            var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
            var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            EColor color;
            if (useFixed)
            {
                color = fixedColor.WithAlpha(fixedColor.A * g.Color.A);
            }
            else
            {
                color = g.Color * tint;
                color = color.WithAlpha(color.A * alpha);
            }

            // Keeps the open draw while the texture is unchanged and has room, so a run of glyphs
            // from one atlas batches together.
            m_Batch.Begin(font.Texture.Id);
            if (yUp)
            {
                // OffsetY is measured downwards from the top of the line, so it is subtracted with
                // y up and added with y down.
                float top = g.Top - ((info.OffsetY - pad) * scale) + offset.Y;
                m_Batch.TexturedQuad(new Vector2(x0, top), new Vector2(x0 + w, top), new Vector2(x0 + w, top - h), new Vector2(x0, top - h), uv0, uv1, color);
            }
            else
            {
                float top = g.Top + ((info.OffsetY - pad) * scale) + offset.Y;
                m_Batch.TexturedQuad(new Vector2(x0, top), new Vector2(x0 + w, top), new Vector2(x0 + w, top + h), new Vector2(x0, top + h), uv0, uv1, color);
            }
        }
    }

    private void DrawOverlay(Overlay overlay)
    {
        m_Batch.ToScreen(Matrix3x2.Identity);
        m_Batch.NoClip();
        // Overlay coordinates are already screen pixels, and SetTransform is not used here, so the
        // scale left by the last graphic has to be reset.
        m_PixelScale = 1f;
        IReadOnlyList<OverlayCommand> commands = overlay.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            OverlayCommand c = commands[i];
            if (c.Kind == OverlayCommandKind.Box)
            {
                UiRect r = c.Rect;
                m_Batch.Begin(m_White);
                m_Batch.Solid(c.Color);
                m_Batch.Quad(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X, r.Y + r.Height));
            }
            else
            {
                // The layout object is reused, so its glyphs must be drawn before the next Build.
                // Its yDown has to agree with the false passed for yUp below.
                m_OverlayText.Build(c.Text, c.Rect, c.FontSize, c.Color, c.Alignment, c.Bold, false, c.WordWrap, 1f, m_Fonts, yDown: true);
                DrawGlyphs(m_OverlayText.Glyphs, Vector2.Zero, false, EColor.White, false, EColor.White, 1f);
            }
        }
    }
}
