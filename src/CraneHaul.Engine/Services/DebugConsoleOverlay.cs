/*
 * Paints the debug console's rows when OnOverlay runs, without changing the console's state.
 * Rectangles, entries and selection are read from Console, whose pointer handling tests the same
 * rectangles, so drawing and pressing agree as long as both get the same screen size. A closed
 * console ends the call at once; an open one gets its panel, its title row and then one row per
 * entry, which is either a category header or an option.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Services;

/// <summary>Draws the debug console's panel on the overlay while it is open.</summary>
public sealed class DebugConsoleOverlay : Component, IOverlayDrawer
{
    private static readonly Color s_Panel = new(0.05f, 0.06f, 0.09f, 0.95f);
    private static readonly Color s_Header = new(0.18f, 0.3f, 0.5f, 0.95f);
    private static readonly Color s_Selected = new(0.25f, 0.25f, 0.3f, 0.9f);
    private static readonly Color s_Button = new(0.3f, 0.36f, 0.46f, 1f);
    private static readonly Color s_Value = new(0.12f, 0.13f, 0.16f, 1f);
    private static readonly Color s_Accent = new(1f, 0.8f, 0.3f, 1f);

    private readonly OverlayStyle m_Title = new() { FontSize = 18, Bold = true, Alignment = TextAlignment.MiddleLeft };
    private readonly OverlayStyle m_Hint = new() { FontSize = 14, Alignment = TextAlignment.MiddleRight, TextColor = new Color(0.75f, 0.78f, 0.85f) };
    private readonly OverlayStyle m_Category = new() { FontSize = 17, Bold = true, Alignment = TextAlignment.MiddleLeft, TextColor = s_Accent };
    private readonly OverlayStyle m_Name = new() { FontSize = 17, Alignment = TextAlignment.MiddleLeft };
    private readonly OverlayStyle m_Number = new() { FontSize = 17, Bold = true, Alignment = TextAlignment.MiddleCenter };

    /// <summary>The console drawn; the shared one unless a test gives its own.</summary>
    public DebugConsole Console { get; set; } = DebugConsole.Default;

    public void OnOverlay(Overlay overlay)
    {
        DebugConsole console = Console;
        if (!console.IsOpen)
        {
            return;
        }

        Vector2 screen = overlay.ScreenSize;
        UiRect panel = console.PanelRect(screen);
        overlay.Box(panel, s_Panel);

        UiRect title = console.RowRect(screen, 0);
        overlay.Box(title, s_Header);
        overlay.Label(Inset(title), "Debug console", m_Title);
        // Shares the title's rectangle; the opposite alignments keep the two texts at either end.
        overlay.Label(Inset(title), "F1 closes", m_Hint);
        if (console.RowCount == 0)
        {
            overlay.Label(Inset(console.RowRect(screen, 1)), "No options", m_Name);
            return;
        }

        // Row 0 is the title, so entry 0 goes on row 1: one category with two options gives three
        // entries, on rows 1 to 3.
        for (int entry = 0; entry < console.RowCount; entry++)
        {
            int row = entry + 1;
            UiRect r = console.RowRect(screen, row);
            string? category = console.EntryCategory(entry);
            if (category is not null)
            {
                overlay.Label(Inset(r), category, m_Category);
                // A header has no option: its EntryOption is -1, which would be out of range as an
                // index into Options below.
                continue;
            }

            int index = console.EntryOption(entry);
            DebugOption option = console.Options[index];
            // The highlight covers the whole row, so it is drawn before the name and buttons.
            if (index == console.Selected)
            {
                overlay.Box(r, s_Selected);
            }

            overlay.Label(new UiRect(r.X + 22f, r.Y, r.Width, r.Height), option.Name, m_Name);
            // With a row 440 wide at X 12, minus spans 272 to 308, the value 314 to 404 and plus
            // 410 to 446.
            UiRect minus = console.MinusRect(screen, row);
            UiRect value = console.ValueRect(screen, row);
            UiRect plus = console.PlusRect(screen, row);
            overlay.Box(minus, s_Button);
            overlay.Label(minus, "-", m_Number);
            overlay.Box(value, s_Value);
            overlay.Label(value, option.ValueText, m_Number);
            overlay.Box(plus, s_Button);
            overlay.Label(plus, "+", m_Number);
        }
    }

    private static UiRect Inset(UiRect r) => new(r.X + 10f, r.Y, r.Width - 20f, r.Height);
}
