/*
 * Runs the truck's setup code on a headless stage and checks the state it leaves behind. Three
 * areas are covered: SetupBlockers picks one blocker group by level index, TruckParameters derives
 * wheel springs from the carried mass, and TruckMaterialSetup paints material groups from
 * palettes. Some tests build a minimal truck through TwoGroups or OneWheel, so their expected
 * numbers can be worked out by hand. Others build the game's truck through GameSceneTruck.Build
 * and compare it with the level records. Objects are created inside the stage's Load callback, and
 * the suspension tests step once afterwards before they read the wheels.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>Blockers, suspension and paint: how the truck is made ready for a level.</summary>
public sealed class TruckSetupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no two cases share a stage,
    /// and Dispose ends it after the case.
    /// </summary>
    private readonly SceneStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>A truck body with four wheels and two groups: group 1's blockers have a box and a plain child.</summary>
    private TruckBehavior TwoGroups(out BoxCollider box, out GameObject plain)
    {
        // A lambda may not capture out parameters, so the callback fills these locals and they are
        // copied out after Load has run it.
        TruckBehavior? truck = null;
        BoxCollider? b = null;
        GameObject? p = null;
        m_Stage.Load("Blockers", _ =>
        {
            var root = new GameObject("Truck");
            RigidBody body = root.AddComponent<RigidBody>();
            truck = root.AddComponent<TruckBehavior>();
            truck.m_Rb = body;
            truck.m_Friction = new PhysicsMaterial("loading", 0.4f, 0.4f);
            truck.m_BlockerFriction = new PhysicsMaterial("driving", 0.9f, 0.9f);
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("Wheel " + i, root.Transform);
                // The wheels get heights 1, 1, 3.2 and 4.2. The back pair (2 and 3) differ on
                // purpose: only then can a test tell that wheel 3 took wheel 2's height rather
                // than keeping its own 4.2. Even indexes sit at x 1.5, odd ones at -1.5.
                w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 1.5f : -1.5f, i < 2 ? 1f : 1.2f + i, i < 2 ? 4f : -2f);
                truck.m_Wheels.Add(w.AddComponent<WheelCollider>());
            }

            for (int g = 0; g < 2; g++)
            {
                var model = new GameObject("Model " + g, root.Transform);
                var blockers = new GameObject("Blockers " + g, root.Transform);
                var back = new GameObject("Back " + g, root.Transform);
                // Group 0's placement is at z -3 and group 1's at z -4, so a mix-up of groups
                // shows in the wheels' z. The height of 1 matches neither back wheel, which shows
                // that the placement's y is not used.
                back.Transform.LocalPosition = new Vector3(0f, 1f, -3f - g);
                truck.m_BlockerGroups.Add(new BlockerGroup { m_TruckModel = model, m_TruckBlockers = blockers, m_BackWheelsPlacement = back.Transform });
                // Only group 1 has an animator and blocker children, so finding either after setup
                // proves that group was the one chosen.
                if (g == 1)
                {
                    model.AddComponent<Animator>();
                    var boxed = new GameObject("Boxed", blockers.Transform);
                    // Both children start inactive, so the test can see that setup switches on the
                    // blockers themselves and not just their parent.
                    boxed.SetActive(false);
                    b = boxed.AddComponent<BoxCollider>();
                    p = new GameObject("Plain", blockers.Transform);
                    p.SetActive(false);
                }
            }
        });
        box = b!;
        plain = p!;
        return truck!;
    }

    [Fact]
    public void Index_one_of_two_shows_only_its_group_moves_both_back_wheels_and_lists_its_boxes()
    {
        // Setup gives the box the loading friction of 0.4, and StartTruck later swaps it for the
        // driving friction of 0.9.
        TruckBehavior truck = TwoGroups(out BoxCollider box, out GameObject plain);
        truck.SetupBlockers(1);

        Assert.False(truck.m_BlockerGroups[0].m_TruckModel!.ActiveSelf);
        Assert.False(truck.m_BlockerGroups[0].m_TruckBlockers!.ActiveSelf);
        Assert.True(truck.m_BlockerGroups[1].m_TruckModel!.ActiveSelf);
        Assert.True(truck.m_BlockerGroups[1].m_TruckBlockers!.ActiveSelf);

        // Both back wheels take wheel 2's height and the placement's z; each keeps its own x.
        Assert.Equal(new Vector3(1.5f, 3.2f, -4f), truck.m_Wheels[2].Transform.Position);
        Assert.Equal(new Vector3(-1.5f, 3.2f, -4f), truck.m_Wheels[3].Transform.Position);
        Assert.True(truck.m_TruckAnim == truck.m_BlockerGroups[1].m_TruckModel!.GetComponent<Animator>());

        // A blocker without a box is shown but gets nothing.
        Assert.True(plain.ActiveSelf);
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(new[] { box }, truck.m_CurrentBlockersColl!);
        Assert.Equal("loading", box.Material!.Name);

        // A second call with the same index must rebuild the collider list, not add to it;
        // otherwise the box would be listed twice.
        truck.SetupBlockers(1);
        Assert.Single(truck.m_CurrentBlockersColl!);

        truck.StartTruck();
        Assert.Equal(0.9f, box.Material!.DynamicFriction);
    }

    /// <summary>
    /// The two cases sit just outside the valid range on either side: with two groups, only indexes
    /// 0 and 1 are valid.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_groups_hides_every_model_and_changes_nothing_else(int index)
    {
        TruckBehavior truck = TwoGroups(out _, out _);
        // Read before the call, so the later comparison shows that the back wheels did not move.
        Vector3 w2 = truck.m_Wheels[2].Transform.Position;
        truck.SetupBlockers(index);

        foreach (BlockerGroup g in truck.m_BlockerGroups)
        {
            Assert.False(g.m_TruckModel!.ActiveSelf);
            Assert.False(g.m_TruckBlockers!.ActiveSelf);
        }

        Assert.Equal(w2, truck.m_Wheels[2].Transform.Position);
        Assert.True(truck.m_TruckAnim == null);
        Assert.Null(truck.m_CurrentBlockersColl);
        // No blocker colliders were listed, so StartTruck has to cope with a null list. The step
        // after it lets a failure in the running truck surface too.
        truck.StartTruck();
        m_Stage.Step();
    }

    [Fact]
    public void The_game_truck_has_one_group_per_level_with_its_model_blockers_and_back_axle()
    {
        TruckBehavior? truck = null;
        m_Stage.Load("Truck", _ => truck = GameSceneTruck.Build(ShippedLevels.Records).Truck);
        Assert.Equal(ShippedLevels.Records.Count, truck!.m_BlockerGroups.Count);
        // An unknown blocker name is logged as a warning during the build, so zero warnings means
        // the shipped records named only known blockers.
        Assert.Equal(0, m_Stage.Log.Count(LogLevel.Warning));
        for (int i = 0; i < ShippedLevels.Records.Count; i++)
        {
            LevelRecord record = ShippedLevels.Records[i];
            // The same truck is switched from level to level, so each round also checks that
            // nothing from the previous level's group lingers in the wheels.
            truck.SetupBlockers(i);
            BlockerGroup group = truck.m_BlockerGroups[i];
            Assert.Equal(record.m_TruckModel, group.m_TruckModel!.Name);
            Transform blockers = group.m_TruckBlockers!.Transform;
            var names = new HashSet<string>();
            for (int c = 0; c < blockers.ChildCount; c++)
            {
                // Names go into a set, so the comparison below ignores the order of the children
                // and repeated names.
                names.Add(blockers.GetChild(c).Name);
                Assert.NotNull(blockers.GetChild(c).GameObject.GetComponent<BoxCollider>());
            }

            Assert.Equal(new HashSet<string>(record.m_Blockers), names);
            Assert.Equal(record.m_BackWheelsZ, truck.m_Wheels[2].Transform.Position.Z, 4);
            Assert.Equal(record.m_BackWheelsZ, truck.m_Wheels[3].Transform.Position.Z, 4);
            // Height and x must come out the same for each level; only z follows the record.
            Assert.Equal(GameSceneTruck.WheelMountY, truck.m_Wheels[3].Transform.Position.Y, 4);
            Assert.Equal(-1.55f, truck.m_Wheels[3].Transform.Position.X, 4);
        }

        // Exactly one collider on the root: the chassis the end trigger looks for.
        var colliders = new List<BoxCollider>();
        truck.GameObject.GetComponents(colliders);
        Assert.Single(colliders);
        Assert.Equal("ArrivalArea", truck.GameObject.Tag);
    }

    [Fact]
    public void An_unknown_blocker_name_is_reported_and_the_rest_of_the_record_still_builds()
    {
        // One name is known and one is not. The expected child count of 1 shows that Divider was
        // built and that Moat left no empty object behind.
        var records = new List<LevelRecord> { new() { m_Blockers = new List<string> { "Divider", "Moat" } } };
        TruckBehavior? truck = null;
        m_Stage.Load("Truck", _ => truck = GameSceneTruck.Build(records).Truck);
        Assert.Single(m_Stage.Log.Messages(LogLevel.Warning), m => m.Contains("Moat"));
        Assert.Equal(1, truck!.m_BlockerGroups[0].m_TruckBlockers!.Transform.ChildCount);
    }

    /// <summary>One wheel on a body of the given mass (a lone wheel carries all of it), or on no body at all.</summary>
    private (TruckParameters, WheelCollider) OneWheel(float? mass, float target)
    {
        TruckParameters? p = null;
        WheelCollider? w = null;
        m_Stage.Load("Suspension", _ =>
        {
            var root = new GameObject("Truck");
            // With a null mass the root gets no body at all, which is the case where the wheel has
            // nothing to carry.
            if (mass is { } m)
            {
                RigidBody body = root.AddComponent<RigidBody>();
                body.Mass = m;
                // Kinematic, so the body does not fall during the step and the wheel's height
                // stays at 1 for the force point check.
                body.IsKinematic = true;
            }

            var wheel = new GameObject("Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            w = wheel.AddComponent<WheelCollider>();
            w.Radius = 0.5f;
            w.SuspensionDistance = 0.3f;
            // Spring and damper start at 1, a value none of the cases expects, so a passing result
            // must have been computed. Only the target position is meant to survive.
            w.SuspensionSpring = new SuspensionSpring(1f, 1f, target);
            // Added after the wheel is configured and then given it by hand; the step below is
            // when the suspension values are worked out.
            p = root.AddComponent<TruckParameters>();
            p.m_Wheels.Add(w);
        });
        m_Stage.Step();
        return (p!, w!);
    }

    /// <summary>
    /// For a mass of 100 the spring is 100 times the mass, 10000. The distance is weight over
    /// spring times target: 100 × 9.81 / (10000 × 0.5) = 0.1962. A target of 0 would divide by
    /// zero, so the distance keeps its initial 0.3. With no body the spring and damper become 0 and
    /// the distance also stays at 0.3.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f, 10000f, 2000f, 0.1962f)]
    [InlineData(100f, 0f, 10000f, 2000f, 0.3f)]
    [InlineData(null, 0.5f, 0f, 0f, 0.3f)]
    public void The_springs_follow_the_carried_mass(float? mass, float target, float spring, float damper, float distance)
    {
        (TruckParameters p, WheelCollider w) = OneWheel(mass, target);
        Assert.Equal(spring, w.SuspensionSpring.Spring, 1);
        Assert.Equal(damper, w.SuspensionSpring.Damper, 1);
        Assert.Equal(target, w.SuspensionSpring.TargetPosition);
        Assert.Equal(distance, w.SuspensionDistance, 4);
        // Centre of mass height (0) less the wheel's height, plus its radius.
        Assert.Equal(-1f + 0.5f - p.m_ForceShift, w.ForceAppPointDistance, 4);
    }

    [Fact]
    public void The_game_truck_wheels_sag_to_mid_travel_with_forces_at_the_centre_of_mass_height()
    {
        TruckBehavior? truck = null;
        m_Stage.Load("Truck", _ => truck = GameSceneTruck.Build(ShippedLevels.Records).Truck);
        m_Stage.Step();
        foreach (WheelCollider w in truck!.m_Wheels)
        {
            // The spring grows with the sprung mass, so the mass cancels out of weight over
            // spring. One expected distance therefore fits each wheel, whatever share of the load
            // it carries.
            Assert.Equal(0.3924f, w.SuspensionDistance, 3);
            Assert.Equal(1.104f, w.ForceAppPointDistance, 3);
            Assert.Equal(100f * w.SprungMass, w.SuspensionSpring.Spring, 0);
        }
    }

    /// <summary>
    /// The material starts out black in both colour and emission, so a group that was never painted
    /// is easy to recognise.
    /// </summary>
    private static MaterialSetup Group(string name, params Material[] palette) =>
        new() { m_Material = new Material(name, Color.Black, Color.Black), m_ColorsRange = new List<Material>(palette) };

    [Fact]
    public void Paint_draws_each_group_from_its_own_palette()
    {
        TruckMaterialSetup? paint = null;
        m_Stage.Load("Paint", _ => paint = new GameObject("Truck").AddComponent<TruckMaterialSetup>());
        var red = new Material("red", Color.FromBytes(255, 0, 0), Color.FromBytes(9, 0, 0));
        var green = new Material("green", Color.FromBytes(0, 255, 0), Color.FromBytes(0, 9, 0));
        var blue = new Material("blue", Color.FromBytes(0, 0, 255), Color.FromBytes(0, 0, 9));
        // Groups a and b hold the same choices, yet each must make its own draw; one pick reused
        // for both would fail on the seeds where the two draws differ.
        Material[] shared = { red, green, blue };
        MaterialSetup one = Group("one", blue);
        MaterialSetup empty = Group("empty");
        MaterialSetup a = Group("a", shared);
        MaterialSetup b = Group("b", shared);
        paint!.m_MaterialsGroups = new List<MaterialSetup> { one, empty, a, b };

        for (int seed = 0; seed < 20; seed++)
        {
            // The same draws the paint makes: one per group with a palette, in order.
            GameRandom.Seed(seed);
            // The group with a single colour still uses up a draw, though its result can only be
            // 0. The empty group uses none. Leaving this call out, or adding one for the empty
            // group, would shift the sequence and make the expectations for a and b wrong.
            GameRandom.Range(0, 1);
            Material expectA = shared[GameRandom.Range(0, 3)];
            Material expectB = shared[GameRandom.Range(0, 3)];
            // Seeding again rewinds the generator, so the paint sees the same numbers that were
            // just used for the expectations.
            GameRandom.Seed(seed);
            paint.RandomizeMaterials();

            Assert.Equal(blue.Color, one.m_Material!.Color);
            Assert.Equal(blue.EmissionColor, one.m_Material.EmissionColor);
            Assert.Equal(Color.Black, empty.m_Material!.Color);
            Assert.Equal(expectA.Color, a.m_Material!.Color);
            Assert.Equal(expectA.EmissionColor, a.m_Material.EmissionColor);
            Assert.Equal(expectB.Color, b.m_Material!.Color);
        }
    }
}
