/*
 * Follows pointer and key input from the host's simulated devices to button clicks, raycast hits
 * and the joystick vector. Most tests share a Fixture with two buttons under one CanvasGroup, and
 * they change the input state and then step a frame, since input is acted on during Step. The last
 * test needs no world and works on an InputState alone.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// At 540x960 the canvas scale is 0.5, so Left spans x 95 to 245 and Right 295 to 445. The gap
    /// between them keeps a point at one centre well clear of the other button.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World = new TestWorld(_ =>
            {
                Canvas c = UiFixture.Canvas();
                var panel = new GameObject("Panel", c.Transform);
                panel.AddComponent<RectTransform>().Stretch();
                Group = panel.AddComponent<CanvasGroup>();
                Left = UiFixture.Button("Left", panel.Transform, new Vector2(-200f, 0f), new Vector2(300f, 200f));
                Right = UiFixture.Button("Right", panel.Transform, new Vector2(200f, 0f), new Vector2(300f, 200f));
                // Only Left has a key binding, so Enter can raise only Left's click count.
                Left.GameObject.AddComponent<ButtonHotkey>().Key = Key.Enter;
            });
            // Runs a first frame before a test asks for ScreenRect or presses anything.
            World.Step();
        }

        public TestWorld World { get; }

        public CanvasGroup Group { get; private set; } = null!;

        public Button Left { get; private set; } = null!;

        public Button Right { get; private set; } = null!;

        public Vector2 LeftAt => Left.GetComponent<RectTransform>()!.ScreenRect.Center;

        public Vector2 RightAt => Right.GetComponent<RectTransform>()!.ScreenRect.Center;

        /// <summary>
        /// A frame runs after the press, so the button is seen held before a later call moves or
        /// releases the pointer.
        /// </summary>
        public void Press(Vector2 at)
        {
            World.Host.Input.Press(at);
            World.Step();
        }

        /// <summary>
        /// Moving and releasing fall in the same frame, so the release is judged at the new point.
        /// </summary>
        public void ReleaseAt(Vector2 at)
        {
            World.Host.Input.MoveTo(at);
            World.Host.Input.Release();
            World.Step();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void APressAndReleaseOnTheSameButtonClicksItOnce()
    {
        using var f = new Fixture();
        int clicks = 0;
        f.Left.OnClick.AddListener(() => clicks++);
        f.Press(f.LeftAt);
        Assert.True(f.Left.IsPressedLook);
        // Going down only changes the look; the click comes with the release.
        Assert.Equal(0, clicks);
        f.ReleaseAt(f.LeftAt);
        Assert.Equal(1, clicks);
        Assert.False(f.Left.IsPressedLook);

        // A tap seen within one frame is a click too.
        f.World.Host.Input.Tap(f.LeftAt);
        f.World.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void APressOnOneButtonReleasedOverAnotherClicksNeither()
    {
        using var f = new Fixture();
        f.Press(f.LeftAt);
        f.World.Host.Input.MoveTo(f.RightAt);
        f.World.Step();
        // The pressed look ends as soon as the pointer leaves the button, while it is still held
        // down.
        Assert.False(f.Left.IsPressedLook);
        f.ReleaseAt(f.RightAt);
        Assert.Equal(0, f.Left.ClickCount);
        Assert.Equal(0, f.Right.ClickCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AGroupThatStopsInputAtTheReleaseCancelsTheClick(bool interactable, bool blocksRaycasts)
    {
        using var f = new Fixture();
        // The press lands while the group still accepts input. Turning off either flag alone
        // before the release must be enough to cancel the click.
        f.Press(f.LeftAt);
        f.Group.Interactable = interactable;
        f.Group.BlocksRaycasts = blocksRaycasts;
        f.ReleaseAt(f.LeftAt);
        Assert.Equal(0, f.Left.ClickCount);

        // The key binding goes through the same gate.
        f.World.Host.Input.KeyDown(Key.Enter);
        f.World.Step();
        Assert.Equal(0, f.Left.ClickCount);

        f.Group.Interactable = true;
        f.Group.BlocksRaycasts = true;
        // Enter is still down from the blocked attempt, so it is let go first to make a new press.
        // The count of 1 also shows that the blocked press was not saved up and replayed.
        f.World.Host.Input.KeyUp(Key.Enter);
        f.World.Host.Input.KeyDown(Key.Enter);
        f.World.Step();
        Assert.Equal(1, f.Left.ClickCount);
    }

    [Fact]
    public void TheRaycastListsHitsTopmostFirstAndSkipsGroupsThatLetThePointerThrough()
    {
        Image? back = null;
        Image? front = null;
        CanvasGroup? frontGroup = null;
        Image? label = null;
        using var world = new TestWorld(_ =>
        {
            Canvas c = UiFixture.Canvas();
            back = UiFixture.Image("Back", c.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
            var holder = new GameObject("Holder", c.Transform);
            holder.AddComponent<RectTransform>().Stretch();
            frontGroup = holder.AddComponent<CanvasGroup>();
            front = UiFixture.Image("Front", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            label = UiFixture.Image("Decor", c.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            // Decor comes last under the canvas and so lies on top, but it is not a raycast target
            // and must be missing from the hits.
            label.RaycastTarget = false;
        });
        world.Step();
        var hits = new List<Graphic>();
        var centre = new Vector2(270f, 480f);

        Ui.Raycast(centre, hits);
        // Front's holder comes after Back among the canvas's children, so Front is drawn over it
        // and listed first.
        Assert.Equal(new Graphic[] { front!, back! }, hits);

        frontGroup!.BlocksRaycasts = false;
        // The same list is passed again without clearing it; the exact match shows that Raycast
        // replaces the old contents.
        Ui.Raycast(centre, hits);
        Assert.Equal(new Graphic[] { back! }, hits);

        // Back is 300 pixels wide around x = 270 and starts at x = 120, so a point at 5 lies
        // outside it.
        Ui.Raycast(new Vector2(5f, 5f), hits);
        Assert.Empty(hits);
        Assert.False(Ui.IsOverUi(new Vector2(5f, 5f)));

        back!.GameObject.SetActive(false);
        // Nothing is left to hit at the centre: Back is hidden, Front's group lets the pointer
        // through and Decor is no target.
        Assert.False(Ui.IsOverUi(centre));
    }

    [Fact]
    public void AVirtualFingerNeverClicksButKeyBindingsStillDo()
    {
        using var f = new Fixture();
        // Marks the pointer as virtual before the press, so neither the press nor the release may
        // reach the button.
        f.World.Runtime.Input.PointerVirtual = true;
        f.Press(f.LeftAt);
        f.ReleaseAt(f.LeftAt);
        Assert.Equal(0, f.Left.ClickCount);
        Assert.False(f.Left.IsPressedLook);

        f.World.Host.Input.KeyDown(Key.Enter);
        f.World.Step();
        Assert.Equal(1, f.Left.ClickCount);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.S }, -0.7071f, -0.7071f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]
    public void KeysMakeOneJoystickPushOfLengthAtMostOne(Key[] keys, float x, float y)
    {
        var state = new InputState();
        foreach (Key k in keys)
        {
            state.SetKey(k, true);
        }

        // A and S add up to (-1, -1), which is scaled to length 1: 1 / 1.4142 = 0.7071. Left and
        // Right cancel out, and W with Up counts as one push, not two.
        Assert.Equal(x, state.GetBindingStick().X, 3);
        Assert.Equal(y, state.GetBindingStick().Y, 3);
        Assert.False(new InputState().IsHoldBindingHeld());
    }
}
