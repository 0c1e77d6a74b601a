/*
 * Runs frames without a window and reads the counters that NullRenderer leaves behind, then checks
 * which renderer a HeadlessHost uses. The first test builds a small scene in the TestWorld
 * callback, steps the world and compares the counts before and after a panel is shown. The second
 * builds Runtime and host by hand, because the renderer has to be chosen before the host exists.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.Hosting;

/// <summary>Headless frames do the draw-side work a window would: what the camera sees, and the laid-out interface.</summary>
public sealed class NullRendererTests
{
    private static void Box(string name, Vector3 position)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material(name, Color.White);
    }

    [Fact]
    public void A_headless_frame_culls_the_scene_and_lays_out_the_shown_interface()
    {
        Label? label = null;
        GameObject? hiddenPanel = null;
        using var world = new TestWorld(_ =>
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var sun = new GameObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
            sun.AddComponent<Light>();
            // The camera keeps its default pose, and the expected count of one means that the box
            // at z = 10 is drawn while the one at z = -500 is culled, also as a shadow caster.
            Box("InView", new Vector3(0f, 0f, 10f));
            Box("Behind", new Vector3(0f, 0f, -500f));
            Canvas canvas = UI.UiFixture.Canvas();
            RectTransform rt = UI.UiFixture.Rect("Title", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
            label = rt.GameObject.AddComponent<Label>();
            label.Text = "LEVEL 1";
            hiddenPanel = UI.UiFixture.Image("Hidden", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).GameObject;
            // The panel exists but is inactive, so the first frame counts only the label; showing
            // it raises the count from 1 to 2.
            hiddenPanel.SetActive(false);
        });

        world.Step();

        NullRenderer renderer = world.Host.NullRenderer!;
        Assert.Same(renderer, world.Runtime.Renderer);
        Assert.Equal(1, renderer.ItemsLastFrame);
        Assert.Equal(1, renderer.CastersLastFrame);
        Assert.Equal(1, renderer.ElementsLastFrame);
        Assert.NotEmpty(label!.Layout().Glyphs);

        hiddenPanel!.SetActive(true);
        world.Step();
        Assert.Equal(2, renderer.ElementsLastFrame);
    }

    [Fact]
    public void A_runtime_that_brings_its_own_renderer_keeps_it()
    {
        var runtime = new Runtime();
        var own = new NullRenderer();
        runtime.Renderer = own;

        var host = new HeadlessHost(runtime);

        Assert.Null(host.NullRenderer);
        Assert.Same(own, runtime.Renderer);
        // No TestWorld owns this runtime, so the test shuts it down itself.
        runtime.Shutdown();
    }
}
