using CraneHaul.Autoplay;
using CraneHaul.Game.Tests.Support;
using Xunit.Abstractions;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The pilot loads whole levels through the joystick and GRAB/DROP, on the headless host.</summary>
public sealed class PilotLoadingTests
{
    private readonly ITestOutputHelper m_Out;

    public PilotLoadingTests(ITestOutputHelper output) => m_Out = output;

    private static List<MovableObject> All()
    {
        var l = new List<MovableObject>();
        CraneHaul.Engine.Core.Objects.FindAll(l);
        return l;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void It_loads_every_block_of_the_first_levels(int level)
    {
        using var h = new GameHarness(prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"Level\": " + level + " }"));
        var pilot = new Autopilot(h.Runtime.InputSource);
        h.Runtime.InputSource = pilot;
        LoadStep last = LoadStep.GiveUp;
        bool loaded = h.StepUntil(
            () =>
            {
                if (pilot.Brain.Loading.Step != last)
                {
                    last = pilot.Brain.Loading.Step;
                    GameManager? gm = GameManager.Instance;
                    m_Out.WriteLine($"{h.Runtime.GameTime:0.00} {last} left={gm?.ObjectsLeft}");
                }

                if (h.Runtime.FrameCount % 60 == 0 && GameManager.Instance != null && GameManager.Instance.ObjectsLeft == 0 || h.Runtime.FrameCount % 600 == 0)
                {
                    foreach (var o in All())
                    {
                        m_Out.WriteLine($"  {h.Runtime.GameTime:0.00} {o.Name} pos={o.Transform.Position} placed={o.m_IsPlaced} att={o.m_IsAttached} await={o.m_IsAwait} v={o.m_Rb!.Velocity} tag={o.GameObject.Tag}");
                    }
                }

                GameManager? m = GameManager.Instance;
                return m != null && m.State >= 1;
            },
            60 * 120);
        GameManager manager = GameManager.Instance!;
        m_Out.WriteLine($"time {h.Runtime.GameTime:0.0} placed {manager.m_PlacedObjects.Count}/{manager.m_NumberObjectsSpawned}");
        Assert.True(loaded);
        Assert.Equal(manager.m_NumberObjectsSpawned, manager.m_PlacedObjects.Count);
    }
}
