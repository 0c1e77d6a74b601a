/*
 * Walks one game through menu, play and a result phase at a given window size and checks the
 * screen rectangles of the clickable buttons. Each must have a size, lie inside the window and
 * overlap no other button of the same phase. The size is set before the first step, and each phase
 * gets 90 steps to settle before it is measured.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Reliability;

/// <summary>In every phase the buttons a player can press stay on screen and apart, whatever the window's shape.</summary>
public sealed class ButtonLayoutTests
{
    [Theory]
    [InlineData(540, 960, GamePhase.SUCCESS)]
    [InlineData(540, 960, GamePhase.FAILURE)]
    [InlineData(100, 100, GamePhase.SUCCESS)]
    [InlineData(100, 100, GamePhase.FAILURE)]
    [InlineData(4000, 300, GamePhase.SUCCESS)]
    [InlineData(4000, 300, GamePhase.FAILURE)]
    [InlineData(300, 4000, GamePhase.SUCCESS)]
    [InlineData(300, 4000, GamePhase.FAILURE)]
    public void Clickable_buttons_lie_inside_the_window_and_do_not_overlap(int width, int height, GamePhase result)
    {
        using var h = new GameHarness();
        h.Host.Input.ScreenSize = new Vector2(width, height);
        h.Step(5);
        var buttons = new List<Button>();
        int seen = 0;
        foreach (GamePhase phase in new[] { GamePhase.MAIN_MENU, GamePhase.GAME, result })
        {
            // The game starts in the menu by itself, so only the later phases are switched to.
            if (phase != GamePhase.MAIN_MENU)
            {
                FSMManager.Instance!.ChangePhase(phase);
            }

            // Views fade in over a fraction of a second.
            h.Step(90);
            // The list is shared by all phases, so buttons of the previous one are dropped before
            // the new search.
            buttons.Clear();
            Objects.FindAll(buttons);
            var rects = new List<(string Name, UiRect Rect)>();
            foreach (Button b in buttons)
            {
                // Buttons that cannot be clicked are left out, since they may share a place with
                // those that can.
                if (b.IsClickable)
                {
                    rects.Add((b.Name, b.GetComponent<RectTransform>()!.ScreenRect));
                }
            }

            seen += rects.Count;
            foreach ((string name, UiRect r) in rects)
            {
                Assert.True(r.Width > 0f && r.Height > 0f, phase + ": " + name + " has no size");
                // Half a pixel of slack on each side absorbs float rounding in the layout.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    phase + ": " + name + " at " + r + " leaves the " + width + "x" + height + " window");
            }

            for (int i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 tests each pair once and never a button against itself.
                for (int j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(Overlap(rects[i].Rect, rects[j].Rect), phase + ": " + rects[i].Name + " " + rects[i].Rect + " overlaps " + rects[j].Name + " " + rects[j].Rect);
                }
            }
        }

        // Without this the test would pass when no button was found at all.
        Assert.True(seen > 0, "no button was clickable in any phase");
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The comparisons are strict, so buttons that only touch do not overlap: one from 0 to 10 and
    /// one starting at 10 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
