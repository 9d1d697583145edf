/*
 * Draws from SerializableRange with LibraryRandom.Source set to seeded generators, so that the
 * runs repeat. The source is process-wide, and LibraryState clears it around each test.
 */
using Lumora.Game.Core.Library.Containers;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Tests.Core.Library.Containers;

public class SerializableRangeTests : LibraryState
{
    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(5f, 2f)]
    [InlineData(-1f, -1f)]
    public void RandomValuesStayWithinTheEnds(float min, float max)
    {
        LibraryRandom.Source = new Random(7);
        var range = new SerializableRange(min, max);
        // The ends may come reversed, as in 5 to 2, and InRange needs the lower bound first.
        var (low, high) = (Math.Min(min, max), Math.Max(min, max));

        for (var i = 0; i < 1000; i++)
        {
            var v = range.RandomValue;
            Assert.InRange(v, low, high);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameValues()
    {
        var range = new SerializableRange(0f, 10f);
        LibraryRandom.Source = new Random(3);
        var first = Enumerable.Range(0, 5).Select(_ => range.RandomValue).ToArray();
        // Starts the sequence again; the generator already in use would go on with its sixth
        // number.
        LibraryRandom.Source = new Random(3);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => range.RandomValue));
    }
}
