/*
 * Checks that Disable_Render switches off the renderer of a tagged object inside its trigger box
 * and switches it on again when the object leaves. Load builds the zone and then the test's own
 * bodies in one scene, Mover makes a body parked outside, and MoveTo places it and runs enough
 * frames for the trigger to respond.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

namespace CraneHaul.Game.Tests.Framework;

/// <summary>A trigger box at the origin that hides "Ghost" objects, and movable bodies to push through it.</summary>
public sealed class HideZoneTests : IDisposable
{
    /// <summary>
    /// The box is 4 wide and centred on the origin, so it ends at x = 2; x = 10 is well clear of
    /// it.
    /// </summary>
    private static readonly Vector3 Outside = new(10, 0, 0);

    /// <summary>
    /// Rethrowing makes an exception inside a component hook fail the test.
    /// </summary>
    private readonly SceneStage m_Stage = new(new RuntimeOptions { RethrowHookExceptions = true });

    public void Dispose() => m_Stage.Dispose();

    private void Load(Action build)
    {
        m_Stage.Load("Hide zone", _ =>
        {
            var zone = new GameObject("zone");
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 4);
            box.IsTrigger = true;
            zone.AddComponent<Disable_Render>().m_tagToDisable = "Ghost";
            build();
        });
        m_Stage.Step(3);
    }

    private static GameObject Mover(string name, string tag, bool withRenderer = true)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = Outside;
        // A kinematic body stays where the test puts it, with no gravity or collision response to
        // push it out of the zone.
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<BoxCollider>();
        if (withRenderer)
        {
            o.AddComponent<MeshRenderer>();
        }

        return o;
    }

    private void MoveTo(GameObject o, Vector3 p)
    {
        o.Transform.Position = p;
        m_Stage.Step(6);
    }

    [Fact]
    public void A_tagged_object_is_not_drawn_inside_and_is_drawn_again_after_leaving()
    {
        GameObject ghost = null!;
        GameObject other = null!;
        Load(() =>
        {
            ghost = Mover("ghost", "Ghost");
            other = Mover("other", "Solid");
        });

        MoveTo(ghost, Vector3.Zero);
        // The second body also sits inside the box, so its tag is the only thing that can keep it
        // drawn.
        MoveTo(other, new Vector3(0.5f, 0, 0));
        Assert.False(ghost.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(other.GetComponent<MeshRenderer>()!.Enabled);

        // Held off for as long as it stays, not only when it enters.
        ghost.GetComponent<MeshRenderer>()!.Enabled = true;
        m_Stage.Step(3);
        Assert.False(ghost.GetComponent<MeshRenderer>()!.Enabled);

        MoveTo(ghost, Outside);
        Assert.True(ghost.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Leaving_switches_the_renderer_on_even_if_something_else_had_switched_it_off()
    {
        GameObject ghost = null!;
        Load(() => ghost = Mover("ghost", "Ghost"));
        MeshRenderer renderer = ghost.GetComponent<MeshRenderer>()!;
        renderer.Enabled = false;

        MoveTo(ghost, Vector3.Zero);
        // It leaves on the far side, at x = -10; the zone does not restore the earlier disabled
        // state but enables the renderer outright.
        MoveTo(ghost, -Outside);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Only_the_renderer_on_the_collider_s_own_object_is_switched()
    {
        GameObject ghost = null!;
        MeshRenderer child = null!;
        Load(() =>
        {
            ghost = Mover("bare ghost", "Ghost", withRenderer: false);
            // The tagged parent has the collider but no renderer, so the zone finds nothing to
            // switch there and must not search the children.
            child = new GameObject("look", ghost.Transform).AddComponent<MeshRenderer>();
        });

        MoveTo(ghost, Vector3.Zero);
        Assert.True(child.Enabled);
    }
}
