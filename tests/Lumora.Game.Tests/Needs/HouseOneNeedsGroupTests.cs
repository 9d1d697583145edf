using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Needs;

/// <summary>House 1's needs, loaded by the level flow as the house's group: the pool its random points draw from.</summary>
public sealed class HouseOneNeedsGroupTests : IDisposable
{
    private readonly ShippedLevelFixture f = new("House1/Levels/Level21.asset");

    public void Dispose() => f.Dispose();

    [Fact]
    public void ALevelLoadsEveryNeedOfTheHouseAndARandomPickSkipsTheBooksPutAway()
    {
        Assert.True(f.Start(), "level 21 did not start");
        var folder = Path.Combine(ContentRoot.FindInRepository()!, "House1", "Needs");
        var documents = Directory.GetFiles(folder, "*.prefab.json").Length;

        // The level's own points name some of them again; each template is there once.
        Assert.Equal(documents, f.Tasks.AllNeeds.Count);
        Assert.Contains(f.Tasks.AllNeeds, n => n is BookNeed && n.Character == "Daughter");
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.Contains("holds no needs", StringComparison.Ordinal));

        foreach (var book in f.Host.Scene.FindAll<Book>()) book.SceneObject.SetActive(false);
        f.Tasks.Random = new Random(11);
        var picks = Enumerable.Range(0, 60).Select(_ => f.Tasks.GetNeed("Daughter", null)).ToList();
        Assert.All(picks, p => Assert.False(p is BookNeed, p?.Name + " asks for a book no one can find"));
        Assert.Contains(picks, p => p is not null);
    }
}
