/*
 * Stacks two square blocks on the dock, lowers the magnet's face into the top one by 0.3 or 0.8
 * units, grabs that block, drops it and then raises the magnet. At the end the top block must lie
 * wholly below the face, and blocks and dock may overlap by 0.03 units at most. The order matters:
 * the stack settles first, the press is proved before the grab, and the magnet starts to rise only
 * five steps after the drop.
 */
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>A block grabbed with the magnet's face pressed into it, then dropped.</summary>
public sealed class PressedDropTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void A_drop_while_pressed_into_the_magnet_leaves_no_overlap_once_the_magnet_has_risen_and_nothing_flies(float press)
    {
        using var stage = new CargoStage();
        MovableObject lower = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 1f, -13f));
        MovableObject upper = stage.Spawn(GameSceneCargo.Square, new Vector3(0f, CargoStage.Top + 3f, -13f));
        stage.PlaceMagnetFace(new Vector3(0f, CargoStage.Top + 4.5f, -13f));
        stage.Step(20);

        // Lower the magnet into the top block as the crane would, a little each step.
        float goal = CargoStage.Top + 4f - press;
        // Max stops the last move at the goal, and the 1e-4 margin keeps float rounding from
        // holding the loop open. For a press of 0.3 the face goes from 4.5 to 3.7 above the dock.
        while (stage.MagnetFace.Y > goal + 1e-4f)
        {
            stage.PlaceMagnetFace(new Vector3(0f, MathF.Max(goal, stage.MagnetFace.Y - 0.1f), -13f));
            stage.Step();
        }

        stage.Step(5);
        // The press is shared out down the stack, but the face is inside the top block.
        Assert.True(upper.Transform.Position.Y + 1f - stage.MagnetFace.Y > 0.05f, $"pressed only {upper.Transform.Position.Y + 1f - stage.MagnetFace.Y:F3}");
        stage.Magnet.OnButtonClick();
        Assert.Same(upper, stage.Magnet.m_AttachedObj);
        stage.Step(2);

        float fastest = 0f;
        stage.Magnet.OnButtonClick();
        for (int i = 0; i < 60; i++)
        {
            if (i >= 5)
            {
                stage.PlaceMagnetFace(new Vector3(0f, MathF.Min(goal + 3f, stage.MagnetFace.Y + 0.1f), -13f));
            }

            stage.Step();
            // Speed is sampled after each step, since a burst right after the drop could be over
            // by the end.
            fastest = MathF.Max(fastest, MathF.Max(upper.m_Rb!.Velocity.Length(), lower.m_Rb!.Velocity.Length()));
        }

        Assert.True(fastest <= 4f, $"a block reached {fastest:F2} units a second");
        float upperBottom = upper.Transform.Position.Y - 1f;
        float lowerTop = lower.Transform.Position.Y + 1f;
        Assert.True(upperBottom >= lowerTop - 0.03f, $"the blocks overlap by {lowerTop - upperBottom:F3}");
        Assert.True(upper.Transform.Position.Y + 1f <= stage.MagnetFace.Y, "the block is still inside the magnet");
        Assert.True(lower.Transform.Position.Y - 1f >= CargoStage.Top - 0.03f, "the lower block sank into the dock");
    }
}
