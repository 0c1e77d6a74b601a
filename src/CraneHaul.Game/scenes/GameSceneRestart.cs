using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

/// <summary>
/// The restart button at the right end of the counter's bar: a round button with a turning arrow. Being
/// part of the bar, it is shown exactly while the counter is, that is while the truck is being loaded.
/// </summary>
public static class GameSceneRestart
{
    public const float c_Size = 100f;

    private static readonly Color s_Face = Color.FromBytes(70, 84, 120);
    private static readonly Color s_FaceDeep = Color.FromBytes(46, 56, 86);
    private static readonly Color s_Edge = Color.FromBytes(255, 255, 255, 70);
    private static readonly Color s_Ink = Color.FromBytes(22, 30, 52);

    public static RestartButton Build(Label counter)
    {
        var o = new GameObject("RestartButton", counter.Transform);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(c_Size, c_Size));
        Image face = o.AddComponent<Image>();
        face.Shape = ImageShape.Circle;
        face.Color = s_Face;
        face.BottomColor = s_FaceDeep;
        face.OutlineWidth = 4f;
        face.OutlineColor = s_Edge;
        Button button = o.AddComponent<Button>();
        button.TargetGraphic = face;

        Image icon = GameSceneUi.Panel("Icon", o.Transform, Color.White, 0f);
        icon.Shape = ImageShape.RoundArrow;
        icon.OutlineWidth = 3f;
        icon.OutlineColor = s_Ink;
        icon.RaycastTarget = false;
        icon.RectTransform!.Stretch(10f, 10f, 10f, 10f);

        RestartButton restart = o.AddComponent<RestartButton>();
        restart.m_Button = button;
        return restart;
    }
}
