/*
 * Checks how the scene manager swaps one scene's objects for another's, and in what order it tells
 * the rest of the program. Most tests build a host over an in-memory document source, load or
 * request a scene, step frames, and compare the journal with the expected sequence. The journal is
 * shared by the probes, the document source and the scene event handlers, so a single list shows
 * how their calls interleave. Taking the journal also empties it, which is why tests take it once
 * after setup and again after the action under test.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>Scene documents built in code; every call is written to the journal.</summary>
    private sealed class FakeDocuments : ISceneDocumentSource
    {
        /// <summary>
        /// Maps a document path to the names of its roots, in the order they will be created.
        /// </summary>
        private readonly Dictionary<string, string[]> documents = new();

        /// <summary>
        /// Returns the same instance so that documents can be chained in one expression; a repeated
        /// path replaces the earlier entry.
        /// </summary>
        public FakeDocuments With(string path, params string[] rootNames)
        {
            documents[path] = rootNames;
            return this;
        }

        public void BeginSceneLoad() => CallJournal.Write("Begin");

        /// <summary>
        /// Builds new detached templates on every call, so a reload never receives the objects of
        /// an earlier read. An unknown path throws, which the failed-load test relies on.
        /// </summary>
        public IReadOnlyList<SceneObject> LoadSceneRoots(string path)
        {
            // Journaled before the lookup, so a read that then throws still leaves its entry.
            CallJournal.Write("Read " + path);
            if (!documents.TryGetValue(path, out var names)) throw new FileNotFoundException("no such document", path);
            return names.Select(n => SceneBuilding.Template(n)).ToArray();
        }
    }

    /// <summary>
    /// Wires the source and both scene events before any load, so the first load is journaled too.
    /// </summary>
    private static HeadlessHost Host(FakeDocuments documents)
    {
        var host = new HeadlessHost();
        host.App.Scenes.DocumentSource = documents;
        host.App.Scenes.SceneUnloaded += s => CallJournal.Write("Unloaded");
        host.App.Scenes.SceneLoaded += s => CallJournal.Write("Loaded " + s.Path);
        return host;
    }

    private static string[] RootNames(Scene scene) => scene.Roots.Select(r => r.Name).ToArray();

    [Fact]
    public void LoadingADocumentCopiesItsRootsInOrder()
    {
        using var journal = new CallJournal();
        using var host = Host(new FakeDocuments().With("House", "Kitchen", "Garden"));

        host.App.Scenes.LoadNow("House");

        // Both roots awake before either is enabled, and the loaded notice comes after that. There
        // is no Start entry because no frame has been stepped, and no Unloaded entry for a first
        // load.
        Assert.Equal(new[] { "Begin", "Read House", "Kitchen.Awake", "Garden.Awake", "Kitchen.OnEnable", "Garden.OnEnable", "Loaded House" }, journal.Take());
        Assert.Equal(new[] { "Kitchen", "Garden" }, RootNames(host.Scene));
        Assert.Equal("House", host.Scene.Path);
        Assert.Equal(1, host.Scene.LoadCount);
    }

    [Fact]
    public void TheOldSceneIsGoneAndUnloadedIsRaisedBeforeTheNewDocumentIsRead()
    {
        using var journal = new CallJournal();
        using var host = Host(new FakeDocuments().With("A", "Old").With("B", "New"));
        host.App.Scenes.LoadNow("A");
        // Runs a frame so that the old object has started, then the journal is emptied to leave
        // only the swap.
        host.Step();
        journal.Take();

        host.App.Scenes.LoadNow("B");

        Assert.Equal(new[] { "Old.OnDisable", "Old.OnDestroy", "Unloaded", "Begin", "Read B", "New.Awake", "New.OnEnable", "Loaded B" }, journal.Take());
        Assert.Equal(new[] { "New" }, RootNames(host.Scene));
        Assert.Equal(2, host.Scene.LoadCount);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEnd()
    {
        using var journal = new CallJournal();
        using var host = Host(new FakeDocuments().With("A", "Old").With("B", "New"));
        host.App.Scenes.LoadNow("A");
        var old = host.Scene.Roots[0];
        old.AddComponent<LoadOnUpdate>().path = "B";
        // First frame of the component: its counter reaches 1, so no load is requested yet and the
        // old object is still alive.
        host.Step();
        Assert.True(old.IsAlive());
        journal.Take();

        host.Step();

        // The request is made during Update, yet Old.LateUpdate still runs before the teardown.
        // The absence of "not pending" shows that the load was already marked pending right after
        // the call.
        Assert.Equal(new[] { "Old.Update", "Old.LateUpdate", "Old.OnDisable", "Old.OnDestroy", "Unloaded", "Begin", "Read B", "New.Awake", "New.OnEnable", "Loaded B" }, journal.Take());
        Assert.False(old.IsAlive());
        Assert.False(host.App.Scenes.LoadPending);
        host.Step();
        // The new object was awake and enabled at the end of the previous frame, but its Start
        // waits for the next one.
        Assert.Equal(new[] { "New.Start", "New.Update", "New.LateUpdate" }, journal.Take());
    }

    /// <summary>
    /// Requests a load from inside its own second Update, so that the request arrives in the middle
    /// of a frame.
    /// </summary>
    private sealed class LoadOnUpdate : Component
    {
        public string path = "";
        private int frames;

        protected internal override void Update()
        {
            // Frame 1 gives 1 and returns, frame 2 gives 2 and loads, and later frames return
            // again.
            if (++frames != 2) return;
            Application!.Scenes.Load(path);
            if (!Application.Scenes.LoadPending) CallJournal.Write("not pending");
        }
    }

    [Fact]
    public void ReloadReadsTheSameDocumentAgainAtTheEndOfTheFrame()
    {
        using var journal = new CallJournal();
        using var host = Host(new FakeDocuments().With("A", "Room"));
        host.App.Scenes.LoadNow("A");
        var first = host.Scene.Roots[0];
        host.Step();
        journal.Take();

        host.App.Scenes.Reload();
        // Reload only queues the work, so the object lives until the step below.
        Assert.True(first.IsAlive());
        host.Step();

        Assert.False(first.IsAlive());
        var second = Assert.Single(host.Scene.Roots);
        Assert.NotSame(first, second);
        Assert.Equal("Room", second.Name);
        Assert.Contains("Read A", journal.Take());
    }

    [Fact]
    public void ReloadOfASceneBuiltFromTemplatesCopiesTheSameTemplatesAgain()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var templates = new[] { SceneBuilding.Template("Menu"), SceneBuilding.Template("Level") };
        host.App.Scenes.LoadObjects("Main", templates);
        var before = host.Scene.Roots.ToArray();
        host.Step();
        journal.Take();

        host.App.Scenes.Reload();
        host.Step();

        Assert.Equal(new[] { "Menu", "Level" }, RootNames(host.Scene));
        Assert.All(before, o => Assert.False(o.IsAlive()));
        Assert.Equal("Main", host.Scene.Path);
        // The filter leaves out the teardown and per-frame entries, so only the callbacks of the
        // new copies are compared.
        Assert.Equal(new[] { "Menu.Awake", "Level.Awake", "Menu.OnEnable", "Level.OnEnable" }, journal.Take("Awake", "OnEnable"));
        // The templates stay detached, which is what allows them to be copied a second time.
        Assert.All(templates, t => Assert.Null(t.Scene));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveWithoutNewCallbacks()
    {
        using var journal = new CallJournal();
        using var host = Host(new FakeDocuments().With("A", "Level", "Services").With("B", "Other"));
        host.App.Scenes.LoadNow("A");
        var services = host.Scene.Find("Services")!;
        var child = host.Scene.CreateObject("Child", services);
        // Only the child is marked, but the whole tree up to its root has to survive, as the
        // assertions on Services show.
        host.Scene.KeepAcrossLoads(child);
        host.Step();
        journal.Take();

        host.App.Scenes.Load("B");
        host.Step();

        // The survivor keeps its place ahead of the newly loaded root.
        Assert.Equal(new[] { "Services", "Other" }, RootNames(host.Scene));
        Assert.True(child.IsAlive());
        Assert.True(services.SurvivesSceneLoad);
        // Services still takes part in the frame, so its updates are allowed; a second Awake or
        // OnEnable, or any OnDisable, would fail here.
        Assert.DoesNotContain(journal.Take(), e => e.StartsWith("Services.", StringComparison.Ordinal) && e != "Services.Update" && e != "Services.LateUpdate");
    }

    // Registries that keep the scene's objects let them go on the unload notice; a program that
    // ends without one would keep every object of its last scene, and a test run every test's.
    [Fact]
    public void ShutdownDestroysEveryObjectThenRaisesUnloadedOnce()
    {
        using var journal = new CallJournal();
        // Held without a using declaration because the test disposes the host itself and then
        // inspects it.
        var host = Host(new FakeDocuments().With("A", "Level", "Services"));
        host.App.Scenes.LoadNow("A");
        // Being kept across loads does not exempt an object from shutdown.
        host.Scene.KeepAcrossLoads(host.Scene.Find("Services")!);
        host.Step();
        journal.Take();

        host.Dispose();
        // A second shutdown after the disposal must add nothing to the journal.
        host.App.Shutdown();

        // Every root hears the quit before any is torn down; then the roots are disabled and
        // destroyed one after the other, and the notice comes last.
        Assert.Equal(new[] { "Level.OnApplicationQuit", "Services.OnApplicationQuit", "Level.OnDisable", "Level.OnDestroy", "Services.OnDisable", "Services.OnDestroy", "Unloaded" }, journal.Take());
        Assert.Empty(host.Scene.Roots);
    }

    private static class RestartFlag
    {
        public static bool Restarting;
    }

    private sealed class ReadsRestartFlag : Component
    {
        protected internal override void Awake() => CallJournal.Write("Restarting=" + RestartFlag.Restarting);
    }

    [Fact]
    public void StaticStateSurvivesAReload()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var template = new SceneObject("Menu");
        template.AddComponent<ReadsRestartFlag>();
        host.App.Scenes.LoadObjects("Main", new[] { template });

        RestartFlag.Restarting = true;
        host.App.Scenes.Reload();
        host.Step();
        // Put back to false because a static field would carry over into later tests in the same
        // process.
        RestartFlag.Restarting = false;

        // The first entry comes from the initial load, the second from the reload after the flag
        // was set.
        Assert.Equal(new[] { "Restarting=False", "Restarting=True" }, journal.Take());
    }

    [Fact]
    public void ADocumentThatFailsToLoadIsLoggedAndLeavesAnEmptyScene()
    {
        using var journal = new CallJournal();
        using var log = new LogCapture();
        using var host = Host(new FakeDocuments().With("A", "Room"));
        host.App.Scenes.LoadNow("A");

        host.App.Scenes.Load("Missing");
        // The first frame performs the failing load; the second shows that the host still steps
        // afterwards.
        host.Step(2);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Missing", StringComparison.Ordinal));
        Assert.Empty(host.Scene.Roots);
        // The scene takes the requested path even though nothing was loaded.
        Assert.Equal("Missing", host.Scene.Path);
    }

    [Fact]
    public void AFailingSceneHandlerIsLoggedAndTheLoadCompletes()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        // Subscribed ahead of the second handler, so that handler runs only if the exception is
        // contained per handler.
        host.App.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler broke");
        var later = false;
        host.App.Scenes.SceneLoaded += _ => later = true;

        host.App.Scenes.LoadObjects("Main", new[] { SceneBuilding.Template("Menu") });

        Assert.True(later);
        Assert.Single(host.Scene.Roots);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("handler broke", StringComparison.Ordinal));
    }
}
