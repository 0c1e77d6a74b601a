using CraneHaul.Engine.UI;

/// <summary>The pieces of the game canvas that other parts of the scene wire to or build under.</summary>
public sealed record GameSceneUiParts(
    Canvas Canvas,
    MainMenuView MainMenu,
    ProgressionView Progression,
    SuccessView Success,
    FailureView Failure,
    RectTransform ProgressionRoot,
    Label ObjectsLeftText);
