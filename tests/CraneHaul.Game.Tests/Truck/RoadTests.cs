/*
 * Checks the road at three levels: the placing rules of LevelRoad.Lay, the surface under the
 * wheels, and the truck driving across it. The placing tests use Plain, which gives empty
 * templates and two end objects on a SceneStage. The others lay real pieces on a TruckStage and
 * probe them with rays or drive the truck by scripted touches. Pieces are 30 long, so piece i
 * starts 30 * i past the first placement, which is at z 10 in the game scene.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.View;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>Laying the road, its surfaces and the truck driving over every kind of piece.</summary>
public sealed class RoadTests : IDisposable
{
    /// <summary>
    /// Each test creates just one of the two stages, so the other stays null and Dispose has to
    /// allow for it.
    /// </summary>
    private SceneStage? m_Stage;
    private TruckStage? m_Truck;

    public void Dispose()
    {
        m_Stage?.Dispose();
        m_Truck?.Dispose();
    }

    /// <summary>Six plain templates standing for the pieces, and two end pieces at z 15 and 45.</summary>
    private (List<GameObject> Pieces, List<GameObject> Ends) Plain(int count = 6)
    {
        m_Stage = new SceneStage();
        var pieces = new List<GameObject>();
        var ends = new List<GameObject>();
        m_Stage.Load("Road", _ =>
        {
            for (int i = 0; i < count; i++)
            {
                pieces.Add(GameObject.CreateTemplate("Piece " + i));
            }

            foreach (float z in new[] { 15f, 45f })
            {
                var end = new GameObject("End " + z);
                // The height of 3 lets a test see that laying the road moves an end piece along z
                // and leaves its height alone.
                end.Transform.Position = new Vector3(0f, 3f, z);
                ends.Add(end);
            }
        });
        return (pieces, ends);
    }

    /// <summary>
    /// The shift is 15 + 30 * length: 15 for no random pieces and 165 for five. The ends keep their
    /// spacing, since both move by the same amount.
    /// </summary>
    [Theory]
    [InlineData(0, 15f)]
    [InlineData(5, 165f)]
    public void A_road_is_its_random_pieces_then_three_run_outs_with_the_end_moved_past_the_random_stretch(int length, float moved)
    {
        (List<GameObject> pieces, List<GameObject> ends) = Plain();
        var laid = new List<GameObject>();
        LevelRoad.Lay(GameSceneRoad.FirstPiecePlacement, pieces, length, ends, laid);

        Assert.Equal(length + 3, laid.Count);
        for (int i = 0; i < laid.Count; i++)
        {
            Assert.Equal(new Vector3(0f, 0f, 10f + 30f * i), laid[i].Transform.Position);
            Assert.True(laid[i].Transform.Parent == null);
            // Template 0 is the run-out, so a laid piece must carry its name exactly when its
            // index has passed the random stretch.
            bool runOut = laid[i].Name.StartsWith("Piece 0", StringComparison.Ordinal);
            Assert.Equal(i >= length, runOut);
        }

        Assert.Equal(15f + moved, ends[0].Transform.Position.Z, 3);
        Assert.Equal(45f + moved, ends[1].Transform.Position.Z, 3);
        Assert.Equal(3f, ends[0].Transform.Position.Y);
    }

    [Fact]
    public void Over_two_hundred_draws_every_random_piece_comes_up_and_the_run_out_never()
    {
        (List<GameObject> pieces, _) = Plain();
        // A fixed seed makes the 200 draws the same on each run, so the test cannot fail by
        // chance.
        GameRandom.Seed(7);
        var laid = new List<GameObject>();
        // With null for the ends there is nothing to move. The list also receives the three
        // closing run-outs, which is why the count below stops at 200.
        LevelRoad.Lay(Vector3.Zero, pieces, 200, null, laid);
        var seen = new int[pieces.Count];
        for (int i = 0; i < 200; i++)
        {
            // Takes the template's number out of the clone's name: "Piece 3(Clone)" gives
            // "3(Clone)" and then 3.
            seen[int.Parse(laid[i].Name.Split(' ')[1].Split(' ')[0].Replace("(Clone)", ""), System.Globalization.CultureInfo.InvariantCulture)]++;
        }

        Assert.Equal(0, seen[0]);
        for (int k = 1; k < pieces.Count; k++)
        {
            Assert.True(seen[k] > 0, "piece " + k + " never drawn");
        }
    }

    [Fact]
    public void An_empty_piece_list_lays_nothing_and_leaves_the_end_where_it_stands()
    {
        (_, List<GameObject> ends) = Plain();
        var laid = new List<GameObject>();
        LevelRoad.Lay(Vector3.Zero, new List<GameObject>(), 4, ends, laid);
        Assert.Empty(laid);
        Assert.Equal(15f, ends[0].Transform.Position.Z);
    }

    [Fact]
    public void With_only_the_run_out_piece_a_long_road_is_run_out_all_the_way_with_one_warning()
    {
        (List<GameObject> pieces, List<GameObject> ends) = Plain(1);
        // The two random places fall back to the run-out piece, giving 2 + 3 = 5 pieces. The end
        // still moves by the full 15 + 30 * 2 = 75.
        var laid = new List<GameObject>();
        LevelRoad.Lay(Vector3.Zero, pieces, 2, ends, laid);
        Assert.Equal(5, laid.Count);
        Assert.Single(m_Stage!.Log.Messages(LogLevel.Warning));
        Assert.Equal(15f + 75f, ends[0].Transform.Position.Z, 3);
    }

    /// <summary>Every kind of piece once, between run-outs.</summary>
    private static readonly int[] s_AllKinds = { 0, 1, 2, 3, 4, 5, 0, 0 };

    /// <summary>
    /// Samples the road each 0.01 along both wheel lines, so a gap or step at a join cannot slip
    /// between two rays. A ray starts at y 3 and reaches down to -7, well below the dip's floor at
    /// -1, and the mask lets it hit the road layer only.
    /// </summary>
    [Fact]
    public void Every_wheel_ray_over_every_join_finds_the_kill_zone_road_at_the_profile_height()
    {
        m_Truck = new TruckStage(s => s.LayPieces(s_AllKinds));
        m_Truck.Step();
        for (int p = 0; p < s_AllKinds.Length; p++)
        {
            for (float local = 0f; local < 30f; local += 0.01f)
            {
                float z = 10f + 30f * p + local;
                foreach (float x in new[] { -1.55f, 1.55f })
                {
                    bool hit = Physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out RaycastHit h, 10f, 1 << GameLayers.Road);
                    Assert.True(hit, $"no road under x {x}, z {z}");
                    float expected = RoadProfiles.HeightAt(s_AllKinds[p], local);
                    Assert.True(MathF.Abs(h.Point.Y - expected) < 0.006f, $"road at {h.Point.Y} over z {z}, profile {expected}");
                    Assert.Equal("Killzone", h.Collider!.GameObject.Tag);
                }
            }
        }
    }

    [Fact]
    public void A_careful_drive_over_every_piece_keeps_all_four_wheels_on_the_road_and_down_into_the_dip()
    {
        m_Truck = new TruckStage(s => s.LayPieces(s_AllKinds));
        m_Truck.Stage.FrameTime = 0.02f;
        m_Truck.Truck.SetupBlockers(2);
        m_Truck.Truck.StartTruck();
        // 70 steps of 0.02 s are 1.4 s, which outlasts the wait of a second and a quarter between
        // StartTruck and the drive.
        m_Truck.Step(70);
        Assert.True(m_Truck.Truck.m_IsPlaying);
        ScriptedInput input = m_Truck.Stage.Input;
        bool held = false;
        // The dip is the piece at index 4, which starts at z 130, and its floor begins 11 further
        // on, at 141. The checks below keep half a unit off that edge and cover 141.5 to 148.5.
        float dipBottomLow = 10f + 30f * 4 + 11f;
        int dipChecks = 0;
        while (m_Truck.Truck.Transform.Position.Z < 10f + 30f * 6)
        {
            // Hold to 3.5 u/s, then ease off to 3 and hold again: a crawl, so no bump throws a wheel up.
            float v = m_Truck.Body.Velocity.Z;
            if (!held && v < 3f)
            {
                input.Press(270f, 300f);
                held = true;
            }
            else if (held && v > 3.5f)
            {
                input.Release();
                held = false;
            }

            m_Truck.Step();
            foreach (WheelCollider w in m_Truck.Truck.m_Wheels)
            {
                Assert.True(w.IsGrounded, $"{w.Name} off the road at z {w.Transform.Position.Z}");
                w.GetWorldPose(out Vector3 at, out _);
                if (at.Z > dipBottomLow + 0.5f && at.Z < dipBottomLow + 7.5f)
                {
                    // On the floor a wheel's centre stands one radius above the road at y -1.
                    Assert.Equal(-1f + GameSceneTruck.WheelRadius, at.Y, 1);
                    dipChecks++;
                }
            }

            // Ends the loop when the truck gets stuck: 12000 frames are 240 s of game time.
            Assert.True(m_Truck.Stage.Host.Runtime.FrameCount < 12000, $"the truck stopped at z {m_Truck.Truck.Transform.Position.Z}");
        }

        // Without this the test would pass even if no wheel had ever been looked at inside the
        // dip.
        Assert.True(dipChecks > 20);
    }

    /// <summary>
    /// The cargo falls at z 30, where the trigger stands when there are no random pieces, and must
    /// raise no warning. Then the truck drives through the same place, and 420 steps, or 8.4 s,
    /// cover both its starting wait and the way there.
    /// </summary>
    [Fact]
    public void The_end_trigger_ignores_cargo_and_without_a_level_manager_warns_once_for_the_truck()
    {
        m_Truck = new TruckStage(s =>
        {
            s.LayPieces(0, 0, 0);
            TruckStage.Cargo("Falling", new Vector3(0f, 10f, 30f), Vector3.One, 100f, placed: false);
        });
        m_Truck.Stage.FrameTime = 0.02f;
        m_Truck.Step(60);
        Assert.Empty(TriggerWarnings());

        m_Truck.Truck.StartTruck();
        m_Truck.Stage.Input.Press(270f, 300f);
        m_Truck.Step(420);
        Assert.True(m_Truck.Truck.Transform.Position.Z > 30f);
        Assert.Single(TriggerWarnings());
    }

    /// <summary>
    /// Filters by text so that other warnings do not count, and reads the log afresh on each call,
    /// so it can be used before and after the drive.
    /// </summary>
    private IEnumerable<string> TriggerWarnings() =>
        m_Truck!.Stage.Log.Messages(LogLevel.Warning).Where(m => m.Contains("end trigger", StringComparison.Ordinal));

    [Fact]
    public void The_finish_arch_beam_gives_way_to_the_chasing_view_while_the_truck_passes_under_it()
    {
        m_Truck = new TruckStage(s => s.LayPieces(0, 0, 0));
        m_Truck.Stage.FrameTime = 0.02f;
        MeshRenderer beam = Objects.Find("Beam")!.GetComponent<MeshRenderer>()!;
        m_Truck.Truck.StartTruck();
        m_Truck.Stage.Input.Press(270f, 300f);
        bool hidden = false;
        while (m_Truck.Truck.Transform.Position.Z < 60f && m_Truck.Stage.Host.Runtime.FrameCount < 3000)
        {
            m_Truck.Step();
            float z = m_Truck.Truck.Transform.Position.Z;
            // Hiding counts only while the truck is near the arch at z 30. The flag gathers over
            // the frames, since the beam need not be hidden in each of them.
            if (z > 24f && z < 38f)
            {
                hidden |= !beam.Enabled;
            }
        }

        // Both halves matter: a beam that is never hidden fails here, and one that stays hidden
        // after the truck has gone on to z 60 fails below.
        Assert.True(hidden, "the beam stayed in the view");
        Assert.True(beam.Enabled, "the beam never came back");
    }
}
