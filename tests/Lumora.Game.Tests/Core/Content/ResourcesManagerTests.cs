/*
 * Exercises loading by path, by label and by folder against a small content tree written into the
 * host's data folder. The asynchronous forms answer through callbacks that need the host to step
 * frames, while the synchronous ones return directly. The expected values in the tests all come
 * from the four documents the constructor writes, so changing a label, path or value there changes
 * what several tests should see.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class ResourcesManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly ResourcesManager resources;

    public ResourcesManagerTests()
    {
        var root = Path.Combine(host.App.DataFolder, "content");
        // The labels are spliced in by text replacement. If the helper's output stopped containing
        // exactly this opening, Replace would change nothing and the document would silently go
        // without labels.
        Write(root, "Notes/First.json", Bundles.Note("one").Replace("{\"type\"", "{\"labels\": [\"House1/Notes\"], \"type\""));
        Write(root, "Notes/Deeper/Second.asset.json", Bundles.Note("two").Replace("{\"type\"", "{\"labels\": [\"Notes\"], \"type\""));
        Write(root, "Menus/MainMenu.json", Bundles.Template("MainMenu", 3).Replace("{\"objects\"", "{\"labels\": [\"House1\"], \"objects\""));
        // Cut off on purpose, to have a document that exists but cannot be parsed.
        Write(root, "Menus/Broken.json", "{ \"objects\": [ ");
        resources = new ResourcesManager(host.App, new ContentDatabase(root));
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static void Write(string root, string file, string text)
    {
        var full = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Holds every asynchronous load to the same contract: no answer during the call itself, then
    /// exactly one within two frames. A second callback fails the test just as a missing one does.
    /// </summary>
    private T? Answer<T>(Action<Action<T?>> load) where T : class
    {
        var answers = new List<T?>();
        load(answers.Add);
        Assert.Empty(answers);
        host.Step(2);
        return Assert.Single(answers);
    }

    [Fact]
    public void It_is_ready_before_any_start()
    {
        Assert.True(resources.Inited);
        Assert.Equal(1f, resources.Progress);
    }

    /// <summary>
    /// The type asked for decides what one document yields: MainMenu gives its marker component
    /// when that is requested, and the scene object itself when only object is.
    /// </summary>
    [Fact]
    public void One_asset_answers_a_frame_later_as_the_type_asked_for()
    {
        Assert.Equal("one", Answer<BundleNote>(a => resources.LoadAsync("Notes/First", a))?.text);
        Assert.Equal(3, Answer<BundleMarker>(a => resources.LoadAsync("Menus/MainMenu", a))?.value);
        Assert.Equal("MainMenu", (Answer<object>(a => resources.LoadAsync("Menus/MainMenu", a)) as SceneObject)?.Name);
        Assert.IsType<BundleMarker>(Answer<object>(a => resources.LoadAsync("Menus/MainMenu", typeof(BundleMarker), a)));
    }

    /// <summary>
    /// In order: no such document, a document of another type, one that cannot be parsed, and a
    /// path that climbs out of the content root.
    /// </summary>
    public static TheoryData<string> MissingOrWrong => new() { "Notes/Nothing", "Menus/MainMenu", "Menus/Broken", "../outside" };

    [Theory]
    [MemberData(nameof(MissingOrWrong))]
    public void A_missing_broken_or_mistyped_asset_answers_null_once_and_is_logged(string path)
    {
        Assert.Null(Answer<BundleNote>(a => resources.LoadAsync(path, a)));
        Assert.Null(Answer<object>(a => resources.LoadAsync(path, typeof(BundleNote), a)));
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Asking for "Notes" finds both the note labelled "Notes" and the one labelled "House1/Notes",
    /// while asking for "House1/Notes" leaves the former out. A label nobody carries still gets its
    /// callback, with an empty list.
    /// </summary>
    [Fact]
    public void A_group_is_every_document_carrying_each_label()
    {
        var answers = new List<List<BundleNote?>>();
        var markers = new List<List<BundleMarker?>>();
        resources.LoadAllAsync<BundleNote>("Notes", answers.Add);
        resources.LoadAllAsync<BundleNote>("House1/Notes", answers.Add);
        resources.LoadAllAsync<BundleMarker>("House1", markers.Add);
        resources.LoadAllAsync<BundleMarker>("Nobody", markers.Add);
        host.Step(2);

        Assert.Equal(2, answers.Count);
        // "two" comes first, in line with path order: Notes/Deeper/Second sorts before
        // Notes/First.
        Assert.Equal(new[] { "two", "one" }, answers[0].Select(n => n!.text));
        Assert.Equal(new[] { "one" }, answers[1].Select(n => n!.text));
        Assert.Equal(3, Assert.Single(markers[0])!.value);
        Assert.Empty(markers[1]);
    }

    /// <summary>
    /// These go by folder, not label. Broken.json adds no entry to the result for Menus, a single
    /// load of the wrong type gives null, and the callback overload is expected to throw.
    /// </summary>
    [Fact]
    public void The_synchronous_forms_load_a_folder_and_below()
    {
        Assert.Equal(new[] { "two", "one" }, resources.LoadAll<BundleNote>("Notes").Select(n => n.text));
        Assert.Equal(2, resources.LoadAll("Notes").Count);
        Assert.Single(resources.LoadAll("Menus", typeof(BundleMarker)));
        Assert.Equal("one", resources.Load<BundleNote>("Notes/First")?.text);
        Assert.Null(resources.Load("Notes/First", typeof(BundleMarker)));
        Assert.Throws<NotImplementedException>(() => resources.LoadAll<BundleNote>("Notes", _ => { }));
    }

    [Fact]
    public void Without_a_database_it_uses_the_scene_document_source()
    {
        var database = new ContentDatabase(Path.Combine(host.App.DataFolder, "content"));
        // Has to be set before the manager is constructed without a database.
        host.App.Scenes.DocumentSource = database;

        Assert.Same(database, new ResourcesManager(host.App).Database);
    }
}
