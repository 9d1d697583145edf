/*
 * Tests RandomObjectPool, which picks items with a probability in proportion to their chance.
 * AddRange puts entries in falling order of chance, as Rotation shows, while the constructor that
 * takes pairs keeps them as given. TryTake leaves the item in the pool and TryPop removes it. The
 * drawing tests use seeded generators, so their results repeat.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Tests.Core.Library.Helpers;

public class RandomObjectPoolTests : LibraryState
{
    private static RandomObjectPool<string> Pool(int seed, params (string Item, float Chance)[] items)
    {
        var pool = new RandomObjectPool<string> { Random = new Random(seed) };
        pool.AddRange(items);
        return pool;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PicksFollowTheWeights(int seed)
    {
        var pool = Pool(seed, ("a", 1f), ("b", 3f), ("c", 6f));
        // The chances add up to 10, so the expected shares are 0.1, 0.3 and 0.6. Over 20,000 draws
        // the standard deviation of a share is at most about 0.0035, far inside the ranges below.
        const int draws = 20000;
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };

        for (var i = 0; i < draws; i++)
        {
            Assert.True(pool.TryTake(out var item));
            counts[item]++;
        }

        Assert.Equal(new[] { "c", "b", "a" }, pool.Rotation.Select(e => e.Item));
        Assert.InRange(counts["a"] / (double)draws, 0.08, 0.12);
        Assert.InRange(counts["b"] / (double)draws, 0.27, 0.33);
        Assert.InRange(counts["c"] / (double)draws, 0.57, 0.63);
    }

    [Fact]
    public void EqualChancesCompareEqualAndKeepTheirOrder()
    {
        var comparer = RandomObjectPool<string>.ChanceComparer.Instance;
        Assert.Equal(0, comparer.Compare(("x", 2f), ("y", 2f)));
        // A negative result sorts the first entry earlier, so the larger chance leads.
        Assert.True(comparer.Compare(("x", 3f), ("y", 2f)) < 0);
        Assert.True(comparer.Compare(("x", 2f), ("y", 3f)) > 0);

        var pool = new RandomObjectPool<string>();
        // A long run of equal chances, because an unstable sort such as List.Sort may still keep a
        // short list in order.
        var many = Enumerable.Range(0, 300).Select(i => ("item" + i, 1f)).ToArray();
        pool.AddRange(many);
        Assert.Equal(many.Select(m => m.Item1), pool.Rotation.Select(e => e.Item));

        var mixed = Pool(1, ("one-a", 1f), ("two-a", 2f), ("one-b", 1f), ("three", 3f), ("two-b", 2f));
        Assert.Equal(new[] { "three", "two-a", "two-b", "one-a", "one-b" }, mixed.Rotation.Select(e => e.Item));
    }

    /// <summary>
    /// NaN compares false with everything, so a test for chance &lt;= 0 alone would let it in; the
    /// rule has to demand a chance above zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-2f, "-2")]
    [InlineData(float.NaN, "NaN")]
    public void ANonPositiveChanceIsRefusedWithALogLine(float chance, string shown)
    {
        var pool = Pool(1, ("a", 1f));
        using var log = new LogCapture();

        pool.AddItem("z", chance);

        Assert.Equal(new[] { "a" }, pool.Rotation.Select(e => e.Item));
        Assert.Contains($"<b>Element z with chance {shown} ignored.</b>\nRandomObjectPool`1: chance must be > 0.", log.Messages(LogLevel.Log));
    }

    [Fact]
    public void ThePairsConstructorKeepsAZeroChanceUnsortedButNeverPicksIt()
    {
        // Neither the refusal nor the sorting of AddItem applies to this constructor: the zero
        // chance stays, ahead of the larger ones.
        var pool = new RandomObjectPool<string>(new[] { ("zero", 0f), ("low", 1f), ("high", 5f) }) { Random = new Random(5) };

        Assert.Equal(new[] { "zero", "low", "high" }, pool.Rotation.Select(e => e.Item));
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(pool.TryTake(out var item));
            Assert.NotEqual("zero", item);
        }
        // With no chance above zero there is nothing to pick, although the pool is not empty.
        Assert.False(new RandomObjectPool<string>(new[] { ("zero", 0f) }).TryTake(out _));
    }

    [Fact]
    public void PoppingUntilEmptyReturnsEachItemOnce()
    {
        var pool = Pool(4, ("a", 1f), ("b", 2f), ("c", 3f), ("d", 0.5f));
        var popped = new List<string>();

        while (pool.TryPop(out var item)) popped.Add(item);

        // The order of popping depends on the generator, so the names are sorted first. Exactly
        // four of them show that no item came out twice.
        Assert.Equal(new[] { "a", "b", "c", "d" }, popped.Order());
        Assert.False(pool.TryTake(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TheSelfTestReportsChancesSharesAndCounts()
    {
        var pool = Pool(9, ("a", 1f), ("b", 3f));

        var dispersion = pool.GetTestDispersion(4000);
        // A share is the chance over the sum of the chances: 3 / (1 + 3) = 0.75.
        Assert.Equal((3f, 0.75f), (dispersion["b"].chance, dispersion["b"].percent));
        Assert.Equal(4000, dispersion["a"].count + dispersion["b"].count);

        var lines = Pool(9, ("a", 1f), ("b", 3f)).Test(1000).Split('\n');
        Assert.Equal("Test:\t4\t100%\t1,000", lines[0]);
        // Item lines follow the header with the larger chance first: name, chance, share in
        // percent and count, split by tabs.
        Assert.Matches(@"^b\t3\t75\.00\t[0-9,]+$", lines[1]);
        Assert.Matches(@"^a\t1\t25\.00\t[0-9,]*$", lines[2]);
        // The text ends with a line break, so the split leaves an empty last piece.
        Assert.Equal(string.Empty, lines[3]);
        // A count of zero is written as empty text, so the header ends with its last tab.
        Assert.Equal("Test:\t4\t100%\t", Pool(9, ("a", 1f), ("b", 3f)).Test(0).Split('\n')[0]);
    }
}
