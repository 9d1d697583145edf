/*
 * Checks what valid object documents turn into. Each test writes JSON through a ContentFixture and
 * loads it either as a list of roots with LoadSceneRoots or as one component on a single root with
 * Load, then compares the resulting objects with the text. The tests go from the object tree to
 * field values, defaults and references between objects. The last one passes the database to a
 * headless host's scene manager and checks that the scene receives copies, leaving the loaded
 * templates untouched.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Content;

public class ObjectDocumentTests
{
    [Fact]
    public void BuildsTheObjectTreeWithTransformsAndComponents()
    {
        using var content = new ContentFixture().Write("Scenes/Main.json", """
            {
              // comments and trailing commas are fine in hand-written documents
              "objects": [
                {
                  "name": "Canvas",
                  "layer": 5,
                  "tag": "UI",
                  "transform": { "position": [1.5, -2], "rotation": 90, "scale": [2, 3] },
                  "children": [
                    { "name": "LoadingBar", "active": false, "transform": { "position": { "x": 1, "y": 2, "z": 3 } } },
                    { "name": "Label", "components": [ { "type": "ProbeTarget", "enabled": false }, ] },
                  ],
                },
                { "name": "World" }
              ]
            }
            """);

        var roots = content.Database.LoadSceneRoots("Scenes/Main");

        Assert.Equal(new[] { "Canvas", "World" }, roots.Select(r => r.Name));
        var canvas = roots[0];
        // Loaded roots belong to no scene; they are templates until a scene manager copies them.
        Assert.Null(canvas.Scene);
        Assert.Equal(5, canvas.Layer);
        Assert.Equal("UI", canvas.Tag);
        // A two-number position leaves z at 0.
        Assert.Equal(new Vector3(1.5f, -2f, 0f), canvas.Transform.LocalPosition);
        Assert.Equal(90f, canvas.Transform.LocalRotation);
        // A two-number scale leaves z at 1 and not 0, unlike position, so the object is not
        // flattened.
        Assert.Equal(new Vector3(2f, 3f, 1f), canvas.Transform.LocalScale);
        Assert.Equal(new[] { "LoadingBar", "Label" }, canvas.Children.Select(c => c.Name));
        // An inactive child still counts as a child and keeps its place in the order.
        var bar = canvas.GetChild(0);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), bar.Transform.LocalPosition);
        var label = canvas.GetChild(1);
        Assert.False(label.GetComponent<ProbeTarget>()!.Enabled);
        // World gives only a name, so its tag and scale show the defaults.
        Assert.Equal("Untagged", roots[1].Tag);
        Assert.Equal(Vector3.One, roots[1].Transform.LocalScale);
    }

    [Fact]
    public void ReadsEveryKindOfAuthoredFieldInTheInvariantCulture()
    {
        // German uses a comma for decimals and a dot for grouping, so parsing "1.5" by the current
        // culture would give 15. The old culture is kept to be restored in the finally block.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var content = new ContentFixture().Write("Probe.prefab.json", """
                {
                  "objects": [ { "name": "Probe", "components": [ { "type": "ProbeBehaviour", "fields": {
                    "count": -7, "speed": 1.5, "precise": 2.25e-3, "flag": true, "text": "h\u00e9llo", "letter": "x",
                    "big": 9007199254740993, "small": 255, "mood": "Busy", "flags": "Left, Right",
                    "offset": [0.5, 0.25], "point": { "x": 1, "z": 3.5 }, "edges": [-26, 14.5, -3, 1.3e1], "tint": "#FF800040",
                    "numbers": [1, 2, 3], "names": ["a", "b"],
                    "record": { "label": "r", "count": 2, "weights": [0.5, 1e2], "inner": { "label": "deep" } },
                    "pointRecord": { "x": 4, "y": 5 },
                    "records": [ { "label": "first" }, null ],
                    "maybe": 12, "anything": 2.5, "hidden": 33
                  } } ] } ]
                }
                """);

            // "Probe.prefab" maps to the file "Probe.prefab.json", and asking for a component type
            // answers that component from the document's only root.
            var probe = content.Database.Load<ProbeBehaviour>("Probe.prefab");

            Assert.Equal(-7, probe.count);
            Assert.Equal(1.5f, probe.speed);
            Assert.Equal(0.00225, probe.precise);
            Assert.True(probe.flag);
            Assert.Equal("héllo", probe.text);
            Assert.Equal('x', probe.letter);
            // This is 2^53 + 1, which a double cannot hold; reading the number by way of a double
            // would give 9007199254740992.
            Assert.Equal(9007199254740993L, probe.big);
            Assert.Equal(255, probe.small);
            Assert.Equal(ProbeMood.Busy, probe.mood);
            Assert.Equal(ProbeFlags.Left | ProbeFlags.Right, probe.flags);
            Assert.Equal(new Vector2(0.5f, 0.25f), probe.offset);
            // The document leaves out "y", which stays 0.
            Assert.Equal(new Vector3(1, 0, 3.5f), probe.point);
            Assert.Equal(new Vector4(-26f, 14.5f, -3f, 13f), probe.edges);
            // The hex pairs FF, 80, 00 and 40 are 255, 128, 0 and 64, with alpha last.
            Assert.Equal(Color.FromBytes(255, 128, 0, 64), probe.tint);
            Assert.Equal(new[] { 1, 2, 3 }, probe.numbers);
            Assert.Equal(new[] { "a", "b" }, probe.names);
            Assert.Equal("r", probe.record.label);
            Assert.Equal(new[] { 0.5f, 100f }, probe.record.weights);
            Assert.Equal("deep", probe.record.inner!.label);
            Assert.Equal(4f, probe.pointRecord.x);
            Assert.Equal(5f, probe.pointRecord.y);
            Assert.Equal("first", probe.records[0].label);
            // A null list entry keeps its place; it is neither skipped nor replaced by an empty
            // record.
            Assert.Null(probe.records[1]);
            Assert.Equal(12, probe.maybe);
            // The field is declared as object, so the type counts as well as the value: a plain
            // JSON number is expected as a float.
            Assert.Equal(2.5f, probe.anything);
            Assert.Equal(33, probe.Hidden);
        }
        finally
        {
            // Runs even when an assertion fails, so the German culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void EnumsMayBeWrittenAsNumbersAndFieldsLeftOutKeepTheirDefaults()
    {
        // Sets one field by number; the checks on the other fields show that their initialisers
        // survive loading.
        using var content = new ContentFixture().Write("Probe.json", """
            { "objects": [ { "name": "Probe", "components": [ { "type": "ProbeBehaviour", "fields": { "mood": 2 } } ] } ] }
            """);

        var probe = content.Database.Load<ProbeBehaviour>("Probe");

        Assert.Equal(ProbeMood.Angry, probe.mood);
        Assert.Equal("", probe.text);
        Assert.NotNull(probe.onClick);
        Assert.Empty(probe.numbers);
    }

    [Fact]
    public void ReferencesInsideTheDocumentReachObjectsTransformsAndComponentsEvenForwards()
    {
        // Panel comes first and refers only to objects written after it, so references can be
        // resolved only once the whole tree exists. A path starts at a root's name and goes down
        // by child names. "target" names no component, so the field's type picks it, while "peer"
        // names its component outright.
        using var content = new ContentFixture().Write("Menus/Main.json", """
            {
              "objects": [
                { "name": "Panel", "components": [ { "type": "ProbeBehaviour", "fields": {
                  "other": { "ref": "Canvas/LoadingBar" },
                  "otherTransform": { "ref": "Canvas" },
                  "target": { "ref": "Canvas/LoadingBar" },
                  "peer": { "ref": "Canvas/LoadingBar", "component": "ProbeBehaviour" },
                  "anything": { "ref": "Canvas" }
                } } ] },
                { "name": "Canvas", "children": [
                  { "name": "LoadingBar", "components": [ { "type": "ProbeTarget" }, { "type": "ProbeBehaviour" } ] }
                ] }
              ]
            }
            """);

        var roots = content.Database.LoadSceneRoots("Menus/Main");
        var probe = roots[0].GetComponent<ProbeBehaviour>()!;
        var bar = roots[1].GetChild(0);

        Assert.Same(bar, probe.other);
        Assert.Same(roots[1].Transform, probe.otherTransform);
        Assert.Same(bar.GetComponent<ProbeTarget>(), probe.target);
        Assert.Same(bar.GetComponent<ProbeBehaviour>(), probe.peer);
        // An object field has no component type to look for, so the reference yields the
        // SceneObject itself.
        Assert.Same(roots[1], probe.anything);
    }

    [Fact]
    public void TheSceneManagerCopiesTheRootsAsOneBatchWithReferencesMovedToTheCopies()
    {
        // Button points to another root, both by a field and by a call in onClick. Copying each
        // root on its own would leave those references on the templates.
        using var content = new ContentFixture().Write("Scenes/Main.json", """
            {
              "objects": [
                { "name": "Button", "components": [ { "type": "ProbeBehaviour", "fields": {
                  "target": { "ref": "Receiver" },
                  "onClick": [ { "object": "Receiver", "component": "ProbeTarget", "operation": "Ping" } ]
                } } ] },
                { "name": "Receiver", "components": [ { "type": "ProbeTarget" } ] }
              ]
            }
            """);
        using var host = new Lumora.Engine.Hosting.HeadlessHost(new Lumora.Engine.Hosting.ApplicationOptions { Settings = new Lumora.Engine.Storage.MemoryStoredSettings() });
        // Set before LoadNow, which finds "Scenes/Main" through this source.
        host.App.Scenes.DocumentSource = content.Database;

        host.App.Scenes.LoadNow("Scenes/Main");

        var button = host.Scene.Find("Button")!.GetComponent<ProbeBehaviour>()!;
        var receiver = host.Scene.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        // The reference must lead to the receiver found in the scene, not to the one it was copied
        // from.
        Assert.Same(receiver, button.target);
        // Invoking the copied list shows that the call's target was moved along with the plain
        // field.
        button.onClick.Invoke();
        Assert.Equal(new[] { "Ping" }, receiver.calls);
        // Index 1 is Receiver, the second root in the document. Its empty list shows that Ping ran
        // on the scene's copy alone.
        var template = content.Database.LoadSceneRoots("Scenes/Main")[1].GetComponent<ProbeTarget>()!;
        Assert.Empty(template.calls);
    }
}
