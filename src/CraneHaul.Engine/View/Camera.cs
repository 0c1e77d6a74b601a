using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// A perspective camera looking along its object's forward axis, filling the screen. Screen points are
/// pixels with the origin at the bottom-left and y up; their z is the depth along the camera's forward
/// axis. The camera also owns the look of the empty sky behind the scene and the fog that fades distant
/// objects into it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float m_FieldOfView = 60f;
    private float m_Near = 0.3f;
    private float m_Far = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Tangent of half the vertical field of view: the view's half height at depth 1.</summary>
    internal float TanHalfFieldOfView => MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);

    /// <summary>Nearest drawn distance along the forward axis; above 0 and below the far plane.</summary>
    public float NearClipPlane
    {
        get => m_Near;
        set => m_Near = float.IsFinite(value) ? Math.Clamp(value, 0.001f, m_Far * 0.999f) : m_Near;
    }

    public float FarClipPlane
    {
        get => m_Far;
        set => m_Far = float.IsFinite(value) ? MathF.Max(value, m_Near * 1.001f) : m_Far;
    }

    /// <summary>Sky colour at the top of the view.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.90f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.80f, 0.89f, 0.96f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.80f, 0.89f, 0.96f);

    /// <summary>Distance where the fog begins; by <see cref="FogEnd"/> objects are the fog's colour.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 220f;

    /// <summary>The screen size in pixels (at least 1 x 1).</summary>
    public Vector2 PixelSize
    {
        get
        {
            Vector2 s = Input.Input.ScreenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            Vector2 s = PixelSize;
            return s.X / s.Y;
        }
    }

    public Vector3 Forward => Transform.Forward;

    /// <summary>World to camera space: x right, y up, z the depth along the forward axis.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>
    /// The scene's main camera: the first shown, enabled camera (in hierarchy order) on an object tagged
    /// "MainCamera", else the first shown, enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Runtime? r = Runtime.Current;
            if (r is null)
            {
                return null;
            }

            Camera? first = null;
            IReadOnlyList<Scene> scenes = r.LoadedScenes;
            for (int s = 0; s < scenes.Count; s++)
            {
                Scene scene = scenes[s];
                for (int i = 0; i < scene.RootCount; i++)
                {
                    Camera? tagged = Search(scene.GetRoot(i), ref first);
                    if (tagged is not null)
                    {
                        return tagged;
                    }
                }
            }

            return first;
        }
    }

    /// <summary>Turns the camera's object to look at a world point, keeping world up as up.</summary>
    public void AimAt(Vector3 point) => Transform.LookAt(point);

    /// <summary>A world point as (pixel x, pixel y, depth along the forward axis).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Transform t = Transform;
        Vector3 v = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
        Vector2 size = PixelSize;
        float tan = TanHalfFieldOfView;
        float z = MathF.Abs(v.Z) < 1e-7f ? (v.Z < 0f ? -1e-7f : 1e-7f) : v.Z;
        float ndcX = v.X / (z * tan * (size.X / size.Y));
        float ndcY = v.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, v.Z);
    }

    /// <summary>
    /// The world point seen at a screen pixel (x, y) that lies <c>screen.Z</c> in front of the camera,
    /// measured along the forward axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Transform t = Transform;
        return t.Position + Vector3.Transform(ScreenToCameraSpace(screen.X, screen.Y) * screen.Z, t.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel; the direction has unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Transform t = Transform;
        Vector3 d = Vector3.Normalize(Vector3.Transform(ScreenToCameraSpace(screen.X, screen.Y), t.Rotation));
        return (t.Position, d);
    }

    /// <summary>The camera-space direction through a pixel, scaled so its depth is 1.</summary>
    private Vector3 ScreenToCameraSpace(float x, float y)
    {
        Vector2 size = PixelSize;
        float tan = TanHalfFieldOfView;
        float ndcX = x / size.X * 2f - 1f;
        float ndcY = y / size.Y * 2f - 1f;
        return new Vector3(ndcX * tan * (size.X / size.Y), ndcY * tan, 1f);
    }

    private static Camera? Search(GameObject o, ref Camera? first)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return null;
        }

        for (int i = 0; i < o.m_Components.Count; i++)
        {
            if (o.m_Components[i] is Camera c && !c.IsDestroyed && c.Enabled)
            {
                if (o.Tag == MainCameraTag)
                {
                    return c;
                }

                first ??= c;
                break;
            }
        }

        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Camera? found = Search(t.GetChild(i).GameObject, ref first);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
