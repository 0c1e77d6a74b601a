/*
 * Checks the camera's projection between world and screen, its aiming, and the choice of
 * Camera.Main. Cameras are made inside the scene's build action, and the screen size is then
 * written straight to the runtime's input; no frame is stepped, so the camera has to answer from
 * its current state. Screen points are pixels from the bottom-left corner, with the depth in front
 * of the camera as z.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.View;

public sealed class CameraTests
{
    private static Camera MakeCamera(string name, Vector3 position, Vector3 euler, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // The parent is set in the constructor before the position and angles, and the one parent
        // used here stays at the origin, so world and local values agree.
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(540, 960, 3f, 2f, 14f)]
    [InlineData(540, 960, -12f, 7.5f, 40f)]
    [InlineData(1280, 720, 3f, 2f, 14f)]
    [InlineData(1280, 720, -20f, -4f, 60f)]
    public void WorldToScreenAndBackReturnsThePoint(int width, int height, float x, float y, float z)
    {
        Camera? camera = null;
        using var world = new TestWorld(_ => camera = MakeCamera("Cam", new Vector3(-16.293f, 12.5f, -30.11f), new Vector3(8.52f, 20f, 0f)));
        // Changed after the scene has started, so the projection must read the size when it is
        // called.
        world.Runtime.Input.ScreenSize = new Vector2(width, height);

        var point = new Vector3(x, y, z);
        Vector3 screen = camera!.WorldToScreenPoint(point);
        // The depth in z is what makes the way back unique; x and y alone describe only a ray.
        Vector3 back = camera.ScreenToWorldPoint(screen);

        Assert.InRange(Vector3.Distance(point, back), 0f, 1e-3f);
        // The depth is measured along the forward axis, not along the ray.
        Assert.Equal(Vector3.Dot(point - camera.Transform.Position, camera.Forward), screen.Z, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ScreenPointsLandWhereTheFieldOfViewSays(int width, int height)
    {
        Camera? camera = null;
        using var world = new TestWorld(_ => camera = MakeCamera("Cam", Vector3.Zero, Vector3.Zero));
        world.Runtime.Input.ScreenSize = new Vector2(width, height);
        camera!.FieldOfView = 60f;
        // The field of view is the full vertical angle, so half of it, 30 degrees, reaches the top
        // edge. At depth 10 that is 10 * 0.577 = 5.77 units up, and the sideways reach is that
        // times the aspect.
        float tan = MathF.Tan(30f * MathX.Deg2Rad);
        float aspect = width / (float)height;

        Assert.Equal(aspect, camera.Aspect, 5);
        AssertNear(new Vector3(width / 2f, height / 2f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        // Top edge, right edge; the origin is the bottom-left corner and x is to the right.
        AssertNear(new Vector3(width / 2f, height, 10f), camera.WorldToScreenPoint(new Vector3(0f, 10f * tan, 10f)));
        AssertNear(new Vector3(width, height / 2f, 10f), camera.WorldToScreenPoint(new Vector3(10f * tan * aspect, 0f, 10f)));
        // The bottom-left pixel corner maps to the negative half extents, which tests the inverse
        // without first going through WorldToScreenPoint.
        AssertNear(new Vector3(-10f * tan * aspect, -10f * tan, 10f), camera.ScreenToWorldPoint(new Vector3(0f, 0f, 10f)));

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(width, height / 2f));
        // The ray starts at the camera's own position, and its direction has length 1.
        AssertNear(Vector3.Zero, origin);
        AssertNear(Vector3.Normalize(new Vector3(tan * aspect, 0f, 1f)), direction);
    }

    [Fact]
    public void TurnedAroundTheWorldsRightIsOnTheScreensLeft()
    {
        Camera? camera = null;
        using var world = new TestWorld(_ => camera = MakeCamera("Cam", Vector3.Zero, new Vector3(0f, 180f, 0f)));
        // After half a turn the camera faces -z, so the point is 10 units in front of it and the
        // depth must be positive. Its right-hand side is now -x, which puts +x left of the centre
        // at 270, half of the default width 540.
        Vector3 s = camera!.WorldToScreenPoint(new Vector3(1f, 0f, -10f));
        Assert.True(s.X < 270f, "a point to the world's +x should be left of centre for a camera facing -z");
        Assert.Equal(10f, s.Z, 4);
    }

    [Fact]
    public void AimAtTurnsTheForwardAxisOntoThePoint()
    {
        Camera? camera = null;
        using var world = new TestWorld(_ => camera = MakeCamera("Cam", new Vector3(0f, 10f, -10f), Vector3.Zero));
        camera!.AimAt(new Vector3(5f, 0f, 5f));
        // The target minus the camera's position is (5, 0, 5) - (0, 10, -10) = (5, -10, 15).
        AssertNear(Vector3.Normalize(new Vector3(5f, -10f, 15f)), camera.Forward);
        // The factor clears the depth, so only the position at the centre of the screen is
        // compared.
        AssertNear(new Vector3(270f, 480f, 0f), camera.WorldToScreenPoint(new Vector3(5f, 0f, 5f)) * new Vector3(1f, 1f, 0f));
    }

    [Fact]
    public void MainIsTheFirstShownCameraTaggedMainCameraElseTheFirstShownOne()
    {
        Camera? plain = null;
        Camera? tagged = null;
        Camera? later = null;
        using var world = new TestWorld(_ =>
        {
            var rig = new GameObject("Rig");
            // Plain comes first in the scene but has no tag, so picking Tagged proves that the tag
            // outranks the order. Later has the same tag and must lose to Tagged by order.
            plain = MakeCamera("Plain", Vector3.Zero, Vector3.Zero, rig.Transform);
            tagged = MakeCamera("Tagged", Vector3.Zero, Vector3.Zero, rig.Transform);
            tagged.Tag = Camera.MainCameraTag;
            later = MakeCamera("Later", Vector3.Zero, Vector3.Zero);
            later.Tag = Camera.MainCameraTag;
        });

        Assert.Same(tagged, Camera.Main);

        // The steps below take the candidates away one by one, and no frame runs between them, so
        // each change must count at once.
        tagged!.GameObject.SetActive(false);
        Assert.Same(later, Camera.Main);

        // Here only the component is switched off while its object stays active; that also rules a
        // camera out.
        later!.Enabled = false;
        Assert.Same(plain, Camera.Main);

        Objects.Destroy(plain!.GameObject);
        // Destroying the last shown camera leaves one hidden and one disabled, and neither may be
        // used as a fallback.
        Assert.Null(Camera.Main);

        tagged.GameObject.SetActive(true);
        Assert.Same(tagged, Camera.Main);
    }

    /// <summary>
    /// The tolerance is a straight-line distance over all three components, so the same 0.01
    /// applies to pixels, depth and world units.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
}
