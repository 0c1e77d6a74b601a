/*
 * Pins down the conventions that rotations and transforms share: degrees, Y up, Z forward, X
 * right, and positive turns about Y going from forward to right. Most cases feed known angles or
 * axes to MathX and compare the result within a small tolerance. The last test carries the same
 * conventions into the transform hierarchy, where a child's world pose must survive a change of
 * parent.
 */
using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests.Core;

public class MathConventionTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(-20f, 0f, 0f, 340f, 0f, 0f)]
    [InlineData(30f, 45f, 10f, 30f, 45f, 10f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(350f, 720f, -5f, 350f, 0f, 355f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Angles come back wrapped into one turn: -20 reads as 340, 720 as 0 and -5 as 355.
        Vector3 back = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(ex, back.X, Tolerance);
        Assert.Equal(ey, back.Y, Tolerance);
        Assert.Equal(ez, back.Z, Tolerance);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        Quaternion q = MathX.Euler(30f, 60f, 20f);
        // In a quaternion product the right-hand factor turns the vector first, so this reads z,
        // then x, then y.
        Quaternion composed = MathX.AngleAxis(60f, Vector3.UnitY) * MathX.AngleAxis(30f, Vector3.UnitX) * MathX.AngleAxis(20f, Vector3.UnitZ);
        // Compares the angle between the rotations, because q and -q stand for the same rotation
        // though their components differ.
        Assert.True(MathX.Angle(q, composed) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // up x forward = right
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f, -1f, 0f, 0f)]
    public void The_cross_product_follows_the_left_handed_frame(float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz)
    {
        // With up (0,1,0) and forward (0,0,1), the x component is 1*1 - 0*0 = 1, which is right;
        // negating forward negates the result.
        Vector3 c = Vector3.Cross(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.Equal(new Vector3(cx, cy, cz), c);
    }

    [Fact]
    public void A_positive_turn_about_y_brings_forward_toward_right_and_a_look_along_x_is_that_turn()
    {
        Vector3 turned = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, 90f, 0f));
        Assert.Equal(1f, turned.X, Tolerance);
        Assert.Equal(0f, turned.Z, Tolerance);

        Quaternion look = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(90f, MathX.ToEuler(look).Y, Tolerance);
        // The look must not roll: up has to remain up after the turn.
        Vector3 up = Vector3.Transform(Vector3.UnitY, look);
        Assert.Equal(1f, up.Y, Tolerance);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Signed_angles_about_up_are_positive_for_a_turn_toward_the_right(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // Forward to right gives +90 and right to forward -90. Opposite vectors have no natural
        // sign, and the expected answer is +180.
        float a = MathX.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY);
        Assert.Equal(expected, a, Tolerance);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var host = new CraneHaul.Engine.Hosting.HeadlessHost();
        host.Runtime.RegisterScene(0, "T", _ => { });
        host.Start(0);
        var parent = new GameObject("parent");
        // The parent is moved, turned and scaled so that keeping the child's local values would
        // show. A local (1,2,3) would scale to (2,4,6), turn to (6,4,-2) and end at (11,4,-2).
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = MathX.Euler(10, 20, 30);

        child.Transform.SetParent(parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Transform.Position) < Tolerance);
        Assert.True(MathX.Angle(MathX.Euler(10, 20, 30), child.Transform.Rotation) < 0.01f);

        // The parent's own scale does not stretch its movement, so the child rises by 1, from y 2
        // to 3, and not by 2.
        parent.Transform.Position += new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), child.Transform.Position) < Tolerance);
        host.Shutdown();
    }
}
