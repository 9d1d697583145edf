/*
 * Follows the record of a DataSaveHolder through the application's settings: stored with defaults,
 * rewritten as JSON on each change, read back by a new holder, and replaced when it cannot be
 * read. Holders are not handed a store, so each test opens a HeadlessHost first and then looks at
 * the same text through its Settings. NestedHolder covers nested records and floats, and the last
 * test calls CustomPrefs directly.
 */
using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.SaveData;

namespace Lumora.Game.Tests.Core.Library.SaveData;

public class DataSaveHolderTests : LibraryState
{
    /// <summary>
    /// Parses the raw settings text without going through a holder, so a test sees what was stored
    /// and not what an object in memory holds.
    /// </summary>
    private static JsonElement Stored(HeadlessHost host, string key = "TestKey") => JsonDocument.Parse(host.App.Settings.GetString(key)).RootElement;

    [Fact]
    public void AFirstConstructionStoresTheDefaultRecordAtOnce()
    {
        using var host = new HeadlessHost();

        var holder = new ExampleData();

        Assert.Equal((0, string.Empty), (holder.Health, holder.Name));
        Assert.Empty(holder.ListStr);
        var stored = Stored(host);
        Assert.Equal("$type", stored.EnumerateObject().First().Name);
        // The stored name is the full type name and the assembly's simple name, with no version
        // part.
        Assert.Equal(typeof(ExampleData.Data).FullName + ", Lumora.Game", stored.GetProperty("$type").GetString());
        Assert.Equal(0, stored.GetProperty("health").GetInt32());
        Assert.Equal(JsonValueKind.Array, stored.GetProperty("listStrings").ValueKind);
    }

    [Fact]
    public void EachChangeRewritesTheWholeRecordAtOnceAndIsReadBack()
    {
        using var host = new HeadlessHost();
        var holder = new ExampleData { Name = "Anna" };

        holder.Health = 5;

        // Name was set first and health afterwards. Finding both shows that a change writes the
        // whole record, not just its own field.
        var stored = Stored(host);
        Assert.Equal(5, stored.GetProperty("health").GetInt32());
        Assert.Equal("Anna", stored.GetProperty("name").GetString());
        holder.ListStr = new List<string> { "a", "b" };
        // A second holder shares no object with the first, so its values can only come from the
        // settings.
        var again = new ExampleData();
        Assert.Equal((5, "Anna"), (again.Health, again.Name));
        Assert.Equal(new[] { "a", "b" }, again.ListStr);
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, JSON that is not an object, and
    /// objects with one field of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("garbage{")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("""{ "health": "lots" }""")]
    [InlineData("""{ "listStrings": { "a": 1 } }""")]
    public void ARecordEditedToGarbageOnDiskLoadsAsDefaultsAndIsRewritten(string garbage)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Three hosts use one data folder in turn, each disposed before the next opens, so the
            // later ones see only what reached the disk.
            using (var host = new HeadlessHost(new ApplicationOptions { DataFolder = folder }))
            {
                // Stores 40 first, so the 0 read later is the default and not a value left from
                // before.
                _ = new ExampleData { Health = 40 };
                host.App.Settings.SetString("TestKey", garbage);
            }
            using (var host = new HeadlessHost(new ApplicationOptions { DataFolder = folder }))
            using (var log = new LogCapture())
            {
                var holder = new ExampleData();
                Assert.Equal(0, holder.Health);
                Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'TestKey'", StringComparison.Ordinal));
            }
            using (var host = new HeadlessHost(new ApplicationOptions { DataFolder = folder }))
            {
                Assert.Equal(0, Stored(host).GetProperty("health").GetInt32());
                // The unreadable text is kept, unchanged, under the key plus CorruptSuffix, while
                // the default record takes over the main key.
                Assert.Equal(garbage, host.App.Settings.GetString("TestKey" + CustomPrefs.CorruptSuffix));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ATypeNameInTheStoredTextDoesNotChooseWhatIsBuilt()
    {
        using var host = new HeadlessHost();
        var intruder = typeof(Intruder).FullName + ", " + typeof(Intruder).Assembly.GetName().Name;
        // Intruder exists and derives from the same base class, and the other fields fit
        // ExampleData.Data, so only the type name is out of place. With $$, double braces mark the
        // inserted value and single ones stay JSON.
        host.App.Settings.SetString("TestKey", $$"""{ "$type": "{{intruder}}", "health": 9, "name": "x", "listStrings": [] }""");
        Intruder.Built = 0;

        var holder = new ExampleData();

        Assert.Equal(0, Intruder.Built);
        Assert.IsType<ExampleData.Data>(holder.data);
        // The named type is ignored, but the values beside it are still read.
        Assert.Equal(9, holder.Health);
        // Constructing the holder also wrote the record back, now under the holder's own data
        // type.
        Assert.Equal(typeof(ExampleData.Data).FullName + ", Lumora.Game", Stored(host).GetProperty("$type").GetString());
    }

    [Fact]
    public void NestedRecordsCarryTheirTypeNamesAndNumbersAreInvariant()
    {
        var culture = CultureInfo.CurrentCulture;
        // Formatting by this culture would write 2,25, which is not a JSON number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var host = new HeadlessHost();
            var holder = new NestedHolder { Average = float.NaN };
            holder.Average = 2.25f;

            var text = host.App.Settings.GetString("NestedKey");
            Assert.Contains("2.25", text, StringComparison.Ordinal);
            var stored = JsonDocument.Parse(text).RootElement;
            var partType = typeof(NestedRecord.Part).FullName + ", " + typeof(NestedRecord.Part).Assembly.GetName().Name;
            Assert.Equal(partType, stored.GetProperty("part").GetProperty("$type").GetString());
            Assert.All(stored.GetProperty("parts").EnumerateArray(), p => Assert.Equal(partType, p.GetProperty("$type").GetString()));
            // The record's initialiser already fills the list with sizes 1 and 2. A reader that
            // added to that list instead of replacing it would give four parts.
            Assert.Equal(new[] { 1, 2 }, new NestedHolder().data.parts.Select(p => p.size));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ANotANumberAverageIsStoredAndReadBack()
    {
        using var host = new HeadlessHost();
        _ = new NestedHolder { Average = float.NaN };

        // JSON numbers cannot express NaN, so the value needs a special stored form that the
        // reader also understands.
        Assert.True(float.IsNaN(new NestedHolder().Average));
    }

    [Fact]
    public void TheSampleTakesOverTheOldSingleKeysAndRenamesWhenItStarts()
    {
        using var host = new HeadlessHost();
        // The older layout kept health under a key of its own; nothing is stored under TestKey
        // yet.
        host.App.Settings.SetInt("Health", 5);
        var template = new SceneObject("Sample");
        template.AddComponent<Example>();

        host.App.Scenes.LoadObjects("Sample", new[] { template });
        // Loading alone moves the 5 into the record. The new name is checked only after the step,
        // when the component has started.
        Assert.Equal(5, Stored(host).GetProperty("health").GetInt32());
        host.Step();

        var stored = Stored(host);
        Assert.Equal(("New Name", 5), (stored.GetProperty("name").GetString(), stored.GetProperty("health").GetInt32()));
    }

    [Fact]
    public void CustomPrefsAnswersTheEmptyValueForAMissingKey()
    {
        using var host = new HeadlessHost();

        // A missing key gives the default of the type asked for: null for a class, 0 for an int.
        Assert.Null(CustomPrefs.GetObjectValue<ExampleData.Data>("Nothing"));
        Assert.Equal(0, CustomPrefs.GetObjectValue<int>("Nothing"));
        CustomPrefs.SetObjectValue(new List<int> { 1, 2 }, "Numbers");
        Assert.Equal(new[] { 1, 2 }, CustomPrefs.GetObjectValue<List<int>>("Numbers"));
    }
}
