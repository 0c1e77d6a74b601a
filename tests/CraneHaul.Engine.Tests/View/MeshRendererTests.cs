/*
 * Checks what a RenderQueue makes of the scene's mesh renderers: the opaque and see-through lists,
 * the merged batches of static scenery, the shadow casters and the colours they are painted with.
 * Most tests build a scene with AddCamera and AddBox, take a queue of their own from OwnQueue,
 * then alternate a change to the scene with a call to Build. Because the merge and repaint counts
 * describe the latest Build only, each has to be read before the next call. Batch versions are
 * compared across builds to tell new geometry from new colours.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;
using CraneHaul.Engine.View;

namespace CraneHaul.Engine.Tests.View;

public sealed class MeshRendererTests
{
    /// <summary>
    /// The camera stands unrotated at z = -20 and height 5, so boxes near the origin are ahead of
    /// it; the sorting and culling tests take their distances from this spot.
    /// </summary>
    private static void AddCamera()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5f, -20f);
        cam.AddComponent<Camera>();
    }

    private static MeshRenderer AddBox(string name, Vector3 position, Material material, bool isStatic = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>The test's queue, with the headless host's own drawing stood down so the two do not share batches.</summary>
    private static RenderQueue OwnQueue(TestWorld world)
    {
        world.Runtime.Renderer = null;
        return new RenderQueue();
    }

    /// <summary>
    /// A renderer can be drawn by itself or as a member of a merged batch, so both places are
    /// searched. The see-through list is not, so a renderer with a see-through material would read
    /// as not listed.
    /// </summary>
    private static bool IsListed(RenderQueue queue, MeshRenderer r)
    {
        foreach (var item in queue.Opaque)
        {
            if (ReferenceEquals(item.Renderer, r))
            {
                return true;
            }
        }

        foreach (var batch in queue.Batches)
        {
            if (batch.Members.Contains(r))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void ChangingASharedMaterialRepaintsEveryCopyThatUsesIt()
    {
        var paint = new Material("Paint", Color.White);
        GameObject template = GameObject.CreateTemplate("Crate");
        MeshRenderer tr = template.AddComponent<MeshRenderer>();
        tr.Mesh = Mesh.Box;
        tr.Material = paint;
        using var world = new TestWorld(_ => AddCamera());
        MeshRenderer a = Objects.Spawn(template, new Vector3(-2f, 0f, 0f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        MeshRenderer b = Objects.Spawn(template, new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var queue = OwnQueue(world);

        // One colour is set through each copy. Both items must then show both colours, which only
        // works if the copies hold the template's material itself and not one each.
        a.Material!.SetColor(Material.ColorProperty, Color.Red);
        b.Material!.SetColor(Material.EmissionColorProperty, Color.Blue);
        queue.Build();

        Assert.Equal(2, queue.Opaque.Count);
        foreach (DrawItem item in queue.Opaque)
        {
            Assert.Same(paint, item.Material);
            // The colours are read back by their literal names, which ties the property constants
            // used for writing to these strings.
            Assert.Equal(Color.Red, item.Material.GetColor("_Color"));
            Assert.Equal(Color.Blue, item.Material.GetColor("_EmissionColor"));
        }
    }

    /// <summary>
    /// Takes one batch of three boxes through an idle build, a recolouring, a move and its removal,
    /// and checks that each costs no more work than it has to.
    /// </summary>
    [Fact]
    public void RepaintingAMaterialRecoloursTheStaticSceneryThatUsesIt()
    {
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", Color.White);
        MeshRenderer? a = null;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            // One ground cell: materials mix, their colours are baked in.
            a = AddBox("A", new Vector3(10f, 0f, 10f), stone, isStatic: true);
            AddBox("B", new Vector3(13f, 0f, 10f), wood, isStatic: true);
            AddBox("C", new Vector3(7f, 0f, 10f), stone, isStatic: true);
        });
        var queue = OwnQueue(world);
        queue.Build();
        StaticBatch batch = Assert.Single(queue.Batches);
        Assert.Equal(3, batch.Members.Count);
        // Version follows the merged geometry and ColorVersion the baked colours, so a repaint may
        // change only the second.
        int version = batch.Version;

        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);

        int colours = batch.ColorVersion;
        stone.Color = Color.Red;
        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);
        Assert.Equal(1, queue.RepaintsLastBuild);
        Assert.Equal(version, batch.Version);
        Assert.NotEqual(colours, batch.ColorVersion);

        // This is the box's first move since it was merged, so the batch is merged again with it
        // and still has three members.
        a!.Transform.Position = new Vector3(10f, 1f, 10f);
        queue.Build();
        Assert.Equal(1, queue.MergesLastBuild);
        Assert.Equal(3, batch.Members.Count);
        Assert.NotEqual(version, batch.Version);

        // When the scenery goes, so does its merged mesh.
        foreach (var r in batch.Members.ToArray())
        {
            // The loop runs over a copy of the member list, so it does not matter whether
            // destroying an object alters the list itself.
            Objects.Destroy(r.GameObject);
        }

        // A frame passes between Destroy and Build; the batch is expected to be gone only after
        // both.
        world.Step();
        queue.Build();
        Assert.Empty(queue.Batches);
        // The emptied batch is passed on in Retired as the same object, so code that keeps
        // something for each batch can recognise which one to let go.
        Assert.Same(batch, Assert.Single(queue.Retired));
    }

    /// <summary>
    /// Every merge count here is a count of batches rebuilt, so a change in one ground cell must
    /// show as 1 however many cells there are.
    /// </summary>
    [Fact]
    public void OnlyTheGroundCellsThatChangeAreMergedAgain()
    {
        var stone = new Material("Stone", Color.Gray);
        var wood = new Material("Wood", Color.White);
        var lamp = new Material("Lamp", Color.White, Color.Yellow);
        MeshRenderer? farWood = null;
        MeshRenderer? nearStone = null;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            // Three ground cells along x; stone is shared by the first two.
            nearStone = AddBox("Near", new Vector3(10f, 0f, 10f), stone, isStatic: true);
            AddBox("Middle", new Vector3(110f, 0f, 10f), stone, isStatic: true);
            farWood = AddBox("Far", new Vector3(210f, 0f, 10f), wood, isStatic: true);
            AddBox("FarSpare", new Vector3(212f, 0f, 10f), wood, isStatic: true);
            AddBox("Light", new Vector3(12f, 0f, 10f), lamp, isStatic: true);
        });
        var queue = OwnQueue(world);
        queue.Build();
        // Five boxes give four batches: the stone at x = 10, the glowing lamp at x = 12 on its own
        // although it shares that cell, the stone at x = 110, and the two wooden boxes at x = 210
        // and 212 together.
        Assert.Equal(4, queue.Batches.Count);
        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);

        // The cart stands exactly where the middle box does but is not static, so it leaves that
        // cell's batch alone.
        AddBox("Cart", new Vector3(110f, 0f, 10f), wood);
        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);

        // A static box joins the middle cell, so that batch alone is merged again. Wood now lies
        // in two cells, but it mixes with the stone there and adds no batch.
        AddBox("Post", new Vector3(115f, 0f, 12f), wood, isStatic: true);
        queue.Build();
        Assert.Equal(1, queue.MergesLastBuild);

        // FarSpare keeps the far batch from emptying, so losing this box costs one merge and the
        // number of batches stays at four.
        Objects.Destroy(farWood!.GameObject);
        world.Step();
        queue.Build();
        Assert.Equal(1, queue.MergesLastBuild);
        Assert.Equal(4, queue.Batches.Count);

        // Baked colours are rewritten where the material is used; a glowing batch draws with its material.
        stone.Color = Color.Red;
        lamp.Color = Color.Blue;
        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);
        // Stone lies in the near and the middle batch, which makes two repaints; the lamp's new
        // colour adds none.
        Assert.Equal(2, queue.RepaintsLastBuild);

        // Scenery whose pose is written again unchanged has not moved.
        nearStone!.Transform.Position = nearStone.Transform.Position;
        queue.Build();
        Assert.Equal(0, queue.MergesLastBuild);
        Assert.Equal(0, queue.RepaintsLastBuild);
        Assert.True(nearStone.IsStatic);
    }

    /// <summary>
    /// A static box may move once and stay merged. On the second move it loses its static mark and
    /// leaves the batch, so scenery that keeps moving does not force a merge every frame.
    /// </summary>
    [Fact]
    public void StaticSceneryMovedByCodeIsDrawnOnItsOwnAfterItsSecondMove()
    {
        var stone = new Material("Stone", Color.Gray);
        MeshRenderer? gate = null;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            gate = AddBox("Gate", new Vector3(0f, 0f, 0f), stone, isStatic: true);
            AddBox("Wall", new Vector3(3f, 0f, 0f), stone, isStatic: true);
        });
        var queue = OwnQueue(world);
        queue.Build();
        StaticBatch batch = Assert.Single(queue.Batches);

        gate!.Transform.Position = new Vector3(0f, 1f, 0f);
        queue.Build();
        Assert.Equal(1, queue.MergesLastBuild);
        Assert.Contains(gate, batch.Members);

        gate.Transform.Position = new Vector3(0f, 2f, 0f);
        queue.Build();
        // This one merge rebuilds the batch without the gate; from here on the gate is an ordinary
        // opaque item.
        Assert.Equal(1, queue.MergesLastBuild);
        Assert.DoesNotContain(gate, batch.Members);
        Assert.False(gate.IsStatic);
        Assert.Contains(queue.Opaque, i => ReferenceEquals(i.Renderer, gate));

        // Seven more moves, to heights 3 to 9, must cost no merge because the gate no longer
        // belongs to a batch.
        for (int i = 3; i < 10; i++)
        {
            gate.Transform.Position = new Vector3(0f, i, 0f);
            queue.Build();
            Assert.Equal(0, queue.MergesLastBuild);
        }

        // The gate has moved nine times by now, yet the log may name it only once, as information
        // and not as a warning.
        LogEntry told = Assert.Single(world.Log.Entries, e => e.Message.Contains("Gate"));
        Assert.Equal(LogLevel.Info, told.Level);
    }

    /// <summary>
    /// Run both ways because a static box is drawn through a batch and any other through the opaque
    /// list, and switching off has to work in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARendererSwitchedOffIsNotDrawnWhileItsObjectStaysShown(bool isStatic)
    {
        MeshRenderer? r = null;
        FrameCounter? counter = null;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            r = AddBox("Highlight", Vector3.Zero, new Material("Glass", Color.Green), isStatic);
            // The counter sits on the same object as the renderer, so it shows that the object's
            // other components keep running while the renderer is off.
            counter = r.GameObject.AddComponent<FrameCounter>();
        });
        var queue = OwnQueue(world);
        queue.Build();
        Assert.True(IsListed(queue, r!));

        r!.Enabled = false;
        world.Step(3);
        queue.Build();

        Assert.False(IsListed(queue, r));
        Assert.False(r.IsDrawn);
        Assert.True(r.GameObject.ActiveInHierarchy);
        // No frame was stepped before the renderer was switched off, so these three are the whole
        // count.
        Assert.Equal(3, counter!.Frames);

        r.Enabled = true;
        queue.Build();
        Assert.True(IsListed(queue, r));

        // The renderer itself is enabled again at this point, so only the hidden object can keep
        // it off the lists.
        r.GameObject.SetActive(false);
        queue.Build();
        Assert.False(IsListed(queue, r));
    }

    [Fact]
    public void OpaqueObjectsAreListedNearestFirstAndSeeThroughOnesFarthestFirst()
    {
        var solid = new Material("Solid", Color.White);
        // An alpha of 0.5 is what sends these boxes to the see-through list.
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f));
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            // Made out of order, so the queue has to sort them; the camera stands at z = -20.
            float[] z = { 10f, -10f, 30f, 0f };
            for (int i = 0; i < z.Length; i++)
            {
                AddBox("Solid " + z[i], new Vector3(0f, 0f, z[i]), solid);
                AddBox("Glass " + z[i], new Vector3(3f, 0f, z[i]), glass);
            }
        });
        var queue = OwnQueue(world);
        queue.Build();

        // From the camera at z = -20 the boxes at -10, 0, 10 and 30 are 10, 20, 30 and 50 away
        // along z. Opaque boxes go nearest first so that the depth test can reject hidden pixels;
        // see-through ones go farthest first because each blends over what is already drawn.
        Assert.Equal(new[] { "Solid -10", "Solid 0", "Solid 10", "Solid 30" }, Names(queue.Opaque));
        Assert.Equal(new[] { "Glass 30", "Glass 10", "Glass 0", "Glass -10" }, Names(queue.Transparent));
    }

    private static string[] Names(List<DrawItem> items)
    {
        var names = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            names[i] = items[i].Renderer.GameObject.Name;
        }

        return names;
    }

    [Fact]
    public void ObjectsOutsideTheViewAreSkippedButStillCastShadowsIntoIt()
    {
        MeshRenderer? ahead = null;
        MeshRenderer? behind = null;
        MeshRenderer? overhead = null;
        using var world = new TestWorld(_ =>
        {
            AddCamera();
            var sun = new GameObject("Sun");
            // A quarter turn about x makes the light shine vertically, so a box high above the
            // origin throws its shadow onto the ground in view.
            sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            sun.AddComponent<Light>();
            var m = new Material("M", Color.White);
            ahead = AddBox("Ahead", new Vector3(0f, 0f, 0f), m);
            behind = AddBox("Behind", new Vector3(0f, 5f, -40f), m);
            // The box is 35 above the camera and only 20 ahead of it, too steep to be seen, but it
            // lies on the light's path into the view.
            overhead = AddBox("Jib", new Vector3(0f, 40f, 0f), m);
        });
        var queue = OwnQueue(world);
        queue.Build();

        Assert.True(queue.ShadowsOn);
        Assert.Contains(queue.Opaque, i => ReferenceEquals(i.Renderer, ahead));
        Assert.DoesNotContain(queue.Opaque, i => ReferenceEquals(i.Renderer, behind));
        Assert.DoesNotContain(queue.Opaque, i => ReferenceEquals(i.Renderer, overhead));
        Assert.Contains(queue.ShadowCasters, i => ReferenceEquals(i.Renderer, overhead));
    }

    [Fact]
    public void NamedColoursAreKeptAndAnUnknownOneReadsBlackWithAWarning()
    {
        // Nothing is drawn here; the world is needed because its log is where the warning is
        // looked for.
        using var world = new TestWorld();
        var m = new Material("Paint", Color.White);
        m.SetColor("_RimColor", Color.Yellow);
        // The copy is made after the extra colour is set, so it has to carry over colours added by
        // name as well as the main one.
        var copy = new Material(m);

        Assert.True(copy.HasColor("_RimColor"));
        Assert.Equal(Color.Yellow, copy.GetColor("_RimColor"));
        Assert.Equal(Color.Black, m.GetColor("_Missing"));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "The material Paint has no colour named _Missing");
    }

    /// <summary>
    /// Counts the frames its object is given, one for each OnFrame call.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }
}
