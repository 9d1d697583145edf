/*
 * Covers the daughter's wish for an apple, from the storage through washing to eating. Tree and
 * Pick supply dirty apples, Wash clears the dirt, and Need builds an AppleNeed on a seated
 * character and adds it to the loop so that stepping drives it. A need sits for 1.5 s after
 * ShouldStart and only then takes food while its countdown runs; OnFinalized reports whether it
 * was served. The reward may come from an upgrade in the static UpgradesSystem, which is cleared
 * around each test.
 */
using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class AppleNeedTests : IDisposable
{
    private readonly CharacterFixture f = new();

    /// <summary>
    /// An upgrade left from another test would change the reward that
    /// AnAppleWithoutValuesPaysTheNeedsOwnReward expects.
    /// </summary>
    public AppleNeedTests() => UpgradesSystem.Instance.Clear();

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    private Scene Scene => f.Nav.Scene;

    // The garden's storage with one dirty apple lying in it, as in the house.
    private Apples Tree()
    {
        var root = Scene.CreateObject("Apples");
        root.Transform.Position = new Vector3(8, 0, 0);
        var apples = root.AddComponent<Apples>();
        var apple = Scene.CreateObject("Apple", root);
        // The apple in the storage is also its prefab, so the object must be complete, dirt marker
        // included, before it is assigned below.
        apple.AddComponent<Apple>().foodType = "Apple";
        apple.AddComponent<DirtyComponent>()._isDirty = true;
        apple.AddComponent<InterfaceCollect>();
        apples.prefab = apple.GetComponent<Apple>();
        f.Step();
        return apples;
    }

    // Picking is the start of a take of the apple lying in the storage.
    private static Apple Pick(Apples apples)
    {
        // The template is read before the take begins, because afterwards the storage offers
        // another apple in its place.
        var picked = apples.Template!;
        picked.onBeforeTake.Invoke();
        return picked;
    }

    // The sink's own wash ends by cleaning the dirt marker; the tests clean it the same way.
    private static Apple Wash(Apple apple)
    {
        apple.GetComponent<DirtyComponent>()!.SetDirty(false);
        return apple;
    }

    /// <summary>
    /// Init turns the template into a need on the daughter and returns it. The settings and
    /// animations go on the template beforehand, and the need must be added to the loop by hand or
    /// its time would stand still.
    /// </summary>
    private (Character daughter, AppleNeed need) Need(float duration = 20f)
    {
        var daughter = f.Character("Daughter", 0f);
        var template = f.Template<AppleNeed>("AppleNeed");
        template.settings.character = "Daughter";
        template.settings.duration = duration;
        template.sitAnim = f.Sequence(daughter, "idle");
        template.eatAnim = f.Sequence(daughter, "idle");
        var need = (AppleNeed)template.Init(daughter.SceneObject);
        f.Nav.Loop!.AddUpdatable(need);
        return (daughter, need);
    }

    /// <summary>
    /// Builds an upgrade aimed at the apples; it has no effect until a test applies it.
    /// </summary>
    private static Upgrade ApplesUpgrade(params (Parameter key, float value)[] values)
    {
        var upgrade = new SceneObject("ApplesUpgrade").AddComponent<Upgrade>();
        upgrade.target = Apples.UpgradeName;
        foreach (var (key, value) in values) upgrade.SetParameter(key, value);
        return upgrade;
    }

    [Fact]
    public void TheTreeNeverRunsOutAndEveryApplePickedFromItIsDirtyAndANewOne()
    {
        var apples = Tree();
        var picked = new HashSet<Apple>();

        for (var i = 0; i < 12; i++)
        {
            var apple = Pick(apples);
            Assert.True(DirtyComponent.IsDirty(apple));
            // Add returns false for an apple already in the set, so this fails if the storage
            // hands out the same one twice.
            Assert.True(picked.Add(apple));
            f.Step();
        }

        // The next apple lies ready, dirty too, under the storage's name.
        Assert.NotNull(apples.Template);
        // The apple now lying in the storage is none of the twelve that were taken.
        Assert.DoesNotContain(apples.Template!, picked);
        Assert.True(DirtyComponent.IsDirty(apples.Template));
        Assert.Equal("Apple", apples.Template!.SceneObject.Name);
    }

    [Fact]
    public void APickedAppleIsRefusedUntilWashedAndThenEatenForItsOwnReward()
    {
        var apples = Tree();
        // 14 differs from the need's own reward of 10, so the happiness below shows which of the
        // two was paid.
        UpgradesSystem.Instance.ApplyUpgrade(ApplesUpgrade((Parameter.Happiness, 14f)));
        var (_, need) = Need();
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();
        // 1.6 s is just past the 1.5 s of sitting down, so the countdown has begun and a refusal
        // can only be due to the dirt.
        f.StepSeconds(1.6f);
        Assert.True(need.started);
        f.Step();
        var apple = Pick(apples);

        Assert.False(need.CanApplyItem(apple, new Vector3(8, 0, 0)));
        // Apply refuses by itself too, so a caller that skips CanApplyItem cannot serve a dirty
        // apple.
        Assert.False(need.Apply(apple, null));

        Wash(apple);
        // From across the room: there is no reach test.
        Assert.True(need.CanApplyItem(apple, new Vector3(8, 0, 0)));
        Assert.True(need.Apply(apple, null));
        Assert.Equal(14, need.Happiness);
        Assert.False(need.lollipop);

        // 3 s of eating, then 1.5 s to get up.
        f.StepSeconds(4.3f);
        // 4.3 s falls short of the 4.5 s needed, and the outcome must follow within 30 frames.
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 30));
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void AnAppleWithoutValuesPaysTheNeedsOwnReward()
    {
        var (_, need) = Need();
        need.ShouldStart();
        f.StepSeconds(1.7f);
        // This apple has no dirt marker at all, which counts as clean, and no upgrade gives it a
        // value.
        var apple = Scene.CreateObject("Bare").AddComponent<Apple>();

        Assert.True(need.Apply(apple, null));

        Assert.Equal(10, need.Happiness);
    }

    [Fact]
    public void ALollipopIsWelcomeWhileSeatingButOnlyTakenOnceTheCountdownRuns()
    {
        var (_, need) = Need();
        need.ShouldStart();
        // After two frames she is still sitting down and the countdown has not begun.
        f.Step(2);
        var lollipop = Scene.CreateObject("Lollipop").AddComponent<Lollipop>();

        Assert.False(need.started);
        // The two answers differ on purpose: CanApplyItem already welcomes the lollipop, so the
        // mother may bring it early, while Apply waits for the countdown.
        Assert.True(need.CanApplyItem(lollipop, Vector3.Zero));
        Assert.False(need.Apply(lollipop, null));

        // Together with the two frames above this passes the 1.5 s of sitting.
        f.StepSeconds(1.5f);
        Assert.True(need.Apply(lollipop, null));
        Assert.True(need.lollipop);
        Assert.True(need.satisfied);
    }

    [Fact]
    public void OtherFoodIsNeverTaken()
    {
        var (_, need) = Need();
        need.ShouldStart();
        f.StepSeconds(1.7f);
        var bacon = Scene.CreateObject("Bacon").AddComponent<Food>();
        // Even with the food type of an apple it is refused, since the need goes by the Apple
        // component and not by the name.
        bacon.foodType = "Apple";

        Assert.False(need.CanApplyItem(bacon, Vector3.Zero));
        Assert.False(need.Apply(bacon, null));
    }

    [Fact]
    public void ATimedOutNeedGetsUpAndEndsUnserved()
    {
        var (_, need) = Need(duration: 5f);
        var outcomes = new List<bool>();
        need.OnFinalized += outcomes.Add;
        need.ShouldStart();

        // Sit 1.5 s, the countdown 5 s, getting up 1.5 s.
        f.StepSeconds(7.8f);
        Assert.Empty(outcomes);
        Assert.True(f.StepUntil(() => outcomes.Count > 0, 30));
        Assert.Equal(new[] { false }, outcomes);
    }

    [Theory]
    [InlineData("-1", -1f)]
    [InlineData("1", 1f)]
    [InlineData(null, 1f)]
    public void ThePlacesDirectionMirrorsTheSeatedCharacter(string? direction, float scaleX)
    {
        var (daughter, need) = Need();
        var place = Scene.CreateObject("Place").AddComponent<Parameters>();
        // With no direction set the place has no say in it, and the result must equal that of "1".
        if (direction is not null) place.SetParameter(Parameter.Direction, direction);

        // The place comes before ShouldStart, so its direction is known when she sits down.
        need.ApplyTargetPointParameters(place);
        need.ShouldStart();
        f.Step(3);

        Assert.Equal(new Vector3(scaleX, 1, 1), daughter.animator!.Transform.LocalScale);
    }

    [Theory]
    [InlineData("-1", -0.7f)]
    [InlineData(null, 0.7f)]
    public void ASmallerCharacterKeepsHerSizeAtThePlaceThatMirrorsHer(string? direction, float scaleX)
    {
        var (daughter, need) = Need();
        // She starts out mirrored, so the null row shows that the old sign is dropped: -0.7
        // becomes 0.7, while "-1" gives -0.7. The size of 0.7 stays in both.
        daughter.animator!.Transform.LocalScale = new Vector3(-0.7f, 0.7f, 1f);
        var place = Scene.CreateObject("Place").AddComponent<Parameters>();
        if (direction is not null) place.SetParameter(Parameter.Direction, direction);

        need.ApplyTargetPointParameters(place);
        need.ShouldStart();
        f.Step(3);

        Assert.Equal(new Vector3(scaleX, 0.7f, 1f), daughter.animator.Transform.LocalScale);
    }

    [Fact]
    public void TheApplesUpgradeShowsItsAppleOnTheNeedsDial()
    {
        var (_, need) = Need();
        var red = new Lumora.Engine.Rendering.Sprite("red", new Lumora.Engine.Rendering.Texture("t", 2, 2));
        var upgrade = new SceneObject("ApplesUpgrade").AddComponent<Upgrade>();
        upgrade.target = Apples.UpgradeName;
        upgrade.SetParameter(Parameter.Icon, red);

        // The upgrade goes to the need itself here, not through the UpgradesSystem, and its icon
        // replaces the one in the settings.
        need.Apply(upgrade);

        Assert.Same(red, need.settings.icon);
    }

    [Theory]
    [InlineData("shake", "shake")]
    [InlineData("", "sway")]
    public void TheTreePlaysTheAnimationItIsToldAndKeepsItsOwnForAnEmptyName(string told, string playing)
    {
        var tree = Scene.CreateObject("AppleTree");
        var player = tree.AddComponent<SkeletonPlayer>();
        player.skeleton = new SkeletonDefinition
        {
            name = "tree",
            parts = { new SkeletonPart { name = "crown" } },
            clips = { Clip("sway"), Clip("shake") },
        };
        // The tree has to start in the step below before it can hear the event.
        tree.AddComponent<AppleTree>().animator = player;
        f.Step();
        // Sway is already playing, so the row with the empty name can show that it is left alone.
        player.SetAnimation(0, "sway", true);

        EventDelegate.GetEvent(AppleTree.EventName).Trigger(new DataBox(AppleTree.AnimationKey, told));
        f.Step();

        // Track 0 is where sway was started, so a told clip has to replace it there.
        Assert.Equal(playing, player.AnimationState!.GetCurrent(0)!.Clip!.name);
    }

    private static SkeletalClip Clip(string name) => new() { name = name, duration = 1f };
}
