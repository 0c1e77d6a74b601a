using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas is laid out in canvas units scaled from
/// <see cref="ReferenceResolution"/> so that the whole reference rectangle fits the window (the smaller of
/// the width and height ratios wins; the other direction gains room). A world-space canvas is a panel whose
/// size is its rect's size, placed, turned and scaled by its object's transform.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Canvases with a higher order draw above and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The window size the canvas is laid out for: the frame's input screen size.</summary>
    public static Vector2 ScreenSize => CraneHaul.Engine.Input.Input.State.ScreenSize;

    /// <summary>Screen pixels per canvas unit (1 for world-space canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            Vector2 screen = ScreenSize;
            Vector2 reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
            {
                return 1f;
            }

            return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        }
    }

    /// <summary>The root rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
            {
                RectTransform? rt = GetComponent<RectTransform>();
                return rt is not null ? rt.SizeDelta : Vector2.Zero;
            }

            Vector2 screen = ScreenSize;
            float s = ScaleFactor;
            return new Vector2(screen.X / s, screen.Y / s);
        }
    }

    /// <summary>The root rectangle's pivot (0.5, 0.5 when the canvas has no rect).</summary>
    public Vector2 RootPivot
    {
        get
        {
            RectTransform? rt = GetComponent<RectTransform>();
            return rt is not null ? rt.Pivot : new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>Canvas space (origin at the root's pivot) to screen pixels, origin bottom-left.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            float s = ScaleFactor;
            Vector2 offset = RootPivot * Size;
            return Matrix3x2.CreateTranslation(offset) * Matrix3x2.CreateScale(s);
        }
    }

    protected internal override void OnCreated()
    {
        // Children lay themselves out against the root's rectangle.
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>A point of canvas space in the world (world-space canvases).</summary>
    public Vector3 CanvasToWorld(Vector2 p) => Transform.TransformPoint(new Vector3(p.X, p.Y, 0f));
}
