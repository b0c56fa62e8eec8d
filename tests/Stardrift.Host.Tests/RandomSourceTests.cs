/*
 * Tests the bounds, spread and repeatability of RandomSource by drawing many values from fixed
 * seeds, so that the statistical checks do not vary from run to run. Range with floats takes its
 * ends in either order and allows both as results, while Range with ints leaves out its max.
 * Drawing moves the source's state on, so equal sequences need equal seeds and the same calls in
 * the same order.
 */
namespace Stardrift.Host.Tests;

public class RandomSourceTests
{
    [Theory]
    [InlineData(-5f, 5f)]
    [InlineData(5f, -5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1000f, -999f)]
    public void A_float_range_stays_inside_both_ends_and_reaches_close_to_each(float a, float b)
    {
        var random = new RandomSource(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // The extreme draws must come within a thousandth of the width of the ends, which is 0.01
        // for -5 to 5; 200,000 even draws lie only about 0.00005 apart on average.
        Assert.True(min - lo < (hi - lo) * 1e-3f, $"lowest draw {min}");
        Assert.True(hi - max < (hi - lo) * 1e-3f, $"highest draw {max}");
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Value_covers_the_closed_unit_interval()
    {
        var random = new RandomSource(11);
        for (int i = 0; i < 100_000; i++) Assert.InRange(random.Value, 0f, 1f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    public void An_int_range_never_draws_its_max_and_draws_every_other_value_about_equally(int min, int max)
    {
        var random = new RandomSource(5);
        var counts = new int[max - min];
        const int draws = 60_000;
        for (int i = 0; i < draws; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // For -2 to 2 there are 4 possible values, so 15,000 draws of each are expected and 14,250
        // to 15,750 accepted.
        double expected = draws / (double)counts.Length;
        Assert.All(counts, c => Assert.InRange(c, expected * 0.95, expected * 1.05));
    }

    /// <summary>
    /// Int ends in the wrong order count as an empty range and are not swapped, unlike float ends.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_int_range_gives_its_min(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static List<float> Draw(RandomSource r)
        {
            var list = new List<float>();
            for (int i = 0; i < 500; i++)
            {
                list.Add(r.Range(0, 100));
                list.Add(r.Range(-1f, 1f));
                list.Add(r.InsideUnitCircle.X);
            }
            return list;
        }

        using var w1 = new World(new WorldOptions { Seed = 42 });
        using var w2 = new World(new WorldOptions { Seed = 42 });
        using var w3 = new World(new WorldOptions { Seed = 43 });
        var first = Draw(w1.Random);
        Assert.Equal(first, Draw(w2.Random));
        Assert.NotEqual(first, Draw(w3.Random));

        // Reseeding rewinds a source that has already run through 500 rounds; matching the first
        // list also shows that creating the world used up no draws.
        w1.Random.Reseed(42);
        Assert.Equal(first, Draw(w1.Random));
    }
}
