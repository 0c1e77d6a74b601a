/*
 * Checks that a trigger volume asks the tutorial view for its step when an object of its chosen
 * kind enters. Each test builds a TutorialStage whose build callback adds a Volume at the origin
 * and a Visitor parked well away from it. Visit then moves the visitor in and out again, stepping
 * the stage so physics can notice both moves. The view accepts only the step after its current
 * one, so tests first bring it to the right step and then read the current step to see whether a
 * request got through.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Game.Tests.Tutorial;

public class TriggerTutoTests
{
    /// <summary>
    /// The volume reaches 2 units from the origin and a visitor half a unit from its centre, so at
    /// z -20 they are far apart and at the origin they fully overlap.
    /// </summary>
    private static readonly Vector3 Outside = new(0, 0, -20);
    private static readonly Vector3 Inside = new(0, 0, 0);

    /// <summary>A kinematic visitor carrying a component of the given kind (switched off: only its presence matters).</summary>
    private static GameObject Visitor(string kind, bool colliderOnChild = false)
    {
        var go = new GameObject(kind);
        go.Transform.Position = Outside;
        RigidBody body = go.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Component component = kind switch
        {
            "Magnet" => go.AddComponent<MagnetObject>(),
            "Truck" => go.AddComponent<TruckBehavior>(),
            "Crane" => go.AddComponent<RigComponent_Movable>(),
            _ => go.AddComponent<TutoPlainMarker>(),
        };
        component.Enabled = false;
        GameObject holder = go;
        if (colliderOnChild)
        {
            // The box moves to a child that carries no kind component, so the object owning the
            // collider is no longer the one that identifies the visitor.
            holder = new GameObject("Part", go.Transform);
        }

        holder.AddComponent<BoxCollider>().Size = Vector3.One;
        return go;
    }

    private static void Volume(Triggertarget target, int step)
    {
        var go = new GameObject("Volume");
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        TriggerTuto trigger = go.AddComponent<TriggerTuto>();
        trigger.m_TargetTriggerSelf = target;
        trigger.m_StepToActivate = step;
    }

    /// <summary>
    /// Leaving again matters as much as entering: a visitor that stayed inside could not cause a
    /// second entry on the next visit.
    /// </summary>
    private static void Visit(TutorialStage stage, GameObject visitor)
    {
        visitor.Transform.Position = Inside;
        stage.Step(5);
        visitor.Transform.Position = Outside;
        stage.Step(5);
    }

    /// <summary>
    /// The view starts at step 1 and the volume asks for step 2, so an expected 2 means the request
    /// was made and 1 means the visitor was ignored.
    /// </summary>
    [Theory]
    [InlineData(Triggertarget.Magnet, "Magnet", false, 2)]
    [InlineData(Triggertarget.Crane, "Crane", false, 2)]
    [InlineData(Triggertarget.Truck, "Truck", false, 2)]
    [InlineData(Triggertarget.Magnet, "Truck", false, 1)] // the wrong kind
    [InlineData(Triggertarget.Truck, "Crane", false, 1)]
    [InlineData(Triggertarget.Crane, "Plain", false, 1)]
    [InlineData(Triggertarget.Magnet, "Magnet", true, 1)] // a collider on a part of the magnet is not the magnet
    [InlineData((Triggertarget)7, "Magnet", false, 1)] // no such kind
    public void A_volume_asks_for_its_step_when_its_kind_of_object_enters(Triggertarget target, string kind, bool colliderOnChild, int expected)
    {
        GameObject visitor = null!;
        using var stage = new TutorialStage(build: _ =>
        {
            Volume(target, 2);
            visitor = Visitor(kind, colliderOnChild);
        });
        stage.View.SetStep(1);

        Visit(stage, visitor);

        Assert.Equal(expected, stage.View.GetCurrentStep());
    }

    [Fact]
    public void Every_entry_asks_again()
    {
        GameObject crane = null!;
        using var stage = new TutorialStage(build: _ =>
        {
            // The volume asks for 5 while the view is at 3, so the first visit is refused. Once
            // step 4 has been set by hand, the second visit gets through, which shows that a
            // refused entry does not use up the trigger.
            Volume(Triggertarget.Crane, 5);
            crane = Visitor("Crane");
        });
        stage.View.SetStep(1);
        stage.View.SetStep(2);
        stage.View.SetStep(3);

        // Too early: step 4 has not come yet.
        Visit(stage, crane);
        Assert.Equal(3, stage.View.GetCurrentStep());

        stage.View.SetStep(4);
        Visit(stage, crane);
        Assert.Equal(5, stage.View.GetCurrentStep());
    }

    [Fact]
    public void Without_a_tutorial_view_an_entry_does_nothing()
    {
        GameObject magnet = null!;
        using var stage = new TutorialStage(panels: 0, build: _ =>
        {
            Volume(Triggertarget.Magnet, 1);
            magnet = Visitor("Magnet");
        });
        // The step after Destroy lets the removal finish before the visit, so the volume really
        // meets a missing view. The stage rethrows exceptions from hooks, so a null access would
        // fail the test.
        Objects.Destroy(stage.View.GameObject);
        stage.Step();

        Visit(stage, magnet);
        Assert.Empty(stage.Log.Entries);
    }
}
