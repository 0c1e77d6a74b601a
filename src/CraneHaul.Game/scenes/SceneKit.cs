using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>Small interface builders the scenes share.</summary>
public static class SceneKit
{
    /// <summary>
    /// A round image on a new child of <paramref name="parent"/>, centred on the parent's middle moved by
    /// <paramref name="offset"/>; it lets presses through to what lies under it.
    /// </summary>
    public static Image Disc(Transform parent, string name, Vector2 offset, float diameter, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), offset, new Vector2(diameter, diameter));
        Image image = go.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A looping swell of the local scale, from 1 to <paramref name="swell"/> and back over <paramref name="period"/> seconds.</summary>
    public static AnimatorController Pulse(string name, float period, float swell)
    {
        var clip = new AnimatorClip("Pulse", period, loop: true);
        clip.Key("", AnimatorProperty.LocalScale, 0f, Vector3.One);
        clip.Key("", AnimatorProperty.LocalScale, period * 0.5f, new Vector3(swell, swell, 1f));
        clip.Key("", AnimatorProperty.LocalScale, period, Vector3.One);
        var controller = new AnimatorController(name);
        controller.AddState("Pulse", clip);
        return controller;
    }

    /// <summary>
    /// A drawn shape on a new child of <paramref name="parent"/>: a mesh (a box unless told) scaled to
    /// <paramref name="size"/> at <paramref name="local"/>, with no collider.
    /// </summary>
    public static MeshRenderer Shape(Transform parent, string name, Vector3 local, Vector3 size, Material material, Mesh? mesh = null, bool isStatic = false, bool castShadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Box;
        r.Material = material;
        r.IsStatic = isStatic;
        r.CastShadows = castShadows;
        return r;
    }
}
