/*
 * Checks which enter, stay and exit events trigger volumes raise, and on which steps. An EventLog
 * component on the watched object collects the events as text while the world is stepped. StepsOf
 * turns that text back into step numbers, and AssertOneVisit uses these to demand one unbroken
 * visit. The bodies end up clear of the zone in those tests, because a visit without an exit fails
 * the check.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Tests.Support;
using static CraneHaul.Engine.Tests.PhysicsKit;

namespace CraneHaul.Engine.Tests;

public sealed class TriggerTests
{
    /// <summary>Steps where the log saw the given phase, in order.</summary>
    private static List<int> StepsOf(EventLog log, string phase)
    {
        var steps = new List<int>();
        foreach (var e in log.Entries)
        {
            // The space after the phase makes it match as a whole word. The text after the first
            // '@' must be the step number alone, or int.Parse throws.
            if (e.StartsWith(phase + " ", StringComparison.Ordinal))
            {
                steps.Add(int.Parse(e[(e.IndexOf('@') + 1)..]));
            }
        }

        return steps;
    }

    /// <summary>
    /// Needs a log that holds one visit in full. Entering on step 10 and leaving on step 47 calls
    /// for 37 stays, on steps 10 to 46.
    /// </summary>
    private static void AssertOneVisit(EventLog log)
    {
        List<int> enter = StepsOf(log, "enter");
        List<int> stay = StepsOf(log, "stay");
        List<int> exit = StepsOf(log, "exit");
        Assert.Single(enter);
        Assert.Single(exit);
        // A stay on every step from the entering one up to the last step before the exit, none missing or doubled.
        Assert.Equal(exit[0] - enter[0], stay.Count);
        for (int i = 0; i < stay.Count; i++)
        {
            // The count alone would miss one stay lost and another doubled, so each step number is
            // compared as well.
            Assert.Equal(enter[0] + i, stay[i]);
        }
    }

    [Fact]
    public void A_kinematic_box_moved_through_a_static_trigger_enters_stays_and_exits_once()
    {
        EventLog zone = null!;
        EventLog mover = null!;
        using var world = new TestWorld(_ =>
        {
            zone = Trigger("Zone", Vector3.Zero, new Vector3(2, 2, 2)).GameObject.AddComponent<EventLog>();
            var box = Kinematic("Probe", new Vector3(-4, 0, 0), Vector3.One);
            mover = box.GameObject.AddComponent<EventLog>();
            // Goes from x = -4 to 4 at 4 u/s, which takes 100 of the 150 steps and ends outside
            // the zone. The boxes overlap while the probe's centre is within 1.5 of the origin.
            Move(box.GameObject, new Vector3(4, 0, 0), 8f);
        });
        Steps(world, 150);
        AssertOneVisit(zone);
        AssertOneVisit(mover);
        // Each side's log names the other object, not its own.
        Assert.StartsWith("enter Probe", zone.Entries[0], StringComparison.Ordinal);
        Assert.StartsWith("enter Zone", mover.Entries[0], StringComparison.Ordinal);
        // Inside for a 3-unit stretch at 4 u/s: about 37 steps.
        Assert.InRange(StepsOf(zone, "stay").Count, 35, 40);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_once()
    {
        EventLog zone = null!;
        using var world = new TestWorld(_ =>
        {
            // The zone spans y 4.5 to 5.5. The rock comes to rest with its top near 1, well below,
            // so the exit is sure to come.
            zone = Trigger("Zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4)).GameObject.AddComponent<EventLog>();
            Box("Rock", new Vector3(0, 8, 0), Vector3.One);
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        });
        Steps(world, 150);
        AssertOneVisit(zone);
    }

    [Fact]
    public void A_hidden_collider_raises_nothing()
    {
        EventLog zone = null!;
        using var world = new TestWorld(_ =>
        {
            zone = Trigger("Zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4)).GameObject.AddComponent<EventLog>();
            // Placed at the zone's very centre, so only being inactive can explain an empty log.
            var rock = Box("Rock", new Vector3(0, 5, 0), Vector3.One);
            rock.GameObject.SetActive(false);
        });
        Steps(world, 50);
        Assert.Empty(zone.Entries);
    }

    [Fact]
    public void A_trigger_moved_after_creation_fires_at_its_new_place()
    {
        EventLog zone = null!;
        using var world = new TestWorld(_ =>
        {
            zone = Trigger("End", new Vector3(0, 0, 0), new Vector3(4, 4, 1)).GameObject.AddComponent<EventLog>();
            Kinematic("Car", new Vector3(0, 0, 20), Vector3.One);
        });
        // The level build puts the end trigger in place after everything exists.
        zone.Transform.Position = new Vector3(0, 0, 20);
        // Neither object moves during these steps, so the single enter must come from the
        // trigger's new pose, and later steps must not repeat it.
        Steps(world, 3);
        Assert.Equal(1, zone.Count("enter Car"));
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_body_object_too()
    {
        EventLog bodyLog = null!;
        using var world = new TestWorld(_ =>
        {
            Trigger("Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4));
            // The log sits on the returned body's own object and the part is discarded, so the
            // entries show what reaches the body object.
            bodyLog = BodyWithPart("Cargo", new Vector3(0, 6, 0), Vector3.Zero, out GameObject _).GameObject.AddComponent<EventLog>();
            Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        });
        Steps(world, 150);
        AssertOneVisit(bodyLog);
    }
}
