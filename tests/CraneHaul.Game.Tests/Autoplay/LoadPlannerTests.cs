/*
 * Checks where LoadPlanner puts cargo on a truck bed seen from the side, with z along the bed and
 * y upwards. Bed builds the height profile and Shape the cargo, both from boxes given as z from, z
 * to, y from, y to. TryPlace only proposes a placement; the profile changes when Stack is called,
 * so a test that loads several pieces has to stack each before it plans the next.
 */
using CraneHaul.Autoplay;

namespace CraneHaul.Game.Tests.Autoplay;

/// <summary>The loading plan on side views of the bed: the bed top at 2.4 from z -5 to 3, the headboard beyond.</summary>
public sealed class LoadPlannerTests
{
    /// <summary>
    /// These repeat the ends of the bed raised in Bed, so the two have to change together.
    /// </summary>
    private const float BedZMin = -5f;
    private const float BedZMax = 3f;

    private static BedProfile Bed(params SliceBox[] blockers)
    {
        var p = new BedProfile();
        // The profile starts at -100 from z -6 to 4, so beyond the bed's ends there is nothing
        // near bed height to rest on.
        p.Reset(-6f, 4f, -100f);
        p.Raise(new SliceBox(-5f, 3f, 2f, 2.4f));
        p.Raise(new SliceBox(3f, 3.4f, 2.4f, 4.4f));
        foreach (SliceBox b in blockers)
        {
            p.Raise(b);
        }

        return p;
    }

    private static CargoShape Shape(params SliceBox[] boxes)
    {
        var s = new CargoShape();
        foreach (SliceBox b in boxes)
        {
            s.Add(b);
        }

        return s;
    }

    private static readonly SliceBox s_TailgateLow = new(-5f, -4.7f, 2.4f, 3f);
    /// <summary>
    /// The divider rises 2 above the bed, as high as a square, and leaves a bay 3.9 long on either
    /// side.
    /// </summary>
    private static readonly SliceBox s_Divider = new(-1.1f, -0.9f, 2.4f, 4.4f);
    private static readonly SliceBox s_RearStep = new(-5f, -1f, 2.4f, 3.4f);
    /// <summary>
    /// Boxes of a shape are measured from its origin, so a placement's OriginY lies above the
    /// support by the shape's depth below zero, here 1.
    /// </summary>
    private static CargoShape Square() => Shape(new SliceBox(-1f, 1f, -1f, 1f));
    private static CargoShape Bar() => Shape(new SliceBox(-2.5f, 2.5f, -0.5f, 0.5f));
    private static CargoShape SmallL() => Shape(new SliceBox(-1f, 1f, -1f, 0f), new SliceBox(-1f, 0f, 0f, 1f));

    [Fact]
    public void A_lone_square_goes_against_the_headboard_with_room_to_spare()
    {
        Assert.True(LoadPlanner.TryPlace(Bed(s_TailgateLow), Square(), BedZMin, BedZMax, out Placement p));
        // The headboard starts at 3, so a half length of 1 puts the origin at 1.9 with a gap of
        // 0.1. Resting on 2.4 gives an origin height of 3.4 and a top of 4.4.
        Assert.Equal(1.9f, p.OriginZ, 3);
        Assert.Equal(3.4f, p.OriginY, 3);
        Assert.Equal(4.4f, p.Top, 3);
        Assert.True(p.BothEnds);
    }

    [Fact]
    public void Squares_fill_both_bays_of_the_divider_before_the_bar_bridges_them()
    {
        BedProfile bed = Bed(s_Divider);
        var tops = new List<float>();
        var shapes = new[] { Square(), Square(), Bar() };
        foreach (CargoShape s in shapes)
        {
            Assert.True(LoadPlanner.TryPlace(bed, s, BedZMin, BedZMax, out Placement p));
            Assert.True(p.BothEnds);
            tops.Add(p.Top);
            LoadPlanner.Stack(bed, s, p);
        }

        // A bay of 3.9 cannot take two squares, so each gets its own and tops out at 2.4 + 2 =
        // 4.4, level with the divider. The bar then lies across at 4.4 + 1 = 5.4.
        Assert.Equal(new[] { 4.4f, 4.4f, 5.4f }, tops.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void A_bar_first_on_a_divided_bed_lies_across_the_divider_on_its_middle_only()
    {
        Assert.True(LoadPlanner.TryPlace(Bed(s_Divider), Bar(), BedZMin, BedZMax, out Placement p));
        // The bar is 5 long and fits neither bay, so it can only lie on the divider's top: 4.4 +
        // 0.5 = 4.9, with no support at its ends.
        Assert.False(p.BothEnds);
        Assert.Equal(4.9f, p.OriginY, 3);
        Assert.InRange(p.OriginZ, -2.5f, 0.5f);
    }

    [Theory]
    [InlineData(false, 3.4f)]
    [InlineData(true, 4.4f)]
    public void A_small_L_rests_on_its_long_face(bool onStep, float originY)
    {
        BedProfile bed = onStep ? Bed(s_RearStep) : Bed();
        // With the step in place the plan is limited to z -1, where the step ends, so the shape
        // has to stand on it: 3.4 + 1 = 4.4.
        Assert.True(LoadPlanner.TryPlace(bed, SmallL(), BedZMin, onStep ? -1f : BedZMax, out Placement p));
        Assert.Equal(originY, p.OriginY, 3);
        Assert.Equal(originY + 1f, p.Top, 3);
    }

    [Fact]
    public void A_tall_block_stands_braced_behind_a_block_rather_than_alone_nearer_the_front()
    {
        // No headboard here: the open front would leave the tall block nothing to lean on when braking.
        var bed = new BedProfile();
        bed.Reset(-6f, 4f, -100f);
        bed.Raise(new SliceBox(-5f, 3f, 2f, 2.4f));
        // This square is stacked by hand over z -1 to 1, leaving open bed on both sides of it.
        LoadPlanner.Stack(bed, Square(), new Placement(0f, 3.4f, 4.4f, true, 0f));
        CargoShape tall = Shape(new SliceBox(-0.6f, 0.6f, -1.5f, 1.5f));
        Assert.True(LoadPlanner.TryPlace(bed, tall, BedZMin, BedZMax, out Placement p));
        // The tall block's front stops one clearance behind the square's rear at -1, and its
        // origin lies another 0.6 back.
        Assert.Equal(-1f - LoadPlanner.Clearance - 0.6f, p.OriginZ, 2);
    }

    [Fact]
    public void A_full_bed_has_no_place_and_a_block_never_hangs_past_its_support()
    {
        BedProfile bed = Bed();
        // A wall of squares 3 high from end to end.
        bed.Raise(new SliceBox(-5f, 3f, 2.4f, 8.4f));
        bed.Raise(new SliceBox(-1f, 1f, 8.4f, 8.6f));
        Assert.True(LoadPlanner.TryPlace(bed, Square(), BedZMin, BedZMax, out Placement p));
        Assert.True(p.BothEnds);
        // The square lies beside the bump at 8.4 + 1 = 9.4; on top of the bump it would be at 9.6.
        Assert.Equal(9.4f, p.OriginY, 3);

        // The limits leave 1.7 of length for a square 2 long.
        Assert.False(LoadPlanner.TryPlace(bed, Square(), -0.5f, 1.2f, out _));

        // Nor above what the crane can lift a block over.
        bed.Ceiling = 10f;
        // The lowest place found above would bring the top to 10.4, over the ceiling of 10.
        Assert.False(LoadPlanner.TryPlace(bed, Square(), BedZMin, BedZMax, out _));
    }
}
