/*
 * Drives the crane in the game scene to pick up a block, carries it round the bend and checks that
 * it neither slides under the magnet nor turns. LoadingDriver does the steering, and its Observe
 * callback records the worst values seen during the drive, so a brief slip counts even if the
 * block recovers.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Game.Tests.Support;

namespace CraneHaul.Game.Tests.Level;

/// <summary>A block carried from the spawn row round the bend to the bed, in the game scene.</summary>
public sealed class CarryThroughBendTests : IDisposable
{
    private readonly GameHarness m_Game = new();

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void A_carried_block_keeps_its_offset_under_the_magnet_within_0_02_and_never_turns()
    {
        var driver = new LoadingDriver(m_Game);
        Assert.True(driver.StepUntil(() => GameManager.Instance != null, 30));
        driver.PressPlay();
        MovableObject block = Objects.FindFirst<MovableObject>()!;
        Vector3 start = block.Transform.Position;
        // The crane must stand over the block and be fully lowered before the grab, or nothing
        // would be attached.
        driver.DriveToProgress(driver.ProgressNearest(start.X, start.Z));
        driver.LowerFully();
        driver.PressGrab();
        Assert.True(block.m_IsAttached);
        driver.DriveHeight(() => driver.Base.Transform.Position.Y, 15f);
        driver.Step(10);

        Transform magnet = driver.Magnet.Transform;
        // Expresses the offset in the magnet's own frame, so the magnet's turning does not count
        // as drift.
        Vector3 Local() => Vector3.Transform(block.Transform.Position - magnet.Position, Quaternion.Inverse(magnet.Rotation));
        // The reference is taken after the lift and ten more steps, once the block hangs at
        // carrying height.
        Vector3 held = Local();
        float worst = 0f;
        float worstTurn = 0f;
        float magnetTurn = 0f;
        driver.Observe = () =>
        {
            worst = MathF.Max(worst, Vector3.Distance(held, Local()));
            worstTurn = MathF.Max(worstTurn, MathX.Angle(Quaternion.Identity, block.Transform.Rotation));
            magnetTurn = MathF.Max(magnetTurn, MathX.Angle(Quaternion.Identity, magnet.Rotation));
        };

        // Round the bend to the middle of the bed, at the crane's working speed.
        driver.DriveToProgress(0.125f);
        driver.Observe = null;
        // Without a real turn of the magnet the two checks below would pass without proving
        // anything.
        Assert.True(magnetTurn > 80f, $"the magnet turned only {magnetTurn:F1} degrees");
        Assert.True(worst <= 0.02f, $"the block's offset drifted by {worst:F3}");
        Assert.True(worstTurn <= 0.5f, $"the block turned {worstTurn:F2} degrees");
        Assert.True(block.m_IsAttached);
        Assert.True(driver.AllPosesFinite);
    }
}
