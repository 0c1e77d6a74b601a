using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Hosting;

/// <summary>
/// The headless host's renderer: every part of drawing a frame that needs no window. It sorts out the
/// render queue (culling, shadow casters, static batches), lays out every shown canvas element and its
/// text, and builds the overlay, then sends nothing anywhere. Headless runs and their figures thus pay
/// for the frame's draw-side work as a windowed run does, short of the GL calls.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly RenderQueue m_Queue = new() { ShadowMapSize = 2048 };
    private readonly List<Canvas> m_Canvases = new();

    /// <summary>Meshes the last frame would have drawn (opaque, see-through and static batches in view).</summary>
    public int ItemsLastFrame { get; private set; }

    /// <summary>Shadow casters the last frame would have drawn into the shadow map.</summary>
    public int CastersLastFrame { get; private set; }

    /// <summary>Canvas elements (images and labels) the last frame laid out.</summary>
    public int ElementsLastFrame { get; private set; }

    public void Draw(Runtime runtime)
    {
        m_Queue.Build();
        int batches = 0;
        for (int i = 0; i < m_Queue.Batches.Count; i++)
        {
            if (m_Queue.Batches[i].VisibleToCamera)
            {
                batches++;
            }
        }

        ItemsLastFrame = m_Queue.Opaque.Count + m_Queue.Transparent.Count + batches;
        CastersLastFrame = m_Queue.ShadowCasters.Count;
        ElementsLastFrame = 0;
        if (runtime.Ui is not UiSystem ui)
        {
            return;
        }

        ui.CollectCanvases(m_Canvases, CanvasRenderMode.WorldSpace);
        LayOut(m_Canvases);
        ui.CollectCanvases(m_Canvases, CanvasRenderMode.ScreenSpace);
        LayOut(m_Canvases);
        Vector2 screen = runtime.Input.ScreenSize;
        if (screen.X > 0f && screen.Y > 0f)
        {
            ui.BuildOverlay(screen);
        }
    }

    private void LayOut(List<Canvas> canvases)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            LayOut(canvases[i].GameObject);
        }
    }

    /// <summary>The walk a window's interface drawing makes: hidden or fully faded subtrees are skipped.</summary>
    private void LayOut(GameObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && group.Alpha <= 0.001f)
        {
            return;
        }

        for (int i = 0; i < o.m_Components.Count; i++)
        {
            Component c = o.m_Components[i];
            if (c.IsDestroyed || !c.Enabled || c is not Graphic g)
            {
                continue;
            }

            RectTransform? rt = g.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }

            RectTransform.Resolve(rt, true, out Vector2 size, out _, out _);
            ElementsLastFrame++;
            if (g is Label label && !string.IsNullOrEmpty(label.Text))
            {
                label.Layout(rt.RectOfSize(size), FontMetrics.Current);
            }
        }

        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            LayOut(t.GetChild(i).GameObject);
        }
    }
}
