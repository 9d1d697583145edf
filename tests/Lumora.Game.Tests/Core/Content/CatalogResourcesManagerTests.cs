/*
 * Checks CatalogResourcesManager on a headless host with a temporary content folder: how it
 * catalogues documents over frames, and how it answers requests afterwards. The constructor writes
 * five notes and makes the folder the application's document source before it builds the loader.
 * Tests add further documents before Init, because the catalogue is built from what the folder
 * then holds. Requests are queued and answered as the host steps, so most tests ask, step a set
 * number of frames and compare the answers. Small components at the end act from inside a frame,
 * to test the order within it.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class CatalogResourcesManagerTests : IDisposable
{
    private readonly ContentFolder folder = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly LogCapture log = new();
    private readonly CatalogResourcesManager loader;

    /// <summary>
    /// The names after the text are labels. Zed carries the group as one label, while Amy and Bob
    /// carry its two parts in either order, and all three belong to House1/Characters. Elsewhere
    /// has only one of the parts and stays out. Zed is written first so that a sorted answer can be
    /// told from one in writing order.
    /// </summary>
    public CatalogResourcesManagerTests()
    {
        folder.Note("Notes/First", "one");
        folder.Note("House1/Characters/Zed", "zed", "House1/Characters");
        folder.Note("House1/Characters/Amy", "amy", "House1", "Characters");
        folder.Note("House1/Characters/Bob", "bob", "Characters", "House1");
        folder.Note("House1/Elsewhere", "not a character", "House1");
        host.App.Scenes.DocumentSource = new ContentDatabase(folder.Root);
        loader = new CatalogResourcesManager(isActivateLog: true, host.App);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private void Init()
    {
        loader.Init(new DataBox("BaseURL", "http://content.invalid/"));
        Assert.True(host.StepUntil(() => loader.Inited, 10));
    }

    [Fact]
    public void TheCatalogueIsBuiltOverFramesAndInitedOnlyWhenComplete()
    {
        // With the five notes of the constructor this makes 130 documents. At 64 a frame the count
        // goes 64, 128, 130, so the third frame completes it.
        for (var i = 0; i < 125; i++) folder.Note("Bulk/Note" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), "n");
        loader.DocumentsPerFrame = 64;
        loader.Init(new DataBox("BaseURL", "http://content.invalid/"));
        Assert.False(loader.Inited);
        Assert.Equal(0f, loader.Progress);

        var seen = new List<float>();
        for (var frame = 0; frame < 3; frame++)
        {
            host.Step();
            seen.Add(loader.Progress);
            Assert.Equal(frame == 2, loader.Inited);
        }

        Assert.Equal(new[] { 64f / 130, 128f / 130, 1f }, seen);
        Assert.True(loader.UsesCatalogue);
        Assert.Equal("http://content.invalid/", loader.BaseURL);
    }

    [Fact]
    public void AFolderOfSeveralHundredDocumentsIsCataloguedInTheFirstFrame()
    {
        // 405 documents with the five already there. DocumentsPerFrame is left alone, so its
        // default has to cover them in one frame.
        for (var i = 0; i < 400; i++) folder.Note("Bulk/Note" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), "n");
        loader.Init(new DataBox("BaseURL", ""));
        Assert.False(loader.Inited);

        host.Step();

        Assert.True(loader.Inited);
        Assert.Equal(1f, loader.Progress);
    }

    [Fact]
    public void InitialisedFromAFramesUpdateTheLoaderIsReadyForTheNextFramesUpdate()
    {
        var starter = host.Scene.CreateObject("Starter").AddComponent<FrameStarter>();
        starter.Loader = loader;

        host.Step(3);

        // The first entry is taken right after Init, inside the same update, and is false. The
        // catalogue is then built later in that frame, so the second update already sees true.
        Assert.Equal(new[] { false, true, true }, starter.SeenInited);
    }

    /// <summary>
    /// The loader takes its turn after the updates and before the late updates. A request from
    /// Update is therefore answered in the same frame, and one from LateUpdate has missed the turn
    /// and waits for the next.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ARequestMadeBeforeTheLoadersTurnIsAnsweredInItsOwnFrameALateOneInTheNext(bool late, int framesLater)
    {
        Init();
        var asker = host.Scene.CreateObject("Asker").AddComponent<FrameAsker>();
        asker.Loader = loader;
        asker.AsksLate = late;

        host.Step(3);

        Assert.True(asker.AskedIn > 0);
        Assert.Equal(asker.AskedIn + framesLater, asker.AnsweredIn);
        Assert.Equal("one", asker.Answer?.text);
    }

    [Fact]
    public void LoadsAnswerInALaterFrameInRequestOrderWithOneObjectPerAddress()
    {
        Init();
        var answers = new List<string>();
        NoteAsset? first = null, again = null;
        loader.LoadAsync<NoteAsset>("Notes/First", n => { first = n; answers.Add("first " + n?.text); });
        loader.LoadAllAsync<NoteAsset>("House1/Characters", list => answers.Add("group " + list.Count));
        // The doubled slash and the extension are dropped from the address, so this request must
        // give the same object as the first one.
        loader.LoadAsync<NoteAsset>("Notes//First.json", n =>
        {
            again = n;
            answers.Add("again");
            loader.LoadAsync<NoteAsset>("Notes/First", _ => answers.Add("asked from a callback"));
        });
        Assert.Empty(answers);

        host.Step();
        Assert.Equal(new[] { "first one", "group 3", "again" }, answers);
        Assert.NotNull(first);
        Assert.Same(first, again);

        // The request made inside a callback was not answered in the step that ran the callback;
        // it takes a frame of its own. This keeps a callback that asks again from holding up the
        // frame.
        host.Step();
        Assert.Equal("asked from a callback", answers[^1]);
        Assert.Equal(0, loader.PendingCount);
    }

    [Fact]
    public void AGroupAnswersInCatalogueOrderAndAGroupOfNothingIsEmpty()
    {
        Init();
        List<NoteAsset?>? characters = null;
        var empty = new List<List<NoteAsset?>>();
        loader.LoadAllAsync<NoteAsset>("House1/Characters", list => characters = list);
        loader.LoadAllAsync<NoteAsset>("House9/Characters", empty.Add);

        host.Step();

        // Catalogue order goes by name here, not by the order in which the notes were written.
        Assert.Equal(new[] { "amy", "bob", "zed" }, characters!.Select(n => n!.text));
        Assert.Single(empty);
        Assert.Empty(empty[0]);
    }

    /// <summary>
    /// At least one piece is done in each frame, so the wait ends even with no time allowed. In the
    /// second row the sprites bring the clock to 0.02, 0.04 and 0.06, which passes 0.05; the other
    /// three pieces cost nothing and fit in the second frame. In the third row nothing costs time
    /// and one frame does it all.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0.0, 6)]
    [InlineData(0.05, 0.02, 0.0, 2)]
    [InlineData(0.05, 0.0, 0.0, 1)]
    [InlineData(0.05, 0.0, 0.06, 6)]
    public void OnceAFrameHasSpentItsAnsweringTimeTheRestWaitsInOrderForTheNext(double secondsPerFrame, double secondsPerSprite, double secondsOfUpdates, int frames)
    {
        folder.Write("Notes/Card", """{ "type": "PictureNote", "fields": { "pictures": [ { "sprite": "a" }, { "sprite": "b" }, { "sprite": "a" }, { "sprite": "c" } ], "next": { "asset": "Notes/First" } } }""");
        // Painted once and kept, as the sprite library does.
        var painted = new List<string>();
        // A repeated name returns the kept sprite without moving the clock, so the second "a" on
        // the card costs no time and is not painted again.
        var sprites = new Dictionary<string, Sprite>();
        ((ContentDatabase)host.App.Scenes.DocumentSource!).RegisterNamedResolver(typeof(Sprite), name =>
        {
            if (sprites.TryGetValue(name, out var kept)) return kept;
            painted.Add(name);
            host.Clock.Advance(secondsPerSprite);
            return sprites[name] = new Sprite(name, new Texture(name, 1, 1));
        });
        Init();
        loader.AnswerSecondsPerFrame = secondsPerFrame;
        host.Scene.CreateObject("Busy").AddComponent<BusyUpdate>().Run = () => host.Clock.Advance(secondsOfUpdates);
        PictureNote? card = null;
        NoteAsset? first = null;
        var answers = new List<string>();
        loader.LoadAsync<PictureNote>("Notes/Card", n => { card = n; answers.Add("card"); });
        loader.LoadAsync<NoteAsset>("Notes/First", n => { first = n; answers.Add("first"); });

        var stepped = 0;
        // The limit of ten steps ends the loop if an answer never comes; the frame count below
        // then fails.
        while (answers.Count < 2 && stepped < 10)
        {
            host.Step();
            stepped++;
        }

        // The pieces: three sprites, the note the card refers to, the card, the note again. One a
        // frame when no time is allowed or the updates took it all; when each sprite takes 20 of
        // the 50 ms, three of them fill the first frame.
        Assert.Equal(frames, stepped);
        Assert.Equal(new[] { "card", "first" }, answers);
        Assert.Equal(new[] { "a", "b", "c" }, painted);
        Assert.Equal(new[] { "a", "b", "a", "c" }, card!.pictures.Select(p => p!.Name));
        Assert.Same(first, card.next);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AGroupSpreadOverFramesAnswersAsInOne()
    {
        Init();
        // With no time allowed, one piece is done per frame: amy, bob and zed take three frames
        // and the group's answer the fourth. The empty group has nothing to load, yet its answer
        // takes a fifth.
        loader.AnswerSecondsPerFrame = 0;
        var answers = new List<string>();
        loader.LoadAllAsync<NoteAsset>("House1/Characters", list => answers.Add(string.Join(" ", list.Select(n => n!.text))));
        loader.LoadAllAsync<NoteAsset>("House9/Characters", list => answers.Add("nothing " + list.Count));

        host.Step(3);
        Assert.Empty(answers);
        host.Step();
        Assert.Equal(new[] { "amy bob zed" }, answers);
        host.Step();
        Assert.Equal(new[] { "amy bob zed", "nothing 0" }, answers);
    }

    [Theory]
    [InlineData("Notes/Missing")]
    [InlineData("../Notes/First")]
    [InlineData("Sounds/click")]
    public void AnAddressTheCatalogueDoesNotHoldAnswersNothingWithOneErrorLine(string path)
    {
        Init();
        // The list starts with a note that is not null, so the null at its end can only have come
        // from the callback. A count of two means one answer.
        var answers = new List<NoteAsset?> { new() };

        loader.LoadAsync<NoteAsset>(path, answers.Add);
        host.Step();

        Assert.Null(answers[^1]);
        Assert.Equal(2, answers.Count);
        // The error log holds this line and no other, with the address as it was asked for.
        Assert.Equal(new[] { "Filed to load " + path }, log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("Notes/First", true)]
    [InlineData("Notes/First.json", true)]
    [InlineData("Notes/Missing", false)]
    [InlineData("../Notes/First", false)]
    [InlineData("Sounds/click", false)]
    // Left out of the catalogue, but there: its load is what says why it is broken.
    [InlineData("Notes/Cut", true)]
    public void TheCatalogueTellsWhetherItHoldsADocumentWithoutLoadingOrLoggingAndCannotTellBeforeItIsBuilt(string path, bool held)
    {
        folder.Write("Notes/Cut", "{ \"type\": \"NoteAsset\", \"fields\": { \"text\": ");
        // Null stands for "cannot tell yet", apart from true and false, because the catalogue is
        // not built before Init.
        Assert.Null(loader.Holds(path));
        Init();
        // Counted after Init, as building the catalogue may itself log an error about the cut
        // document.
        var logged = log.Messages(LogLevel.Error).Count;

        Assert.Equal(held, loader.Holds(path));
        Assert.Equal(0, loader.PendingCount);
        Assert.Equal(logged, log.Messages(LogLevel.Error).Count);
        Assert.Empty(loader.FailedDocuments);
    }

    [Fact]
    public void EveryDocumentThatCouldNotBeLoadedIsKeptOnceWithItsFirstError()
    {
        folder.Write("Notes/Cut", "{ \"type\": \"NoteAsset\", \"fields\": { \"text\": ");
        folder.Write("Notes/Odd", "{ \"type\": \"NoSuchAsset\" }");
        Init();

        // Cut is asked for twice but must be listed once, at the place of its first failure. First
        // loads well as a NoteAsset and so is not listed for that; the request for a SceneObject
        // on the next line is what adds it, as the fourth entry.
        foreach (var path in new[] { "Notes/First", "Notes/Cut", "Notes/Missing", "Notes/Odd", "Notes/Cut" }) loader.LoadAsync<NoteAsset>(path, _ => { });
        loader.LoadAsync<SceneObject>("Notes/First", _ => { });
        host.Step();

        Assert.Equal(new[] { "Notes/Cut", "Notes/Missing", "Notes/Odd" }, loader.FailedDocuments.Select(f => f.Path).Take(3));
        var reasons = loader.FailedDocuments.Select(f => f.Reason).ToArray();
        // The catalogue leaves out a document it cannot read; its own error still says why.
        Assert.StartsWith("Notes/Cut.json:1: ", reasons[0]);
        Assert.Contains("there is no document 'Notes/Missing'", reasons[1]);
        Assert.Contains("NoSuchAsset", reasons[2]);
        Assert.Equal(("Notes/First", "it holds no SceneObject"), (loader.FailedDocuments[3].Path, reasons[3]));
        Assert.Equal(4, reasons.Length);
    }

    [Fact]
    public void AnAssetOfAnotherKindAnswersNothingAndSaysWhy()
    {
        Init();
        var answered = false;
        // Starts as a real object, so the null found afterwards shows that the callback ran and
        // gave nothing.
        SceneObject? template = new("placeholder");

        loader.LoadAsync<SceneObject>("Notes/First", t => { template = t; answered = true; });
        host.Step();

        Assert.True(answered);
        Assert.Null(template);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheUntypedLoadsGiveTheAssetOrTheTemplatesComponent()
    {
        folder.Write("Things/Chair.prefab", "{ \"objects\": [ { \"name\": \"Chair\", \"components\": [ { \"type\": \"AudioSource\" } ] } ] }");
        Init();
        object? asset = null, root = null, component = null;

        // Without a type, an asset document gives the asset and a template gives its root object.
        // With a component type, a template gives that component, taken from the same root object
        // that the untyped load returned.
        loader.LoadAsync("Notes/First", a => asset = a);
        loader.LoadAsync("Things/Chair.prefab", r => root = r);
        loader.LoadAsync("Things/Chair.prefab", typeof(Lumora.Engine.Audio.AudioSource), c => component = c);
        host.Step();

        Assert.IsType<NoteAsset>(asset);
        Assert.Equal("Chair", Assert.IsType<SceneObject>(root).Name);
        Assert.Same(((SceneObject)root!).GetComponent<Lumora.Engine.Audio.AudioSource>(), component);
    }

    [Fact]
    public void TheLoadingLogHoldsTheWholeLoadingTimeInSeconds()
    {
        Init();
        loader.LoadAsync<NoteAsset>("Notes/First", _ => { });

        // The request waits through one frame of 61 seconds. The figure lies above a minute on
        // purpose: the seconds part of that time alone would read 1.
        host.FrameTime = 61f;
        host.Step();

        Assert.Equal("[Resources] [Notes/First] - loading time = 61 \n", loader.GetLoadingLog());
    }

    [Fact]
    public void AFailingCatalogueIsLoggedAndLoadsGoStraightToTheContentFolder()
    {
        // Set before Init, which starts the listing. The failure must still end in Inited, or
        // callers waiting for the loader would wait for ever.
        loader.ListDocumentsWith = _ => throw new IOException("the disk went away");
        loader.Init(new DataBox("BaseURL", ""));
        Assert.True(host.StepUntil(() => loader.Inited, 10));

        Assert.False(loader.UsesCatalogue);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Resources] The content catalogue could not be built", StringComparison.Ordinal) && m.Contains("the disk went away", StringComparison.Ordinal));
        NoteAsset? note = null;
        loader.LoadAsync<NoteAsset>("Notes/First", n => note = n);
        host.Step();
        Assert.Equal("one", note!.text);
    }

    [Fact]
    public void RequestsStillWaitingWhenTheSceneUnloadsAreDropped()
    {
        // Gives the loader a scene to belong to before Init, so that loading Next unloads it. The
        // request that was waiting is dropped then, and the one made afterwards is not answered
        // either; the two leave a single warning.
        host.App.Scenes.LoadObjects("First", Array.Empty<SceneObject>());
        Init();
        var answered = false;
        loader.LoadAsync<NoteAsset>("Notes/First", _ => answered = true);

        host.App.Scenes.LoadObjects("Next", Array.Empty<SceneObject>());
        host.Step(3);
        loader.LoadAsync<NoteAsset>("Notes/First", _ => answered = true);
        host.Step(3);

        Assert.False(answered);
        Assert.Equal(0, loader.PendingCount);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void WithoutASceneSourceTheLoaderMakesItsDatabaseTheApplications()
    {
        using var bare = new HeadlessHost(new ApplicationOptions { Settings = new MemoryStoredSettings() });
        // No document source has been set on this host, unlike the one in the constructor, so Init
        // has to make a database and install it.
        var own = new CatalogResourcesManager(isActivateLog: false, bare.App);

        own.Init(new DataBox());
        Assert.True(bare.StepUntil(() => own.Inited, 10));

        Assert.NotNull(own.Database);
        Assert.Same(own.Database, bare.App.Scenes.DocumentSource);
        Assert.Equal(ContentRoot.Find(), own.Database!.Root);
        Assert.Equal(string.Empty, own.GetLoadingLog());
    }

    [Fact]
    public void ASecondInitIsIgnored()
    {
        Init();
        loader.Init(new DataBox("BaseURL", "other"));

        Assert.Equal("http://content.invalid/", loader.BaseURL);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>Spends the frame's time in its update, before the loader's turn.</summary>
    private sealed class BusyUpdate : Component
    {
        public Action? Run { get; set; }

        protected override void Update() => Run?.Invoke();
    }

    /// <summary>Asks once, in its first update or late update, and notes the frames of the question and the answer.</summary>
    /// <summary>Initialises the loader in its first update and notes, in each update, whether the loader is inited.</summary>
    private sealed class FrameStarter : Component
    {
        public CatalogResourcesManager? Loader { get; set; }

        public List<bool> SeenInited { get; } = new();

        protected override void Update()
        {
            // An empty list marks the first update, so Init runs once. It comes before the Add, so
            // the first entry shows the state just after Init.
            if (SeenInited.Count == 0) Loader!.Init(new DataBox("BaseURL", ""));
            SeenInited.Add(Loader!.Inited);
        }
    }

    /// <summary>
    /// Sends one request, from Update or LateUpdate as AsksLate tells, and reads the frame number
    /// when asking and again in the callback. The difference between the two is how many frames the
    /// answer took.
    /// </summary>
    private sealed class FrameAsker : Component
    {
        public CatalogResourcesManager? Loader { get; set; }

        public bool AsksLate { get; set; }

        public int AskedIn { get; private set; } = -1;

        public int AnsweredIn { get; private set; } = -1;

        public NoteAsset? Answer { get; private set; }

        protected override void Update()
        {
            if (!AsksLate) Ask();
        }

        protected override void LateUpdate()
        {
            if (AsksLate) Ask();
        }

        private void Ask()
        {
            // AskedIn stays at -1 until the request is sent, so later frames ask nothing more and
            // cannot overwrite the numbers.
            if (AskedIn >= 0) return;
            AskedIn = Time.FrameCount;
            Loader!.LoadAsync<NoteAsset>("Notes/First", n =>
            {
                Answer = n;
                AnsweredIn = Time.FrameCount;
            });
        }
    }
}
