/*
 * Runs the characters module against templates and spawn points made in each test, then looks at
 * who was spawned, where they stand and how they move. Templates and points come first, because
 * the fixture's Start implements the module, reports the level and steps the host until the module
 * reports back. After that the tests drive behaviour with bus signals (StartingGame,
 * DialogsFinished, GameStarted) or with a soft reset, and read the results from the registry. That
 * registry is shared by the whole process, so the fixture has to be disposed after each test.
 */
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Pooling;

namespace Lumora.Game.Tests.Characters;

public sealed class CharactersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row gets its
    /// own scene, module and registry contents.
    /// </summary>
    private readonly CharactersFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    public void MarkedPointsAreKeptSharedOnesUsedOnceAndTheRestLandOnMarkedOnes(int seed)
    {
        foreach (var name in new[] { "Mother", "Husband", "Daughter", "Baby", "Helen", "Ember" }) fixture.Template(name);
        fixture.SpawnPoint(1, "Mother");
        fixture.SpawnPoint(5, "Husband");
        fixture.SpawnPoint(-3);
        fixture.SpawnPoint(-6);
        // Replaces the fixture's fixed seed before Start. The assertions must hold for every seed,
        // so they leave open which shared point Daughter or Baby gets and which reserved one Helen
        // or Ember gets.
        fixture.Module.Random = new System.Random(seed);

        // Husband is listed twice and Mother not at all. Six characters are still expected: the
        // duplicate adds nobody, and Mother comes without an entry.
        fixture.Start(CharactersFixture.Level("Husband", "Daughter", "Baby", "Helen", "Ember", "Husband"));

        Assert.Equal(new[] { true }, fixture.Reports);
        Assert.Equal(1f, X("Mother"));
        Assert.Equal(5f, X("Husband"));
        // The shared points go, each once, to the first two without a point of their own.
        Assert.Equal(new[] { -6f, -3f }, new[] { X("Daughter"), X("Baby") }.Order());
        // Nothing shared is left: the others stand on reserved points.
        Assert.Contains(X("Helen"), new[] { 1f, 5f });
        Assert.Contains(X("Ember"), new[] { 1f, 5f });
        Assert.Equal(6, fixture.Registry.All().Count);
        // A spawned object carries the plain character name, with no suffix for being a copy.
        Assert.All(fixture.Registry.All(), c => Assert.Equal(c.Name, c.SceneObject.Name));
    }

    [Fact]
    public void OnlyEnabledTemplatesOfEnabledEntriesAreSpawned()
    {
        fixture.Template("Mother");
        fixture.Template("Husband");
        fixture.Template("Daughter", enabled: false);
        fixture.Template("Baby");
        fixture.Template("Helen");
        // One point for two expected characters: running short of points must not keep either from
        // spawning.
        fixture.SpawnPoint(0);

        // Each name but Baby fails for its own reason: Husband's entry is disabled, Daughter's
        // template is disabled and Ghost has no template. Helen has a template but no entry.
        fixture.Start(CharactersFixture.Level("-Husband", "Daughter", "Baby", "Ghost"));

        Assert.Equal(new[] { "Baby", "Mother" }, fixture.Registry.All().Select(c => c.Name).Order());
        // Searches the scene as well as the registry, so a character that was created but never
        // registered would be caught too.
        Assert.DoesNotContain(fixture.Nav.Scene.FindAll<Character>(), c => c.Name is "Husband" or "Daughter" or "Helen");
    }

    [Fact]
    public void WithoutSpawnPointsTheModuleKeepsLookingAndSpawnsOnceOneAppears()
    {
        fixture.Template("Mother");
        fixture.Implement();
        // The fixture's Start cannot be used here, since it fails when no report arrives within
        // 120 steps.
        fixture.ReportLevel(CharactersFixture.Level());
        fixture.Nav.Host.Step(60);
        Assert.Empty(fixture.Reports);

        fixture.SpawnPoint(4);

        Assert.True(fixture.Nav.Host.StepUntil(() => fixture.Reports.Count > 0, 60));
        Assert.Equal(4f, X("Mother"));
    }

    [Theory]
    [InlineData(0f, 2.4f)]
    [InlineData(3.5f, 3.5f)]
    public void TheMotherWalksSlowlyUntilPlayStartsThenRunsAtHerOwnSpeedAtLeast(float boostedTo, float expected)
    {
        // The template's agent moves at 2.4. In the first row, 0 means no boost, so GameStarted
        // brings her from 1.5 back to 2.4; in the second she is already at 3.5, which is above 2.4
        // and is kept.
        fixture.Template("Mother");
        fixture.SpawnPoint(0, "Mother");
        var place = fixture.Nav.Scene.CreateObject("Near");
        place.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        place.AddComponent<PointOfInterest>().marks.Add("IdlePoint");
        fixture.Start(CharactersFixture.Level());
        var mother = fixture.Spawned("Mother");
        var walk = mother.GetComponent<RandomWalk>()!;

        Assert.Equal(1.5f, mother.agent!.speed);
        // Her own speed is stored when the slow walk replaces it, and is what GameStarted later
        // restores.
        Assert.Equal(2.4f, fixture.Module.StoredMotherSpeed);
        Assert.Equal("walk", mother.walkAnimation);
        Assert.True(walk.Enabled);

        // StartingGame switches wandering off at once and sends her to the place at x = 3, which
        // is 2 seconds of walking at 1.5 units a second.
        fixture.Bus.Signal(GameActions.StartingGame);
        Assert.False(walk.Enabled);
        Assert.True(fixture.Nav.Host.StepUntil(() => MathF.Abs(mother.Transform.Position.X - 3) < 0.01f, 120), "the mother did not go to the nearest free place");
        Assert.Equal(1.5f, mother.agent.speed);

        // The boost has to come before GameStarted, the moment at which the higher of the two
        // speeds wins.
        if (boostedTo > 0) mother.agent.speed = boostedTo;
        fixture.Bus.Signal(GameActions.GameStarted);

        Assert.Equal("run", mother.walkAnimation);
        Assert.Equal(expected, mother.agent.speed);
        Assert.False(walk.Enabled);
        Assert.False(walk.IsWandering);
    }

    [Fact]
    public void RandomIdlesAndWanderingWaitForTheEndOfTheDialogues()
    {
        fixture.Template("Mother");
        fixture.Template("Husband");
        fixture.SpawnPoint(0);
        fixture.SpawnPoint(6);
        fixture.Start(CharactersFixture.Level("Husband"));
        var husband = fixture.Spawned("Husband");
        var walk = husband.GetComponent<RandomWalk>()!;

        Assert.All(fixture.Registry.All(), c => Assert.False(c.randomIdles));
        Assert.False(walk.IsWandering);

        fixture.Bus.Signal(GameActions.StartingGame);
        fixture.Nav.Host.Step(10);
        // StartingGame alone must not release the idles; only DialogsFinished does.
        Assert.All(fixture.Registry.All(), c => Assert.False(c.randomIdles));

        fixture.Bus.Signal(GameActions.DialogsFinished);
        Assert.All(fixture.Registry.All(), c => Assert.True(c.randomIdles));
        // Straight after the signal the walk may be either scheduled or under way, so both pass
        // here; the next line demands that it really begins.
        Assert.True(walk.IsWalkScheduled || walk.IsWandering);
        Assert.True(fixture.Nav.Host.StepUntil(() => walk.IsWandering, 90), "the husband never set off after the dialogues");
    }

    [Fact]
    public void GameStartedSetsEveryEnabledWandererGoing()
    {
        fixture.Template("Mother");
        fixture.Template("Husband");
        fixture.Template("Baby");
        fixture.SpawnPoint(0);
        fixture.SpawnPoint(6);
        fixture.SpawnPoint(9);
        fixture.Start(CharactersFixture.Level("Husband", "Baby"));
        // Switched off after spawning but before the signal, to show that GameStarted leaves a
        // disabled wanderer alone rather than enabling it again.
        fixture.Spawned("Baby").GetComponent<RandomWalk>()!.Enabled = false;

        fixture.Bus.Signal(GameActions.GameStarted);

        // Read without stepping the host, so the signal itself must have started the walk.
        Assert.True(fixture.Spawned("Husband").GetComponent<RandomWalk>()!.IsWandering);
        Assert.False(fixture.Spawned("Baby").GetComponent<RandomWalk>()!.IsWandering);
    }

    [Fact]
    public void ASoftResetSpawnsThePooledInstancesAgainAndEmptiesTheHands()
    {
        fixture.Template("Mother");
        fixture.Template("Husband");
        fixture.Template("Daughter");
        fixture.SpawnPoint(0, "Mother");
        fixture.SpawnPoint(6);
        fixture.SpawnPoint(9);
        fixture.Start(CharactersFixture.Level("Husband", "Daughter"));
        var mother = fixture.Spawned("Mother");
        var husband = fixture.Spawned("Husband");
        var daughter = fixture.Spawned("Daughter");
        // The fixture's templates have no Player part, so the hands are added to the spawned
        // Mother.
        var hands = mother.SceneObject.AddComponent<Player>();
        hands.agent = mother.agent;
        hands.leftHand = fixture.Nav.Scene.CreateObject("Diaper").AddComponent<Lumora.Game.Characters.Items.Item>();
        hands.rightHand = fixture.Nav.Scene.CreateObject("Toy").AddComponent<Lumora.Game.Characters.Items.Item>();
        fixture.Nav.Host.Step();
        try
        {
            fixture.Bus.Signal(GameActions.GameStarted);
            // Puts her at running speed and on her way to x = 15, so that the 1.5 and the 0
            // asserted after the reset can only come from the reset.
            mother.agent!.SetDestination(new System.Numerics.Vector3(15, 0, 0), null);
            fixture.Nav.Host.Step(5);

            fixture.SoftReset(CharactersFixture.Level("Daughter"));

            // One report from Start and one from the reset.
            Assert.Equal(new[] { true, true }, fixture.Reports);
            Assert.Null(hands.leftHand);
            Assert.Null(hands.rightHand);
            Assert.Equal(1.5f, mother.agent.speed);
            Assert.Same(mother, fixture.Spawned("Mother"));
            Assert.Same(daughter, fixture.Spawned("Daughter"));
            Assert.Null(fixture.Registry.Get("Husband"));
            // Husband is not in the new level: he leaves the registry, but his object stays,
            // inactive, for reuse.
            Assert.False(husband.SceneObject.ActiveSelf);
            Assert.True(daughter.SceneObject.ActiveSelf);
            Assert.Single(fixture.Nav.Scene.FindAll<Character>(), c => c.Name == "Daughter");
            Assert.Equal(0f, mother.Transform.Position.X);

            // The husband comes back from the pool when a later level has him again.
            fixture.SoftReset(CharactersFixture.Level("Husband"));
            Assert.Same(husband, fixture.Spawned("Husband"));
            Assert.True(husband.SceneObject.ActiveSelf);
            Assert.False(daughter.SceneObject.ActiveSelf);
            // After three levels each template still has exactly one copy, so the resets reused
            // instances instead of adding more.
            Assert.All(fixture.Loader.Characters, t => Assert.Single(Instantiator.Instance.CopiesOf(t.SceneObject)));
        }
        finally
        {
            // Removes the added part even when an assertion above fails, and before the fixture is
            // disposed.
            fixture.Nav.Scene.Destroy(hands);
        }
    }

    [Fact]
    public void TheSpawnedCharactersWanderPartsAreTickedByTheGameLoopUntilAReset()
    {
        fixture.Template("Mother");
        fixture.Template("Husband");
        fixture.SpawnPoint(0);
        fixture.SpawnPoint(6);
        fixture.Start(CharactersFixture.Level("Husband"));
        var walk = fixture.Spawned("Husband").GetComponent<RandomWalk>()!;
        Assert.Contains(walk, fixture.Nav.Loop!.Updatables);

        // The level names nobody, so only Mother is spawned again: Husband's part must leave the
        // loop's list while hers is in it.
        fixture.SoftReset(CharactersFixture.Level());

        Assert.DoesNotContain(walk, fixture.Nav.Loop.Updatables);
        Assert.Contains(fixture.Spawned("Mother").GetComponent<RandomWalk>()!, fixture.Nav.Loop.Updatables);
    }

    /// <summary>
    /// Spawned throws with the character's name if it is not registered, so a missing character
    /// fails clearly instead of as a null reference.
    /// </summary>
    private float X(string name) => fixture.Spawned(name).Transform.Position.X;
}
