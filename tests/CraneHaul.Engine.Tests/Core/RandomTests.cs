/*
 * Checks the limits of random ranges and that seeded game draws repeat. The game and engine
 * sources must not share state, or engine draws would change a replayed run.
 */
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_float_ranges_reach_both_ends()
    {
        var r = new RandomSource(7);
        // 2000 draws make a missed value practically impossible, and a drawn 3 would show up as a
        // fourth entry.
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            ints.Add(r.Range(0, 3));
        }

        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(i => i));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));

        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }

        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void A_seeded_run_repeats_and_engine_draws_do_not_disturb_it()
    {
        GameRandom.Seed(42);
        int a1 = GameRandom.Range(0, 1000);
        // Drawn between the two game values: with shared state, the second sequence, which lacks
        // this draw, would give a different a2.
        EngineRandom.Range(0, 1000);
        int a2 = GameRandom.Range(0, 1000);

        GameRandom.Seed(42);
        Assert.Equal(a1, GameRandom.Range(0, 1000));
        Assert.Equal(a2, GameRandom.Range(0, 1000));
    }
}
