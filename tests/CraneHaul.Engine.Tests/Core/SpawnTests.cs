/*
 * Checks which parts of a template Objects.Spawn copies, shares or repoints, and when a copy's
 * creation hook runs. Each test opens a TestWorld whose callback builds the plain scene objects,
 * makes a template through GameObject.CreateTemplate, spawns from it and compares the results.
 * Cargo is the probe: its fields hold one reference of each kind, and its OnCreated records that
 * it ran and where the object stood.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Tests.Support;

namespace CraneHaul.Engine.Tests.Core;

public class SpawnTests
{
    [Fact]
    public void Copies_own_their_collections_share_assets_and_repoint_references_inside_the_tree()
    {
        using var world = new TestWorld(_ => new GameObject("outside"));
        var shared = new SharedAsset();
        GameObject outside = Objects.Find("outside")!;

        GameObject template = GameObject.CreateTemplate("crate");
        var child = new GameObject("lid", template.Transform);
        var cargo = template.AddComponent<Cargo>();
        cargo.Items.Add("a");
        cargo.Asset = shared;
        cargo.Lid = child.Transform;
        cargo.Outside = outside;
        cargo.Settings = new CargoSettings { Weight = 3 };
        var templateCache = new object();
        cargo.Cache = templateCache;

        // Both copies exist before c1 is edited, so a list or settings object shared between them
        // would show the edit in c2.
        GameObject first = Objects.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        GameObject second = Objects.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var c1 = first.GetComponent<Cargo>()!;
        var c2 = second.GetComponent<Cargo>()!;
        c1.Items.Add("only-first");
        c1.Settings!.Weight = 9;

        Assert.Equal(new[] { "a", "only-first" }, c1.Items);
        Assert.Equal(new[] { "a" }, c2.Items);
        Assert.Equal(new[] { "a" }, cargo.Items);
        Assert.Same(shared, c1.Asset);
        Assert.Same(shared, c2.Asset);
        // Lid pointed at a child within the template, so the copy must point at its own child.
        // Outside lies beyond the copied tree and stays the same object.
        Assert.Same(first.Transform.GetChild(0), c1.Lid);
        Assert.Same(outside, c1.Outside);
        Assert.Equal(3, c2.Settings!.Weight);
        // The position was recorded inside OnCreated, so this fails if the hook runs before the
        // spawn position is set.
        Assert.Equal(new Vector3(1, 2, 3), c1.PositionWhenCreated);
        Assert.True(c1.Created);
        Assert.False(cargo.Created);
        Assert.NotSame(templateCache, c1.Cache);
    }

    [Fact]
    public void A_copy_keeps_the_template_s_shown_flags_and_is_created_when_shown()
    {
        using var world = new TestWorld(_ => new GameObject("root"));
        GameObject template = GameObject.CreateTemplate("t");
        template.AddComponent<Cargo>();
        // The template's own flag is off, so the copy starts hidden and its OnCreated waits for
        // SetActive(true).
        template.SetActive(false);

        GameObject copy = Objects.Spawn(template, Objects.Find("root")!.Transform);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Cargo>()!.Created);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Cargo>()!.Created);
        Assert.Same(Objects.Find("root")!.Transform, copy.Transform.Parent);
    }

    public sealed class SharedAsset : IAsset
    {
    }

    public sealed class CargoSettings
    {
        public int Weight;
    }

    public sealed class Cargo : Component
    {
        public List<string> Items = new();
        public SharedAsset? Asset;
        public Transform? Lid;
        public GameObject? Outside;
        public CargoSettings? Settings;
        public bool Created;
        public Vector3 PositionWhenCreated;

        [DoNotCopy]
        public object? Cache;

        protected internal override void OnCreated()
        {
            Created = true;
            PositionWhenCreated = Transform.Position;
            Cache = new object();
        }
    }
}
