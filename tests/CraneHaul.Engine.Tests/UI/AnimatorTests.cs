/*
 * Drives an Animator through a small controller built in code, one frame at a time, in a headless
 * world. Parameters are set between frames, and the tests then check which state the next Step
 * reaches and which properties it wrote. They also pin down how long a trigger stays pending and
 * what an unknown parameter name does.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.UI;

public sealed class AnimatorTests
{
    // Idle -> (Play) -> Grow, whose time the float "Speed" sets; "Full" from anywhere pops the star.
    private static AnimatorController Controller()
    {
        var grow = new AnimatorClip("Grow", 1f);
        // An empty path keys the animator's own object; "Glow" in the next clip names its child.
        grow.Key("", AnimatorProperty.LocalScale, 0f, Vector3.One);
        grow.Key("", AnimatorProperty.LocalScale, 1f, new Vector3(3f, 3f, 3f));
        var pop = new AnimatorClip("Pop", 0.5f);
        pop.Key("Glow", AnimatorProperty.Visible, 0f, 1f);
        pop.Key("", AnimatorProperty.ImageColor, 0f, Color.Red);
        var c = new AnimatorController("Star");
        c.AddBool("Play").AddFloat("Speed").AddTrigger("Full");
        c.AddState("Idle");
        // With a time parameter the clip position comes from "Speed" and not from elapsed time, so
        // a test can hold Grow at any point.
        c.AddState("Grow", grow).TimeParameter = "Speed";
        c.AddState("Pop", pop);
        c.AddTransition("Idle", "Grow").If("Play");
        c.AddTransition("Grow", "Idle").IfNot("Play");
        // A null source state lets the transition start from whichever state is current.
        c.AddTransition(null, "Pop").If("Full");
        c.AddTransition("Pop", "Idle").AfterExitTime(1f);
        return c;
    }

    [Fact]
    public void BoolFloatAndTriggerDriveTheStatesAndOnlyKeyedPropertiesAreWritten()
    {
        Animator? animator = null;
        Image? image = null;
        GameObject? glow = null;
        using var world = new TestWorld(_ =>
        {
            var o = new GameObject("Star");
            o.AddComponent<RectTransform>();
            image = o.AddComponent<Image>();
            image.FillMethod = FillMethod.Radial;
            animator = o.AddComponent<Animator>();
            animator.Controller = Controller();
            glow = new GameObject("Glow", o.Transform);
            glow.SetActive(false);
            // Set before the animator's first update: kept.
            animator.SetFloat("Speed", 0.5f);
        });

        // Play is still false, so the first frame rests in Idle.
        world.Step();
        Assert.Equal("Idle", animator!.CurrentStateName);

        animator.SetBool("Play", true);
        image!.FillAmount = 0.25f;
        world.Step();
        Assert.Equal("Grow", animator.CurrentStateName);
        // Speed 0.5 is halfway between the keys 1 and 3: 1 + 0.5 * 2 = 2. It was set before the
        // first update, so this also proves the early value survived.
        Assert.Equal(2f, image.Transform.LocalScale.X, 4);
        // Grow has no key for the fill, so the 0.25 written by code must survive the animator's
        // update.
        Assert.Equal(0.25f, image.FillAmount);

        animator.SetFloat("Speed", 1f);
        world.Step(3);
        Assert.Equal(3f, image.Transform.LocalScale.X, 4);
        Assert.Equal(0.25f, image.FillAmount);
        // Only Pop keys the colour and it has not been entered yet, so the image still has its
        // default white.
        Assert.Equal(Color.White, image.Color);

        animator.SetTrigger("Full");
        Assert.True(animator.IsTriggerSet("Full"));
        world.Step();
        Assert.Equal("Pop", animator.CurrentStateName);
        // Taking the transition uses the trigger up; otherwise the any-state transition could fire
        // again later.
        Assert.False(animator.IsTriggerSet("Full"));
        Assert.True(glow!.ActiveSelf);
        Assert.Equal(Color.Red, image.Color);

        // Scale is not keyed in Pop: code's value stands.
        image.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Forty frames carry Pop past its exit time back to Idle, and as Play is still true, Idle
        // leads on to Grow.
        world.Step(40);
        Assert.Equal("Grow", animator.CurrentStateName);
        Assert.Equal(0.25f, image.FillAmount);
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionConsumesIt()
    {
        Animator? animator = null;
        GameObject? holder = null;
        using var world = new TestWorld(_ =>
        {
            holder = new GameObject("Holder");
            // The animator sits below an inactive parent, so it is hidden although its own object
            // is active.
            holder.SetActive(false);
            var o = new GameObject("Star", holder.Transform);
            o.AddComponent<Image>();
            animator = o.AddComponent<Animator>();
            animator.Controller = Controller();
        });

        // Hidden: no update, the trigger stays pending.
        animator!.SetTrigger("Full");
        world.Step(5);
        Assert.Equal(0, animator.UpdateCount);
        Assert.True(animator.IsTriggerSet("Full"));

        holder!.SetActive(true);
        // One frame is enough to go from never updated to Pop, because the pending trigger is read
        // in the first update.
        world.Step();
        Assert.Equal("Pop", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Full"));
    }

    [Fact]
    public void AnUnknownParameterIsReportedOnceAndChangesNothing()
    {
        Animator? animator = null;
        using var world = new TestWorld(_ =>
        {
            animator = new GameObject("A").AddComponent<Animator>();
            animator.Controller = Controller();
        });
        // The same wrong name is used twice, so the single log entry below shows that the repeat
        // is silent. The message names the object, here "A".
        animator!.SetBool("Missing", true);
        animator.SetBool("Missing", true);
        world.Step();
        Assert.Single(world.Log.Entries, e => e.Message == "The animator on A has no parameter Missing");
        Assert.False(animator.GetBool("Missing"));
    }
}
