using Lumora.Engine.Diagnostics;
using Lumora.Game.Economy.Workshop;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>The journal of the shipped scene on its start: the house's items, their cards and the view of the first.</summary>
public sealed class JournalStartupTests
{
    [Fact]
    public void TheHouseItemsComeSortedByIdEachWithACardAndTheFirstIsShown()
    {
        using var game = new WorkshopFixture();
        var journal = game.Journal;

        Assert.Equal(new[] { 0, 1, 2, 3 }, journal.items.Select(i => i.Id));
        Assert.Equal(4, journal.itemCards.Count);
        Assert.Equal(0, journal._lastItem);
        Assert.Equal(5, journal.currLevelNumber);
        Assert.True(journal.itemCards[3].IsLocked);
        Assert.False(journal.itemCards[0].IsLocked);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(game.Log.Messages(LogLevel.Warning), m => m.Contains("Journal", StringComparison.Ordinal) || m.Contains("Workshop", StringComparison.Ordinal));
    }
}
