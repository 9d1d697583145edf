/*
 * Checks how broken content documents are reported. Tests write documents into a ContentFixture,
 * which holds a temporary root and a database over it, and then ask that database to validate or
 * load them. Validation failures come back as a ContentException whose Errors carry a file, a
 * line, a JSON path and a message, and the theories compare those with their rows. Later tests
 * cover ambiguous component types, the logging of TryLoad against the throwing of Load, and
 * documents asked for as the wrong kind. The probe types named in the JSON must keep their names
 * and fields, because messages quote them.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// ProbeDocument puts the probe in the first object's first component, so rows give just the
    /// tail of the path: "point.w" stands for "$.objects[0].components[0].fields.point.w".
    /// </summary>
    private const string FieldsPath = "$.objects[0].components[0].fields.";

    /// <summary>A document whose probe's fields are <paramref name="fields"/>, written on line 9.</summary>
    private static string ProbeDocument(string fields) => string.Join('\n',
        "{",
        "  \"objects\": [",
        "    {",
        "      \"name\": \"Probe\",",
        "      \"components\": [",
        "        {",
        "          \"type\": \"ProbeBehaviour\",",
        "          \"fields\": {",
        "            " + fields,
        "          }",
        "        }",
        "      ]",
        "    },",
        "    { \"name\": \"Twin\" }, { \"name\": \"Twin\" }",
        "  ]",
        "}");

    /// <summary>
    /// Each row is a JSON member, the tail of its expected path and a part of the message. The path
    /// goes as deep as the culprit: a wrong element gives "edges[2]", while a wrong element count
    /// gives "edges". Range rows sit just outside the type or well beyond it, such as 256 and -1
    /// for a byte. The "names 2 objects" rows depend on the two Twin roots that ProbeDocument adds.
    /// A row's JSON must stay on one line, or the line check below no longer holds.
    /// </summary>
    [Theory]
    [InlineData("\"count\": \"three\"", "count", "expected a whole number")]
    [InlineData("\"count\": 1.5", "count", "expected a whole number")]
    [InlineData("\"count\": 3000000000", "count", "out of range for int")]
    [InlineData("\"small\": 256", "small", "out of range for byte")]
    [InlineData("\"small\": -1", "small", "out of range for byte")]
    [InlineData("\"speed\": true", "speed", "expected a number")]
    [InlineData("\"speed\": 1e40", "speed", "out of range for float")]
    [InlineData("\"flag\": 1", "flag", "expected true or false")]
    [InlineData("\"text\": 5", "text", "expected a string")]
    [InlineData("\"letter\": \"xy\"", "letter", "one-character string")]
    [InlineData("\"mood\": \"Sleepy\"", "mood", "'Sleepy' is not a ProbeMood (one of: Calm, Busy, Angry)")]
    [InlineData("\"mood\": \"1\"", "mood", "is not a ProbeMood")]
    [InlineData("\"mood\": 7", "mood", "7 is no value of ProbeMood")]
    [InlineData("\"offset\": [1, 2, 3]", "offset", "expected [x, y]")]
    [InlineData("\"point\": [1]", "point", "expected [x, y, z]")]
    [InlineData("\"point\": { \"x\": 1, \"w\": 2 }", "point.w", "unknown key 'w'")]
    [InlineData("\"edges\": [1, 2, 3]", "edges", "expected [x, y, z, w]")]
    [InlineData("\"edges\": { \"x\": 1, \"y\": 2, \"z\": 3, \"w\": 4 }", "edges", "expected [x, y, z, w]")]
    [InlineData("\"edges\": [1, 2, \"3\", 4]", "edges[2]", "expected a number")]
    [InlineData("\"tint\": \"red\"", "tint", "colour")]
    [InlineData("\"numbers\": [1, \"two\", 3]", "numbers[1]", "expected a whole number")]
    [InlineData("\"numbers\": 5", "numbers", "expected a list")]
    [InlineData("\"record\": { \"nope\": 1 }", "record.nope", "unknown field 'nope' of ProbeRecord")]
    [InlineData("\"record\": { \"inner\": { \"count\": \"x\" } }", "record.inner.count", "expected a whole number")]
    [InlineData("\"pointRecord\": null", "pointRecord", "expected the fields of ProbePoint")]
    [InlineData("\"maybe\": \"x\"", "maybe", "expected a whole number")]
    [InlineData("\"speeed\": 1", "speeed", "unknown field 'speeed' of ProbeBehaviour")]
    [InlineData("\"notAuthored\": 1", "notAuthored", "unknown field 'notAuthored'")]
    [InlineData("\"privateNotAuthored\": 1", "privateNotAuthored", "unknown field 'privateNotAuthored'")]
    [InlineData("\"other\": \"Twin\"", "other", "expected a reference to a SceneObject")]
    [InlineData("\"other\": { \"ref\": \"Nowhere/Bar\" }", "other.ref", "no object 'Nowhere/Bar' in this document")]
    [InlineData("\"other\": { \"ref\": \"Probe/Bar\" }", "other.ref", "'Probe' has no child 'Bar'")]
    [InlineData("\"other\": { \"ref\": \"Twin\" }", "other.ref", "'Twin' names 2 objects")]
    [InlineData("\"other\": { \"ref\": \"Twin/Child\" }", "other.ref", "'Twin' names 2 objects")]
    [InlineData("\"other\": { \"ref\": \"Probe//Child\" }", "other.ref", "is not an object path")]
    [InlineData("\"other\": { \"ref\": \"Probe\", \"asset\": \"X\" }", "other", "not both \"ref\" and \"asset\"")]
    [InlineData("\"other\": { \"reff\": \"Probe\" }", "other.reff", "unknown key 'reff'")]
    [InlineData("\"target\": { \"ref\": \"Probe\" }", "target", "object 'Probe' has no component that is a ProbeTarget")]
    [InlineData("\"peer\": { \"ref\": \"Probe\", \"component\": \"ProbeTarget\" }", "peer.component", "object 'Probe' has no ProbeTarget")]
    [InlineData("\"peer\": { \"ref\": \"Probe\", \"component\": \"NoSuchThing\" }", "peer.component", "unknown component type 'NoSuchThing'")]
    [InlineData("\"settings\": { \"ref\": \"Probe\" }", "settings", "{\"asset\": \"path\"}")]
    [InlineData("\"settings\": { \"asset\": \"Missing/Settings\" }", "settings.asset", "dangling reference: there is no document 'Missing/Settings'")]
    [InlineData("\"settings\": { \"asset\": \"../Outside\" }", "settings.asset", "'..'")]
    [InlineData("\"icon\": { \"sound\": \"click\" }", "icon", "a Sprite field takes {\"sprite\": \"name\"}")]
    [InlineData("\"target\": { \"sprite\": \"wall\" }", "target", "expected a reference to a ProbeTarget")]
    [InlineData("\"icon\": { \"ref\": \"Probe\" }", "icon", "a name for the Sprite")]
    [InlineData("\"onClick\": { \"object\": \"Probe\" }", "onClick", "expected a list of calls")]
    public void AWrongValueNamesTheFileTheJsonPathAndTheLine(string field, string jsonPath, string message)
    {
        // Write returns the fixture itself, so this one variable owns the temporary folder and
        // deletes it when the test ends, even after a failed assertion.
        using var content = new ContentFixture().Write("Menus/Probe.json", ProbeDocument(field));

        // Fails asserts that validation throws. Single then demands that one mistake gives exactly
        // one error, so a follow-on error caused by the first would fail the row.
        var error = Assert.Single(content.Fails("Menus/Probe").Errors);

        // The path was asked for without an extension, but the error names the real file relative
        // to the content root.
        Assert.Equal("Menus/Probe.json", error.File);
        Assert.Equal(FieldsPath + jsonPath, error.JsonPath);
        // Eight fixed lines come before the field in ProbeDocument; adding or removing one there
        // changes this number for the whole theory.
        Assert.Equal(9, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void EveryErrorOfTheDocumentIsReportedNotJustTheFirst()
    {
        using var content = new ContentFixture().Write("Scenes/Broken.json", """
            {
              "objects": [
                { "name": "A", "components": [ { "type": "NoSuchComponent" } ] },
                { "name": "B", "layer": 40, "colour": "red",
                  "components": [ { "type": "ProbeBehaviour", "fields": { "count": "x", "speed": "y" } } ] },
                { "active": true }
              ]
            }
            """);

        var e = content.Fails("Scenes/Broken");

        Assert.Equal(
            new[]
            {
                (3, "$.objects[0].components[0].type"),
                (4, "$.objects[1].colour"),
                (4, "$.objects[1].layer"),
                (6, "$.objects[2]"),
                (5, "$.objects[1].components[0].fields.count"),
                (5, "$.objects[1].components[0].fields.speed"),
            },
            e.Errors.Select(x => (x.Line, x.JsonPath)));
        Assert.Contains("unknown component type 'NoSuchComponent'", e.Errors[0].Message);
        // Index 3 is the object with no name, "$.objects[2]" in the list above; a change in
        // reporting order moves it.
        Assert.Contains("needs a \"name\"", e.Errors[3].Message);
        // The exception's own message must contain the text of each error, so a caller that prints
        // only the message loses nothing.
        foreach (var error in e.Errors) Assert.Contains(error.ToString(), e.Message);
        // Pins the full layout of one entry: file, line, JSON path and message, separated by
        // colons.
        Assert.Contains("Scenes/Broken.json:5: $.objects[1].components[0].fields.speed: expected a number", e.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ", 1, "not valid JSON")]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"A\" },,\n  ]\n}", 3, "not valid JSON")]
    [InlineData("", 1, "empty")]
    [InlineData("[1, 2]", 1, "a document is a JSON object")]
    [InlineData("{ \"labels\": [] }", 1, "needs \"objects\"")]
    [InlineData("{ \"objects\": [], \"type\": \"ProbeSettings\" }", 1, "not both")]
    [InlineData("{\n  \"objects\": [],\n  \"fields\": {}\n}", 3, "unknown key 'fields' in an object document")]
    [InlineData("{\n  \"objects\": [],\n  \"labels\": [\"Boosters\", 3]\n}", 3, "expected a label name")]
    [InlineData("{\n  \"objects\": [\n    { \"name\": \"A\", \"name\": \"B\" }\n  ]\n}", 3, "'name' is given twice")]
    public void ABrokenDocumentIsReportedWithItsLine(string json, int line, string message)
    {
        using var content = new ContentFixture().Write("Broken.json", json);

        // Only the first error is examined, so a row still passes if further errors follow it.
        var error = content.Fails("Broken").Errors[0];

        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// ProbeSettings exists but is a data asset, so as a component it counts as unknown. The last
    /// row writes "enabled" before "type" and still expects the complaint about the boolean, so the
    /// type need not be the first key.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"ProbeTwin\"", "'ProbeTwin' is ambiguous: Lumora.Engine.Tests.Content.ProbeTwin, Lumora.Engine.Tests.Events.ProbeTwin; write the full name")]
    [InlineData("\"type\": \"ProbeAbstractComponent\"", "is abstract")]
    [InlineData("\"type\": \"ProbeNoDefaultConstructor\"", "could not be created")]
    [InlineData("\"type\": \"ProbeSettings\"", "unknown component type 'ProbeSettings'")]
    [InlineData("\"enabled\": \"yes\", \"type\": \"ProbeTarget\"", "expected true or false")]
    public void ComponentTypesMustResolveToOneConcreteComponent(string component, string message)
    {
        // The row's text becomes the whole body of the only component, so it has to include the
        // "type" key itself.
        using var content = new ContentFixture().Write("T.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { " + component + " } ] } ] }");

        Assert.Contains(message, Assert.Single(content.Fails("T").Errors).Message);
    }

    [Fact]
    public void AnAmbiguousComponentResolvesByItsFullName()
    {
        using var content = new ContentFixture().Write("T.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "Lumora.Engine.Tests.Events.ProbeTwin" } ] } ] }
            """);

        // IsType demands the exact type, so the ProbeTwin of this namespace would fail here
        // although its simple name is the same.
        Assert.IsType<Lumora.Engine.Tests.Events.ProbeTwin>(content.Database.Load<Lumora.Engine.Scenes.SceneObject>("T").Components[0]);
    }

    [Fact]
    public void TryLoadLogsOneLineWithEveryErrorAndAnswersFalse()
    {
        // Two fields have values of the wrong type, which gives the count of 2 expected in the log
        // line.
        using var content = new ContentFixture().Write("Settings/ApplicationSettings.json", """
            { "type": "ProbeSettings", "fields": { "loadingTime": "soon", "title": 3 } }
            """);
        // Opened before TryLoad so that the error it logs is captured.
        using var log = new LogCapture();

        Assert.False(content.Database.TryLoad<ProbeSettings>("Settings/ApplicationSettings", out var settings));

        Assert.Null(settings);
        // Both errors must share a single log entry; one entry per error would fail here.
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("'Settings/ApplicationSettings' could not be loaded: 2 errors", line);
        Assert.Contains("$.fields.loadingTime", line);
        Assert.Contains("$.fields.title", line);
    }

    /// <summary>
    /// The first three rows are refused for their form: a climb above the root, a leading slash and
    /// a backslash. The last is well formed but has no file behind it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Settings\\ApplicationSettings")]
    [InlineData("Missing/Thing")]
    public void APathFromOutsideThatIsUnsafeOrMissingIsLoggedAndFails(string path)
    {
        using var content = new ContentFixture();
        // The root is the "content" folder inside Folder, so "../outside" would lead to this
        // existing document of the requested type. Without it, that row would fail merely because
        // the file is absent and would prove nothing about leaving the root.
        File.WriteAllText(Path.Combine(content.Folder, "outside.json"), """{ "type": "ProbeOtherAsset" }""");
        using var log = new LogCapture();

        Assert.False(content.Database.TryLoad<ProbeOtherAsset>(path, out _));

        Assert.Single(log.Messages(LogLevel.Error));
        // The same path makes Load throw where TryLoad logs and answers false.
        Assert.Throws<ContentException>(() => content.Database.Load<ProbeOtherAsset>(path));
    }

    [Fact]
    public void AskingForTheWrongKindOfDefinitionFails()
    {
        using var content = new ContentFixture()
            .Write("Asset.json", """{ "type": "ProbeOtherAsset" }""")
            .Write("Two.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""")
            .Write("One.json", """{ "objects": [ { "name": "A" } ] }""");

        Assert.Contains("is a ProbeOtherAsset data asset, not a ProbeSettings", Assert.Throws<ContentException>(() => content.Database.Load<ProbeSettings>("Asset")).Message);
        Assert.Contains("a data asset is not a scene", Assert.Throws<ContentException>(() => content.Database.LoadSceneRoots("Asset")).Message);
        // A load by SceneObject needs exactly one root to return, so two roots are an error here,
        // while LoadSceneRoots accepts the same document on the next line.
        Assert.Contains("has 2 root objects; a template has exactly one", Assert.Throws<ContentException>(() => content.Database.Load<Lumora.Engine.Scenes.SceneObject>("Two")).Message);
        Assert.Equal(2, content.Database.LoadSceneRoots("Two").Count);
        // "One" passes the single-root rule, so this failure comes from the component type missing
        // on that root.
        Assert.Contains("has no ProbeTarget", Assert.Throws<ContentException>(() => content.Database.Load<ProbeTarget>("One")).Message);
    }
}
