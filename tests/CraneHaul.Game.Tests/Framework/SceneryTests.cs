/*
 * Tests the small scenery components one at a time: timed self-destruction, a polygon outline, a
 * marker beside a Bezier path and a character that plays random moves. Each test builds a tiny
 * scene through SceneStage, then steps frames and reads the component's fields or the log. Timing
 * tests set the frame time to 0.0625 s, which adds up without rounding error, so limits can be
 * checked to the exact frame.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Paths;
using CraneHaul.Engine.View;

namespace CraneHaul.Game.Tests.Framework;

public sealed class SceneryTests : IDisposable
{
    private readonly SceneStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    private void Load(Action<Scene> build)
    {
        m_Stage.Load("Scenery", build);
    }

    [Fact]
    public void SelfDestroy_with_the_default_delay_goes_in_the_first_frame_past_one_second()
    {
        GameObject? doomed = null;
        Load(_ => doomed = new GameObject("doomed"));
        doomed!.AddComponent<SelfDestroy>();
        // A power of two, so sixteen frames add up to exactly one second.
        m_Stage.FrameTime = 0.0625f;

        m_Stage.Step(16);
        Assert.True(doomed != null, "exactly one second is not yet past the delay");
        // The comparison is strict: the age is 1.0 after sixteen frames, which is kept, and 1.0625
        // after this one, which is destroyed.
        m_Stage.Step();
        // The variable still holds its reference; the engine's own equality makes a destroyed
        // object compare equal to null.
        Assert.True(doomed == null);
    }

    [Fact]
    public void SelfDestroy_counts_from_its_own_creation_not_from_the_start_of_the_game()
    {
        Load(_ => new GameObject("ground"));
        m_Stage.FrameTime = 0.0625f;
        m_Stage.Step(8);

        var late = new GameObject("late");
        // m_Time holds the creation time, here 8 x 0.0625 = 0.5, and is already recorded when the
        // delay is set on this line.
        late.AddComponent<SelfDestroy>().m_Delay = 0.5f;
        Assert.Equal(0.5f, late.GetComponent<SelfDestroy>()!.m_Time);

        m_Stage.Step(8);
        Assert.True(late != null);
        // Eight frames give an age of exactly 0.5, not yet past the delay; the ninth gives 0.5625
        // and destroys it.
        m_Stage.Step();
        Assert.True(late == null);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 9f, true)]
    [InlineData(1.5f, 0.5f, 0f, false)]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(1f, 0.5f, 0f, false)]
    [InlineData(0.5f, 0f, -3f, true)]
    [InlineData(0.5f, 1f, 0f, false)]
    public void SidePointPath_keeps_the_left_and_bottom_edges_of_the_unit_square(float x, float y, float z, bool inside)
    {
        var square = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        SidePointPath? path = null;
        Load(_ => path = new GameObject("outline").AddComponent<SidePointPath>());
        path!.m_PathPolygon = square;

        // The left and bottom edges count as inside, the right and top ones as outside, so squares
        // laid side by side would not both claim a shared edge. The z values 9 and -3 show that
        // IsInsidePath ignores depth.
        Assert.Equal(inside, SidePointPath.IsPointInPolygon(new Vector2(x, y), square));
        Assert.Equal(inside, path.IsInsidePath(new Vector3(x, y, z)));
    }

    [Fact]
    public void SidePointPath_without_an_outline_contains_nothing_and_says_why()
    {
        SidePointPath? path = null;
        Load(_ => path = new GameObject("outline").AddComponent<SidePointPath>());

        // The polygon is never assigned here; the query must answer false and log one error, not
        // throw.
        Assert.False(path!.IsInsidePath(Vector3.Zero));
        Assert.Single(m_Stage.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f, 0.5f, 2f, 2f, 0f, 5f)]
    [InlineData(0f, 1.5f, 2f, 2f, 0f, 5f)]
    [InlineData(0f, 0.25f, -1f, -1f, 0f, 2.5f)]
    // Climbing at 45 degrees: the side vector keeps only the path's horizontal share, 1/sqrt(2).
    [InlineData(10f, 0.5f, 2f, 1.41421f, 5f, 5f)]
    public void Beziers_keeps_its_marker_beside_the_path_to_the_right_of_its_direction(
        float rise, float progress, float distance, float x, float y, float z)
    {
        BezierPath? path = null;
        Beziers? marker = null;
        Load(_ =>
        {
            path = new GameObject("path").AddComponent<BezierPath>();
            marker = new GameObject("marker").AddComponent<Beziers>();
            marker.m_Path = path;
            marker.m_ProgressPath = progress;
            marker.m_DistanceFromPoint = distance;
            // The marker is turned 30 degrees beforehand to show that its own rotation neither
            // affects the side direction nor gets overwritten.
            marker.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        });
        Vector3 end = new(0f, rise, 10f);
        // Control points at equal thirds make the curve a straight line with even speed, so
        // progress 0.25 lies at z = 2.5. Progress 1.5 wraps to 0.5 and gives z = 5, and a distance
        // of -1 puts the marker on the left.
        path!.SetControlPoints(new[] { Vector3.Zero, end / 3f, end * 2f / 3f, end });
        Quaternion turned = marker!.Transform.Rotation;

        m_Stage.Step();

        Vector3 at = marker.Transform.Position;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
        Assert.Equal(z, at.Z, 3);
        // m_Position is the point on the path itself, before the sideways offset, so its x stays
        // 0.
        Assert.Equal(new Vector3(0f, y, z), marker.m_Position, new Vector3Comparer(1e-3f));
        Assert.Equal(turned, marker.Transform.Rotation);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code, which
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private static readonly string[] Moves = { "Wave", "Jump", "Dance" };

    private CharacterAnimator LoadCharacter(float delay, params string[] anims)
    {
        CharacterAnimator? character = null;
        Load(_ =>
        {
            var o = new GameObject("character");
            var animator = o.AddComponent<Animator>();
            var controller = new AnimatorController("character");
            controller.AddState("Idle");
            // All the moves are registered as triggers, even those missing from the character's
            // list, so a wrongly drawn name would show up.
            foreach (string m in Moves)
            {
                controller.AddTrigger(m);
            }

            animator.Controller = controller;
            character = o.AddComponent<CharacterAnimator>();
            // The fields are filled inside the build callback because the first trigger is already
            // set by the time Load returns.
            character.m_Animator = animator;
            character.m_AnimDelay = delay;
            character.m_AvailableAnims = new List<string>(anims);
        });
        return character!;
    }

    /// <summary>Which of the moves are set, and clears them, so the next trigger shows.</summary>
    private static int TakeTriggers(Animator a)
    {
        // Counts instead of stopping at the first hit, so two triggers set at once would be
        // noticed.
        int set = 0;
        foreach (string m in Moves)
        {
            if (a.IsTriggerSet(m))
            {
                set++;
                a.ResetTrigger(m);
            }
        }

        return set;
    }

    [Fact]
    public void CharacterAnimator_triggers_once_on_creation_then_every_half_to_whole_delay()
    {
        GameRandom.Seed(7);
        CharacterAnimator c = LoadCharacter(1f, Moves);
        Assert.Equal(1, TakeTriggers(c.m_Animator!));

        m_Stage.FrameTime = 0.0625f;
        for (int cycle = 0; cycle < 6; cycle++)
        {
            int since = 0;
            while (TakeTriggers(c.m_Animator!) == 0)
            {
                m_Stage.Step();
                since++;
                Assert.True(since <= 16, "a trigger is due at the latest one whole delay after the last");
            }

            // The first cycle runs from 0 to 1 s, which is 16 frames of 0.0625 s. Later ones
            // restart at a random 0 to 0.5, so 8 to 16 frames remain.
            Assert.True(cycle == 0 ? since == 16 : since >= 8, "the first cycle starts from 0, later ones from at most 0.5: " + since);
            Assert.InRange(c.m_Timer, 0f, 0.5f);
        }

        Assert.Empty(m_Stage.Log.Entries);
    }

    [Fact]
    public void CharacterAnimator_draws_every_name_and_only_names_from_its_list()
    {
        GameRandom.Seed(3);
        // The delay is far shorter than a frame, so the sixty steps give many draws for both names
        // to appear.
        CharacterAnimator c = LoadCharacter(0.0001f, "Wave", "Jump");
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            foreach (string m in Moves)
            {
                if (c.m_Animator!.IsTriggerSet(m))
                {
                    seen.Add(m);
                    c.m_Animator.ResetTrigger(m);
                }
            }

            m_Stage.Step();
        }

        Assert.Equal(new[] { "Jump", "Wave" }, seen.Order());
    }

    [Fact]
    public void CharacterAnimator_with_nothing_to_play_says_so_and_keeps_running()
    {
        CharacterAnimator c = LoadCharacter(0.01f);
        m_Stage.Step(5);
        Assert.Equal(0, TakeTriggers(c.m_Animator!));
        // One warning is expected in total, although creation and five further frames have passed.
        Assert.Equal(new[] { "No animations to pick from on : character" }, m_Stage.Log.Messages(LogLevel.Warning));
    }
}
