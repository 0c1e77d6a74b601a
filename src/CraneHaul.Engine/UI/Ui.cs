using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.UI;

/// <summary>UI queries for game code: raycasts and screen-to-rectangle conversion.</summary>
public static class Ui
{
    /// <summary>The current runtime's UI system, if it has one.</summary>
    public static UiSystem? System => Runtime.Current?.Ui as UiSystem;

    /// <summary>Every raycast-target graphic under a screen point (pixels, origin bottom-left), topmost first.</summary>
    public static void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        UiSystem? ui = System;
        if (ui is null)
        {
            results.Clear();
            return;
        }

        ui.Raycast(screenPoint, results);
    }

    public static bool IsOverUi(Vector2 screenPoint) => System?.IsOverUi(screenPoint) ?? false;

    public static bool IsPointerOverUi() => IsOverUi(CraneHaul.Engine.Input.Input.PointerPosition);

    /// <summary>A screen point in a rectangle's own coordinates (pivot at the origin), screen-space canvases.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);
}
