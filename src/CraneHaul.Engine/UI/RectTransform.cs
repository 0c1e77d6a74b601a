using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// A UI element's rectangle relative to its parent's: anchors (fractions of the parent's rectangle), a
/// pivot (a fraction of its own), the pivot's position from the anchor point and the size beyond the
/// anchors. Rotation about z and scale come from the object's transform; the position always comes from
/// here, so move UI elements through <see cref="AnchoredPosition"/> or <see cref="LocalPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size added to the anchored span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The canvas this element belongs to (the nearest one up the parents).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The laid-out size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(this, false, out Vector2 size, out _, out _);
            return size;
        }
    }

    /// <summary>The rectangle in its own coordinates: the pivot at the origin.</summary>
    public UiRect Rect => RectOfSize(Size);

    /// <summary>The pivot's position relative to the parent's pivot; setting it moves the anchored position.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Vector2 anchor = AnchorReference();
            Vector2 p = anchor + AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        set => AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset on each side by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>This element's own coordinates (pivot at the origin) to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Resolve(this, false, out _, out Matrix3x2 m, out _);
            return m;
        }
    }

    /// <summary>This element's own coordinates to screen pixels (origin bottom-left); identity-free for world canvases.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Resolve(this, false, out _, out Matrix3x2 m, out Canvas? canvas);
            return canvas is not null ? m * canvas.CanvasToScreen : m;
        }
    }

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreen);

    /// <summary>The axis-aligned screen bounds of the rectangle, in pixels with the origin at the bottom-left.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Resolve(this, false, out Vector2 size, out Matrix3x2 m, out Canvas? canvas);
            if (canvas is not null)
            {
                m *= canvas.CanvasToScreen;
            }

            UiRect r = RectOfSize(size);
            Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            Vector2 b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
            Vector2 c = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
            Vector2 d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
            Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this rectangle's own coordinates (pivot at
    /// the origin). False when the rectangle is degenerate (zero scale) or not on a screen-space canvas.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPoint(screenPoint, out localPoint, out _);

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out Vector2 p, out Vector2 size) && RectOfSize(size).Contains(p);

    /// <summary>The rectangle of a laid-out size in its own coordinates: the pivot at the origin.</summary>
    internal UiRect RectOfSize(Vector2 size) => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    /// <summary>One layout pass serves both the conversion and the size a hit test needs.</summary>
    private bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint, out Vector2 size)
    {
        Resolve(this, false, out size, out Matrix3x2 m, out Canvas? canvas);
        if (canvas is not null)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace)
            {
                localPoint = Vector2.Zero;
                return false;
            }

            m *= canvas.CanvasToScreen;
        }

        if (!Matrix3x2.Invert(m, out Matrix3x2 inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }

        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>The anchor reference point relative to the parent's pivot.</summary>
    private Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRect(this, out bool isRoot);
        if (isRoot || parent is null)
        {
            return Vector2.Zero;
        }

        Resolve(parent, false, out Vector2 ps, out _, out _);
        Vector2 pp = parent.Pivot;
        Vector2 refMin = (AnchorMin - pp) * ps;
        Vector2 refMax = (AnchorMax - pp) * ps;
        return refMin + (refMax - refMin) * Pivot;
    }

    /// <summary>
    /// Lays out <paramref name="rt"/>: its size and its own-to-canvas matrix. With <paramref name="visual"/>
    /// a pressed button shrinks a little around its centre (drawing only; hits use the plain layout).
    /// </summary>
    internal static void Resolve(RectTransform rt, bool visual, out Vector2 size, out Matrix3x2 toCanvas, out Canvas? canvas)
    {
        RectTransform? parent = ParentRect(rt, out bool isRoot);
        if (isRoot)
        {
            canvas = rt.GetComponent<Canvas>();
            size = canvas is not null ? canvas.Size : rt.SizeDelta;
            toCanvas = Matrix3x2.Identity;
            return;
        }

        Vector2 ps;
        Vector2 pp;
        Matrix3x2 parentToCanvas;
        if (parent is null)
        {
            canvas = null;
            ps = Vector2.Zero;
            pp = new Vector2(0.5f, 0.5f);
            parentToCanvas = Matrix3x2.Identity;
        }
        else
        {
            Resolve(parent, visual, out ps, out parentToCanvas, out canvas);
            pp = parent.Pivot;
        }

        Vector2 span = rt.AnchorMax - rt.AnchorMin;
        size = span * ps + rt.SizeDelta;
        Vector2 refMin = (rt.AnchorMin - pp) * ps;
        Vector2 refMax = (rt.AnchorMax - pp) * ps;
        Vector2 pos = refMin + (refMax - refMin) * rt.Pivot + rt.AnchoredPosition;

        Transform t = rt.Transform;
        Vector3 scale = t.LocalScale;
        Vector3 x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        Matrix3x2 local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f)
        {
            local *= Matrix3x2.CreateRotation(angle);
        }

        local *= Matrix3x2.CreateTranslation(pos);
        if (visual)
        {
            Button? button = rt.GetComponent<Button>();
            if (button is not null && button.IsPressedLook && button.PressedScale != 1f)
            {
                Vector2 centre = new((0.5f - rt.Pivot.X) * size.X, (0.5f - rt.Pivot.Y) * size.Y);
                local = Matrix3x2.CreateScale(button.PressedScale, centre) * local;
            }
        }

        toCanvas = local * parentToCanvas;
    }

    /// <summary>The nearest rect up the parents; objects without a rect pass through.</summary>
    private static RectTransform? ParentRect(RectTransform rt, out bool isRoot)
    {
        if (rt.GetComponent<Canvas>() is not null)
        {
            isRoot = true;
            return null;
        }

        isRoot = false;
        for (Transform? p = rt.Transform.Parent; p is not null; p = p.Parent)
        {
            RectTransform? r = p.GameObject.GetComponent<RectTransform>();
            if (r is not null)
            {
                return r;
            }
        }

        return null;
    }
}
