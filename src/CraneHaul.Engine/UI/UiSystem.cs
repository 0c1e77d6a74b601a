using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.UI;

/// <summary>
/// The UI's frame work after the routines: animators advance, then the frame's pointer press and release
/// and the buttons' key bindings become clicks. It also answers UI raycasts and runs the overlay pass.
/// </summary>
public sealed class UiSystem : IUiSystem
{
    private readonly Runtime m_Runtime;
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<Graphic> m_Hits = new();
    private readonly List<Graphic> m_Scratch = new();
    private readonly List<Button> m_HotkeyClicks = new();
    private readonly Overlay m_Overlay = new();
    private Button? m_Pressed;

    public UiSystem(Runtime runtime)
    {
        m_Runtime = runtime;
    }

    /// <summary>The button the pointer went down on and has not been released yet.</summary>
    public Button? PressedButton => m_Pressed != null ? m_Pressed : null;

    public Overlay Overlay => m_Overlay;

    public void DispatchEvents()
    {
        Animator.UpdateAll(m_Runtime);

        InputState input = m_Runtime.Input;
        if (!input.PointerVirtual)
        {
            DispatchPointer(input);
        }

        DispatchHotkeys(input);
    }

    /// <summary>Every raycast-target graphic under a screen point (pixels, origin bottom-left), topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        CollectCanvases(m_Canvases, CanvasRenderMode.ScreenSpace);
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            CollectHits(m_Canvases[i].GameObject, screenPoint, results);
        }

        results.Reverse();
    }

    /// <summary>The button the topmost hit belongs to, if any.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        Raycast(screenPoint, m_Hits);
        if (m_Hits.Count == 0)
        {
            return null;
        }

        return m_Hits[0].GetComponentInParent<Button>();
    }

    public bool IsOverUi(Vector2 screenPoint)
    {
        Raycast(screenPoint, m_Scratch);
        bool any = m_Scratch.Count > 0;
        m_Scratch.Clear();
        return any;
    }

    /// <summary>The shown root canvases of one kind, in drawing order (sort order, then hierarchy order).</summary>
    public void CollectCanvases(List<Canvas> results, CanvasRenderMode mode)
    {
        results.Clear();
        IReadOnlyList<Component> live = m_Runtime.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is Canvas c && c.IsActiveAndEnabled && c.RenderMode == mode && IsRootCanvas(c))
            {
                results.Add(c);
            }
        }

        // Insertion sort: stable, and allocation-free for the handful of canvases a scene has.
        for (int i = 1; i < results.Count; i++)
        {
            Canvas key = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].SortOrder > key.SortOrder)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = key;
        }
    }

    /// <summary>Runs every overlay drawer for a window of the given size; the records are then in <see cref="Overlay"/>.</summary>
    public Overlay BuildOverlay(Vector2 screenSize)
    {
        m_Overlay.ScreenSize = screenSize;
        m_Overlay.Clear();
        IReadOnlyList<Component> live = m_Runtime.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            Component c = live[i];
            if (c is IOverlayDrawer drawer && c.IsActiveAndEnabled)
            {
                try
                {
                    drawer.OnOverlay(m_Overlay);
                }
                catch (Exception e) when (!m_Runtime.Options.RethrowHookExceptions)
                {
                    Log.Error("The overlay hook of " + c.GetType().Name + " on " + c.Name + " failed: " + e);
                }
            }
        }

        return m_Overlay;
    }

    private void DispatchPointer(InputState input)
    {
        Vector2 p = input.PointerPosition;
        if (input.PointerPressed)
        {
            ClearPressedLook();
            m_Pressed = ButtonAt(p);
        }

        if (m_Pressed == null)
        {
            m_Pressed = null;
            return;
        }

        if (input.PointerReleased)
        {
            Button pressed = m_Pressed;
            m_Pressed = null;
            pressed.IsPressedLook = false;
            if (ReferenceEquals(ButtonAt(p), pressed))
            {
                pressed.TryClick();
            }

            return;
        }

        if (!input.PointerHeld)
        {
            // The release was missed (focus lost): forget the press without clicking.
            ClearPressedLook();
            m_Pressed = null;
            return;
        }

        m_Pressed.IsPressedLook = m_Pressed.Interactable && ReferenceEquals(ButtonAt(p), m_Pressed);
    }

    private void ClearPressedLook()
    {
        if (m_Pressed != null)
        {
            m_Pressed.IsPressedLook = false;
        }
    }

    private void DispatchHotkeys(InputState input)
    {
        m_HotkeyClicks.Clear();
        IReadOnlyList<Component> live = m_Runtime.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is ButtonHotkey hotkey && hotkey.IsActiveAndEnabled && hotkey.WasPressedThisFrame(input) && hotkey.IsVisible)
            {
                Button? button = hotkey.GetComponent<Button>();
                if (button is not null)
                {
                    m_HotkeyClicks.Add(button);
                }
            }
        }

        // Decide on the frame's state first, so one click cannot enable the next button in the same frame.
        for (int i = 0; i < m_HotkeyClicks.Count; i++)
        {
            m_HotkeyClicks[i].TryClick();
        }

        m_HotkeyClicks.Clear();
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (Transform? t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private static void CollectHits(GameObject o, Vector2 screenPoint, List<Graphic> results)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            return;
        }

        for (int i = 0; i < o.m_Components.Count; i++)
        {
            Graphic? g = o.m_Components[i] as Graphic;
            if (g is not null && !g.IsDestroyed && g.Enabled && g.RaycastTarget)
            {
                RectTransform? rt = g.RectTransform;
                if (rt is not null && rt.ContainsScreenPoint(screenPoint))
                {
                    results.Add(g);
                }
            }
        }

        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectHits(t.GetChild(i).GameObject, screenPoint, results);
        }
    }
}
