using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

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
}
