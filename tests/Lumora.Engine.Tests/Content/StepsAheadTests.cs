/*
 * Tests StepsAhead of the content database, which turns the references found under a document into
 * steps that a caller can run before the load. The first test runs the steps and then loads,
 * checking that the load hands out the same objects throughout, even around a reference cycle. The
 * second feeds it broken references and checks that the steps stay silent and leave the error to
 * the load.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Content;

public class StepsAheadTests
{
    [Fact]
    public void TheStepsPaintEachSpriteOnceAndBuildEachReferredDocumentBeforeTheOneThatNeedsIt()
    {
        using var content = new ContentFixture()
            .Write("House.json", """
                { "objects": [ { "name": "House", "components": [ { "type": "ProbeBehaviour", "fields": {
                  "icon": { "sprite": "wall" }, "icons": [ { "sprite": "door" }, { "sprite": "wall" } ],
                  "record": { "picture": { "sprite": "roof" } }, "settings": { "asset": "Settings/A" }, "names": ["sprite", "asset"]
                } } ] } ] }
                """)
            .Write("Settings/A.json", """{ "type": "ProbeSettings", "fields": { "next": { "asset": "Settings/B" }, "template": { "asset": "Plain" } } }""")
            .Write("Settings/B.json", """{ "type": "ProbeSettings", "fields": { "title": "b", "next": { "asset": "Settings/A" } } }""")
            .Write("Plain.json", """{ "objects": [ { "name": "Plain" } ] }""");
        var db = content.Database;
        var painted = new List<string>();
        db.RegisterNamedResolver(typeof(Sprite), name =>
        {
            painted.Add(name);
            return new Sprite(name, new Texture(name, 1, 1));
        });

        // Six steps: three sprites (wall once although it is used twice, door, roof) and three
        // documents (Settings/A, Settings/B, Plain). House itself gets no step, and the strings in
        // "names" are plain values, not references. Settings/A alone gives two, B and Plain, since
        // B's reference back to A adds none.
        var steps = db.StepsAhead("House");
        Assert.Equal(6, steps.Count);
        Assert.Equal(2, db.StepsAhead("Settings/A").Count);
        foreach (var step in steps) step();

        Assert.Equal(new[] { "wall", "door", "roof" }, painted);
        // Built ahead: nothing is left to do for them, and the load finds them.
        Assert.Empty(db.StepsAhead("Settings/A"));
        Assert.Empty(db.StepsAhead("Plain"));
        var house = db.Load<ProbeBehaviour>("House");
        var a = db.Load<ProbeSettings>("Settings/A");
        Assert.Same(a, house.settings);
        Assert.Same(db.Load<ProbeSettings>("Settings/B"), a.next);
        // A refers to B and B back to A, so following next twice must end at the same object, not
        // at a second copy.
        Assert.Same(a, a.next!.next);
        Assert.Same(db.Load<SceneObject>("Plain"), a.template);
    }

    [Fact]
    public void AFaultyReferenceGivesASilentStepAndTheLoadNamesIt()
    {
        using var content = new ContentFixture()
            .Write("Asset.json", """{ "type": "ProbeSettings", "fields": { "next": { "asset": "Broken" }, "template": { "asset": "Missing" } } }""")
            .Write("Broken.json", """{ "type": "ProbeSettings", "fields": { "title": 3 } }""");
        using var log = new LogCapture();

        // Broken has a number where its title needs text, yet running its step must neither throw
        // nor log.
        foreach (var step in content.Database.StepsAhead("Asset")) step();

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(content.Database.StepsAhead("Missing"));
        Assert.Empty(content.Database.StepsAhead("../Outside"));
        var errors = content.Fails("Asset").Errors.Select(e => e.Message).ToArray();
        Assert.Contains(errors, m => m.Contains("'Broken' could not be loaded", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("dangling reference: there is no document 'Missing'", StringComparison.Ordinal));
    }
}
