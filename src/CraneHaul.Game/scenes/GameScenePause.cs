using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

/// <summary>
/// The pause card over everything else on the game canvas: a shade that keeps presses off the game, a
/// small card with PAUSED, RESUME (Enter, pad A) and QUIT. Built last so it draws on top.
/// </summary>
public static class GameScenePause
{
    private static readonly Color s_Shade = Color.FromBytes(10, 14, 30, 150);
    private static readonly Color s_Panel = Color.FromBytes(22, 30, 52, 235);
    private static readonly Color s_Grey = Color.FromBytes(150, 156, 172);
    private static readonly Color s_GreyDeep = Color.FromBytes(104, 110, 128);
    private static readonly Color s_GreyEdge = Color.FromBytes(52, 56, 70);

    public static PauseMenu Build(Transform canvas)
    {
        var root = new GameObject("PauseMenu", canvas);
        root.AddComponent<RectTransform>().Stretch();
        PauseMenu menu = root.AddComponent<PauseMenu>();

        var card = new GameObject("PauseCard", root.Transform);
        card.AddComponent<RectTransform>().Stretch();
        Image shade = GameSceneUi.Panel("Shade", card.Transform, s_Shade, 0f);
        shade.RectTransform!.Stretch();

        Image panel = GameSceneUi.Panel("Card", card.Transform, s_Panel, 60f);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 720f));
        panel.OutlineWidth = 6f;
        panel.OutlineColor = Color.FromBytes(255, 255, 255, 50);

        Label title = GameSceneUi.Text("Title", panel.Transform, "PAUSED", 100f, Color.White);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(640f, 130f));
        title.ShadowColor = Color.FromBytes(0, 0, 0, 110);

        var size = new Vector2(520f, 160f);
        Button resume = GameSceneUi.MakeButton("ResumeButton", panel.Transform, "RESUME", size, 80f, GameSceneUi.Green, GameSceneUi.GreenDeep, GameSceneUi.GreenEdge);
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), size);

        Button quit = GameSceneUi.MakeButton("QuitButton", panel.Transform, "QUIT", size, 80f, s_Grey, s_GreyDeep, s_GreyEdge);
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), size);
        // Enter and pad A mean "go on" here: quitting takes the pointer (or Esc on the next screen).
        ButtonHotkey quitKeys = quit.GetComponent<ButtonHotkey>()!;
        quitKeys.Key = Key.None;
        quitKeys.GamepadA = false;

        menu.m_Card = card;
        menu.m_ResumeButton = resume;
        menu.m_QuitButton = quit;
        return menu;
    }
}
