/*
 * Builds objects for UI tests on top of one another: Button uses Image, and Image uses Rect. Each
 * adds the RectTransform before the component that is drawn or clicked. They must be called while
 * a TestWorld exists, as the tests do from its build action.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Tests.UI;

/// <summary>Small builders for canvas trees in tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas")
    {
        var o = new GameObject(name);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Canvas>();
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = Rect(name, parent, anchor, position, size);
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // Buttons are always anchored to the parent's centre, so position is an offset from there.
        Image image = Image(name, parent, new Vector2(0.5f, 0.5f), position, size);
        Button b = image.GameObject.AddComponent<Button>();
        // Links the button to the image on its own object.
        b.TargetGraphic = image;
        return b;
    }
}
