/*
 * Checks how ContentDatabase turns JSON documents into data assets and scene objects. A test
 * writes documents through ContentFixture, then loads them by path or by label from the fixture's
 * database. Definitions are shared: within one scene load a path gives one instance, to direct
 * loads and to references alike, and BeginSceneLoad starts a new set. The tests also cover what
 * happens around that sharing: cycles, failed loads, listings made ahead, sprite names bound
 * later, and the errors with their file, line and JSON path.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Content;

public class ContentDatabaseTests
{
    [Fact]
    public void ADataAssetKnowsItsNameAndPathAndReferencesOtherDocuments()
    {
        using var content = new ContentFixture()
            .Write("Settings/ApplicationSettings.json", """
                {
                  "type": "ProbeSettings",
                  "fields": {
                    "loadingTime": 1,
                    "modules": ["UpdaterModule", "ViewModule"],
                    "next": { "asset": "Settings/Other.asset" },
                    "template": { "asset": "House1/House.prefab" },
                    "templateTarget": { "asset": "House1/House.prefab.json" }
                  }
                }
                """)
            .Write("Settings/Other.asset.json", """{ "type": "ProbeSettings", "fields": { "title": "other" } }""")
            .Write("House1/House.prefab.json", """{ "objects": [ { "name": "House", "components": [ { "type": "ProbeTarget" } ] } ] }""");
        var db = content.Database;

        // The path is given without ".json"; the references in the document are written both with
        // and without it, and both forms must find their file.
        var settings = db.Load<ProbeSettings>("Settings/ApplicationSettings");

        Assert.Equal("ApplicationSettings", settings.Name);
        Assert.Equal("Settings/ApplicationSettings", settings.ContentPath);
        Assert.Equal(1f, settings.loadingTime);
        Assert.Equal(new[] { "UpdaterModule", "ViewModule" }, settings.modules);
        // Assert.Same and not Assert.Equal: a reference must lead to the very instance a direct
        // load gives, or a change to one would be missed by the other.
        Assert.Same(db.Load<ProbeSettings>("Settings/Other.asset"), settings.next);
        // The name drops the folder and the ".asset" ending, though the path needs that ending to
        // find the document.
        Assert.Equal("Other", settings.next!.Name);
        var house = db.Load<SceneObject>("House1/House.prefab");
        Assert.Same(house, settings.template);
        // A field of a component type may point at a whole prefab: it gets the component of that
        // type on the prefab's root, from the same instance that "template" holds.
        Assert.Same(house.GetComponent<ProbeTarget>(), settings.templateTarget);
        Assert.Same(settings.templateTarget, db.Load<ProbeTarget>("House1/House.prefab"));
    }

    [Fact]
    public void OnePathGivesOneDefinitionPerSceneLoad()
    {
        using var content = new ContentFixture()
            .Write("Settings/ApplicationSettings.json", """{ "type": "ProbeSettings" }""")
            .Write("House1/House.prefab.json", """{ "objects": [ { "name": "House" } ] }""");
        var db = content.Database;

        var settings = db.Load<ProbeSettings>("Settings/ApplicationSettings");
        var house = db.Load<SceneObject>("House1/House.prefab");
        // The ".json" ending, a leading "./" and a doubled slash are normalised away, so the
        // different spellings share one definition. The type asked for is no part of the key
        // either: DataAsset finds the same instance as ProbeSettings.
        Assert.Same(settings, db.Load<ProbeSettings>("Settings/ApplicationSettings.json"));
        Assert.Same(settings, db.Load<DataAsset>("./Settings//ApplicationSettings"));
        Assert.Same(house, db.Load<SceneObject>("House1/House.prefab"));
        // Loading the document as a scene gives the shared root too, not a copy.
        Assert.Same(house, db.LoadSceneRoots("House1/House.prefab")[0]);

        // From here on the earlier definitions are no longer handed out, though those who hold
        // them keep them.
        db.BeginSceneLoad();

        Assert.NotSame(settings, db.Load<ProbeSettings>("Settings/ApplicationSettings"));
        Assert.NotSame(house, db.Load<SceneObject>("House1/House.prefab"));
    }

    [Fact]
    public void DocumentsMayReferToEachOtherInACycle()
    {
        using var content = new ContentFixture()
            .Write("A.json", """{ "type": "ProbeSettings", "fields": { "title": "a", "next": { "asset": "B" } } }""")
            .Write("B.json", """{ "type": "ProbeSettings", "fields": { "title": "b", "next": { "asset": "A" } } }""")
            .Write("Self.json", """{ "type": "ProbeSettings", "fields": { "next": { "asset": "Self" } } }""");

        // Loading A needs B, which needs A again. This ends only if A can be found before its
        // fields are filled, so B gets the instance still being built.
        var a = content.Database.Load<ProbeSettings>("A");

        Assert.Equal("b", a.next!.title);
        Assert.Same(a, a.next.next);
        var self = content.Database.Load<ProbeSettings>("Self");
        Assert.Same(self, self.next);
    }

    [Fact]
    public void ABrokenReferencedDocumentFailsTheReferrerWithBothErrorsAndNothingHalfBuiltStays()
    {
        using var content = new ContentFixture()
            .Write("Good.json", """{ "type": "ProbeSettings", "fields": { "next": { "asset": "Level" } } }""")
            .Write("Level.json", "{ \"type\": \"ProbeSettings\",\n  \"fields\": { \"next\": { \"asset\": \"Broken\" } } }")
            .Write("Broken.json", "{ \"type\": \"ProbeSettings\",\n  \"fields\": {\n    \"loadingTime\": \"x\" } }");
        var db = content.Database;

        var e = Assert.Throws<ContentException>(() => db.Load<ProbeSettings>("Good"));

        // The cause comes first and then each referrer outwards, so the list reads from Broken up
        // to the document that was asked for.
        Assert.Equal(
            new[] { "Broken.json:3: $.fields.loadingTime", "Level.json:2: $.fields.next.asset", "Good.json:1: $.fields.next.asset" },
            e.Errors.Select(x => $"{x.File}:{x.Line}: {x.JsonPath}"));
        // With valid content in Broken.json and a new scene load the whole chain loads, which it
        // could not if a half-built Level or Good had been kept.
        content.Write("Broken.json", """{ "type": "ProbeSettings" }""");
        db.BeginSceneLoad();
        var good = db.Load<ProbeSettings>("Good");
        Assert.Same(db.Load<ProbeSettings>("Broken"), good.next!.next);
    }

    /// <summary>
    /// A label is split at its slashes, and a document belongs to a group when its labels cover
    /// each part of the group's path, in whatever order. "House1/Characters" thus finds Sindy with
    /// one joined label, Baby with two and Dad with the two reversed, but not Granny, who lacks
    /// House1.
    /// </summary>
    [Fact]
    public void LoadAllAnswersAGroupInContentPathOrderByEveryLabelOfItsPath()
    {
        using var content = new ContentFixture()
            .Write("House1/Characters/Sindy.prefab.json", """{ "labels": ["House1/Characters"], "objects": [ { "name": "Sindy", "components": [ { "type": "ProbeTarget" } ] } ] }""")
            .Write("House1/Characters/Baby.prefab.json", """{ "labels": ["House1", "Characters"], "objects": [ { "name": "Baby", "components": [ { "type": "ProbeTarget" } ] } ] }""")
            .Write("House1/Characters/Dad.prefab.json", """{ "labels": ["Characters", "House1"], "objects": [ { "name": "Dad", "components": [ { "type": "ProbeBehaviour" } ] } ] }""")
            .Write("House2/Characters/Granny.prefab.json", """{ "labels": ["House2", "Characters"], "objects": [ { "name": "Granny", "components": [ { "type": "ProbeTarget" } ] } ] }""")
            .Write("House1/Levels/Level1.asset.json", """{ "labels": ["House1/Levels"], "type": "ProbeSettings" }""")
            .Write("House1/Levels/level0.asset.json", """{ "labels": ["House1/Levels"], "type": "ProbeOtherAsset" }""")
            .Write("House1/Levels/Level10.asset.json", """{ "labels": ["House1/Levels"], "type": "ProbeSettings" }""")
            .Write("House1/Levels/Level2.asset.json", """{ "labels": ["House1/Levels"], "type": "ProbeSettings" }""");
        var db = content.Database;

        // Dad is in the group but has no ProbeTarget, so he is left out without an error; asking
        // for SceneObject below brings him in.
        Assert.Equal(new[] { "Baby", "Sindy" }, db.LoadAll<ProbeTarget>("House1/Characters").Select(t => t.Name));
        Assert.Equal(new[] { "Baby", "Dad", "Sindy" }, db.LoadAll<SceneObject>("House1/Characters").Select(o => o.Name));
        // The order is that of the content path and not of the object's name, so Granny, under
        // House2, comes last.
        Assert.Equal(new[] { "Baby", "Sindy", "Granny" }, db.LoadAll<ProbeTarget>("Characters").Select(t => t.Name));
        // Paths are compared ordinally and not as numbers: Level10 comes before Level2. The
        // ProbeOtherAsset level0 is filtered out by type.
        Assert.Equal(new[] { "Level1", "Level10", "Level2" }, db.LoadAll<ProbeSettings>("House1/Levels").Select(l => l.Name));
        // Ordinal order puts capitals before small letters, so level0 ends up last and not first.
        Assert.Equal(new[] { "Level1", "Level10", "Level2", "level0" }, db.LoadAll<DataAsset>("House1/Levels").Select(l => l.Name));
        Assert.Empty(db.LoadAll<ProbeTarget>("Boosters"));
        Assert.Same(db.Load<ProbeSettings>("House1/Levels/Level2.asset"), db.LoadAll<ProbeSettings>("House1/Levels")[2]);
    }

    [Fact]
    public void AListingPreparedAheadOutlastsTheSceneLoadItWasMadeForAndTheNextListingReadsAfresh()
    {
        using var content = new ContentFixture()
            .Write("Boosters/Speed.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Speed", "components": [ { "type": "ProbeTarget" } ] } ] }""")
            .Write("Boosters/Unreadable.json", """{ "labels": ["Boosters"], """)
            .Write("Boosters/Time.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Time", "components": [ { "type": "ProbeTarget" } ] } ] }""");
        var db = content.Database;
        // The capture starts before the listing is prepared, so it catches the unreadable document
        // whether that is reported then or at the first LoadAll.
        using var log = new LogCapture();

        db.PrepareListing();
        // An ordinary scene load makes the next listing read the files again; one prepared just
        // before must survive this call, or the work done ahead would be lost.
        db.BeginSceneLoad();
        Assert.Equal(new[] { "Speed", "Time" }, db.LoadAll<ProbeTarget>("Boosters").Select(b => b.Name));
        // One error, not two: the prepared listing is used and the unreadable file is not reported
        // again.
        Assert.Contains("Boosters/Unreadable.json", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);

        content.Write("Boosters/Extra.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Extra", "components": [ { "type": "ProbeTarget" } ] } ] }""");
        // The prepared listing serves one scene load. This second call drops it, and only then
        // does the new document appear.
        db.BeginSceneLoad();
        Assert.Equal(new[] { "Extra", "Speed", "Time" }, db.LoadAll<ProbeTarget>("Boosters").Select(b => b.Name));
    }

    [Fact]
    public void ABrokenDocumentOfAGroupIsLoggedAndLeftOut()
    {
        using var content = new ContentFixture()
            .Write("Boosters/Speed.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Speed", "components": [ { "type": "ProbeTarget" } ] } ] }""")
            .Write("Boosters/Broken.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Broken", "components": [ { "type": "Nope" } ] } ] }""")
            .Write("Boosters/Unreadable.json", """{ "labels": ["Boosters"], """)
            .Write("Boosters/Time.json", """{ "labels": ["Boosters"], "objects": [ { "name": "Time", "components": [ { "type": "ProbeTarget" } ] } ] }""");
        using var log = new LogCapture();

        var boosters = content.Database.LoadAll<ProbeTarget>("Boosters");

        Assert.Equal(new[] { "Speed", "Time" }, boosters.Select(b => b.Name));
        var errors = log.Messages(LogLevel.Error);
        // The two documents fail at different stages. Unreadable can't be parsed, so its labels
        // are unknown and it can't be placed in a group; Broken is listed under Boosters but fails
        // when its component is built. Neither keeps Speed and Time from loading.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("Boosters/Unreadable.json") && m.Contains("belongs to no group"));
        Assert.Contains(errors, m => m.Contains("Boosters/Broken.json:1") && m.Contains("unknown component type 'Nope'"));
    }

    [Fact]
    public void DocumentPathsListsEveryDocumentInOrdinalOrder()
    {
        using var content = new ContentFixture()
            .Write("b.json", """{ "objects": [] }""")
            .Write("A/z.asset.json", """{ "objects": [] }""")
            .Write("README.md", "not a document")
            .Write("B.json", """{ "objects": [] }""");

        // Only ".json" is cut off, so "A/z.asset" keeps its ending, and README.md is not listed.
        // Capitals sort before small letters: A, B, b.
        Assert.Equal(new[] { "A/z.asset", "B", "b" }, content.Database.DocumentPaths());
    }

    /// <summary>
    /// The paths that are not listed fail for different reasons: no file, JSON that breaks off,
    /// JSON that has neither objects nor a type, a path that leaves the folder, and an empty path.
    /// </summary>
    [Theory]
    [InlineData("A/z.asset", true)]
    [InlineData("./A//z.asset", true)]
    [InlineData("B", true)]
    [InlineData("Missing", false)]
    [InlineData("Broken", false)]
    [InlineData("Sprites/Table", false)]
    [InlineData("../outside", false)]
    [InlineData("", false)]
    public void HasDocumentAnswersWhatTheListingWouldWithoutListing(string path, bool listed)
    {
        using var content = new ContentFixture()
            .Write("A/z.asset.json", """{ "objects": [] }""")
            .Write("B.json", """{ "objects": [] }""")
            .Write("Broken.json", """{ "objects": [ """)
            .Write("Sprites/Table.json", """{ "size": [4, 4], "shapes": [] }""");

        Assert.Equal(listed, content.Database.HasDocument(path));
        // The same answer is worked out from the full listing, so the two ways can't drift apart.
        // Listed paths are in normal form, so the path is normalised first; one that can't be
        // counts as not listed.
        Assert.Equal(listed, ContentPath.TryNormalize(path, out var normal, out _) && content.Database.DocumentPaths().Contains(normal));
    }

    [Fact]
    public void NamesAreResolvedByTheRegisteredResolverOrKeptForLaterBinding()
    {
        using var content = new ContentFixture().Write("Probe.json", """
            { "objects": [ { "name": "Probe", "components": [ { "type": "ProbeBehaviour", "fields": {
              "icon": { "sprite": "wall" }, "icons": [ { "sprite": "door" }, null ], "record": { "picture": { "sprite": "wall" } }
            } } ] } ] }
            """);
        var wall = new Sprite("wall", new Texture("atlas", 4, 4));
        var door = new Sprite("door", new Texture("atlas", 4, 4));
        var db = content.Database;

        // No resolver is registered yet, so the names can't be looked up. The fields stay null
        // without an error, and the database remembers what they wait for.
        var probe = db.Load<ProbeBehaviour>("Probe");
        Assert.Null(probe.icon);
        Assert.Null(probe.icons[0]);

        // Registering fills the waiting fields of the instance already loaded, including those in
        // a list and in a nested record.
        db.RegisterNamedResolver(typeof(Sprite), name => name == "wall" ? wall : name == "door" ? door : null);

        Assert.Same(wall, probe.icon);
        Assert.Same(door, probe.icons[0]);
        // This entry is null in the document itself, so there is no name to bind and it stays
        // null.
        Assert.Null(probe.icons[1]);
        Assert.Same(wall, probe.record.picture);
        // The new scene load builds a new probe, whose icon is now resolved while it loads.
        db.BeginSceneLoad();
        Assert.Same(wall, db.Load<ProbeBehaviour>("Probe").icon);
    }

    [Fact]
    public void WithAResolverAnUnknownNameIsAnError()
    {
        using var content = new ContentFixture().Write("Probe.json", "{ \"objects\": [ { \"name\": \"Probe\", \"components\": [ { \"type\": \"ProbeBehaviour\", \"fields\": {\n  \"icon\": { \"sprite\": \"nowhere\" } } } ] } ] }");
        // With a resolver present a name is looked up during the load, and its null answer means
        // that the name does not exist. Without one the same document would load and keep the name
        // waiting.
        content.Database.RegisterNamedResolver(typeof(Sprite), _ => null);

        var error = Assert.Single(content.Fails("Probe").Errors);

        Assert.Equal(2, error.Line);
        Assert.Equal("$.objects[0].components[0].fields.icon", error.JsonPath);
        Assert.Contains("no sprite named 'nowhere'", error.Message);
    }

    /// <summary>
    /// Each row breaks one rule: the type must be a known, concrete data asset (a component such as
    /// ProbeTarget does not count), "ref" needs objects in the same document, and a reference must
    /// lead to a document that fits the field.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"NoSuchAsset\" }", "unknown data asset type 'NoSuchAsset'")]
    [InlineData("{ \"type\": \"ProbeAbstractAsset\" }", "is abstract")]
    [InlineData("{ \"type\": \"ProbeSerializableAsset\" }", "must not be")]
    [InlineData("{ \"type\": \"ProbeTarget\" }", "unknown data asset type 'ProbeTarget'")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"template\": { \"ref\": \"A\" } } }", "a data asset has no objects")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"next\": { \"asset\": \"Scene\" } } }", "'Scene' is an object document, not a ProbeSettings data asset")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"next\": { \"asset\": \"Other\" } } }", "'Other' is a ProbeOtherAsset, which is not a ProbeSettings")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"template\": { \"asset\": \"Scene\" } } }", "'Scene' has 2 root objects; a template has exactly one")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"templateTarget\": { \"asset\": \"Other\" } } }", "'Other' is a ProbeOtherAsset, which is not a ProbeTarget")]
    [InlineData("{ \"type\": \"ProbeSettings\", \"fields\": { \"templateTarget\": { \"asset\": \"Template\", \"component\": \"ProbeBehaviour\" } } }", "ProbeBehaviour is not a ProbeTarget")]
    public void DataAssetDocumentsAreChecked(string json, string message)
    {
        // The other three documents are targets for the rows: a data asset of another type, a
        // prefab with one root and two components, and a scene with two roots, which can't serve
        // as a template.
        using var content = new ContentFixture()
            .Write("Asset.json", json)
            .Write("Other.json", """{ "type": "ProbeOtherAsset" }""")
            .Write("Template.json", """{ "objects": [ { "name": "T", "components": [ { "type": "ProbeTarget" }, { "type": "ProbeBehaviour" } ] } ] }""")
            .Write("Scene.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""");

        // Assert.Single also makes sure that one mistake is reported once, with no further errors
        // following from it.
        Assert.Contains(message, Assert.Single(content.Fails("Asset").Errors).Message);
    }
}
