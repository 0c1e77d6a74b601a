using System.Numerics;
using System.Runtime.CompilerServices;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests;

/// <summary>A scene whose bodies touched and then unloaded is let go: nothing of the physics layer keeps it alive.</summary>
public sealed class UnloadTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndUnload(TestWorld world)
    {
        // Boxes that land on the floor and on each other: contact pairs begin, and some end.
        GameObject floor = PhysicsKit.Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        for (int i = 0; i < 4; i++)
        {
            PhysicsKit.Box("Box" + i, new Vector3(i * 0.3f, 1.5f + i * 1.2f, 0f), Vector3.One);
        }

        PhysicsKit.Steps(world, 120);
        var weak = new WeakReference(floor);
        world.Runtime.LoadNow(world.Runtime.FindScene(1)!);
        world.Step(3);
        return weak;
    }

    [Fact]
    public void An_unloaded_scene_is_collected_after_its_contacts_were_pooled()
    {
        using var world = new TestWorld();
        world.Runtime.RegisterScene(1, "Empty", _ => { });

        WeakReference floor = PlayAndUnload(world);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(floor.IsAlive, "the unloaded floor is still reachable");
    }
}
