/*
 * Builds the smallest scene in which a tutorial view can run, for tests that drive the view
 * directly or through trigger volumes. The constructor writes the level to a settings file, loads
 * a scene with the save manager, the view and its panels, runs the caller's build callback and
 * steps one frame. Tests then send requests to View, advance time with Step and read the result
 * through Panel and ShownPanels.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Tutorial;

/// <summary>
/// A tutorial view with a number of hint panels (all hidden at alpha 0 unless a test says otherwise) and the
/// save manager, on a stage at 50 frames a second with the given stored level.
/// </summary>
public sealed class TutorialStage : IDisposable
{
    /// <summary>
    /// At this frame time the view's fade of 0.75 seconds takes 38 fade steps, since 37 reach only
    /// 0.74.
    /// </summary>
    public const float FrameTime = 0.02f;

    public TutorialStage(int level = 1, int panels = 9, Action<Transform>? build = null)
    {
        // A folder with a unique name for each stage keeps tests that run side by side from
        // reading each other's level.
        string dir = Path.Combine(Path.GetTempPath(), "cranehaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }");
        // The settings file must exist before this point, since the stage is handed the folder
        // here. Rethrowing makes an exception inside a component fail the test.
        Stage = new SceneStage(new RuntimeOptions { DataDir = dir, RethrowHookExceptions = true }) { FrameTime = FrameTime };
        Stage.Load("Tutorial", _ =>
        {
            new GameObject("Managers").AddComponent<SaveManager>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var viewObject = new GameObject("TutoView", canvas.Transform);
            viewObject.AddComponent<RectTransform>().Stretch();
            View = viewObject.AddComponent<TutoView>();
            for (int i = 0; i < panels; i++)
            {
                var panel = new GameObject("Hint " + (i + 1), viewObject.Transform);
                panel.AddComponent<RectTransform>().Stretch();
                CanvasGroup group = panel.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
                panel.SetActive(false);
                View.m_Steps.Add(group);
            }

            // Runs last, so the callback can rely on the view and its panels being in place.
            build?.Invoke(canvas.Transform);
        });
        // Gives the view its first frame, so a test on a later level already finds it hidden.
        Stage.Step();
    }

    public SceneStage Stage { get; }

    public LogCapture Log => Stage.Log;

    public TutoView View { get; private set; } = null!;

    /// <summary>
    /// Steps count from 1 and the list from 0, so step 0 has no panel and throws.
    /// </summary>
    public CanvasGroup Panel(int step) => View.m_Steps[step - 1];

    /// <summary>The steps whose panel is shown, counting from 1.</summary>
    public int[] ShownPanels()
    {
        var shown = new List<int>();
        for (int i = 0; i < View.m_Steps.Count; i++)
        {
            // Looks at the panel's own switch only, so a panel still counts as shown when the view
            // above it is hidden.
            if (View.m_Steps[i].GameObject.ActiveSelf)
            {
                shown.Add(i + 1);
            }
        }

        return shown.ToArray();
    }

    public void Step(int frames = 1) => Stage.Step(frames);

    public void Dispose() => Stage.Dispose();
}
