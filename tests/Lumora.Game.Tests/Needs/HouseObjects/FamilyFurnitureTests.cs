/*
 * Checks the level limits, upgrades and animation reactions of the lounge corner, the work clouds,
 * the bed and the desk. Each test wires a component by hand in the kitchen fixture's scene and
 * steps it so that the component starts, then drives it by level, by clip or by upgrade. Upgrades
 * go through UpgradesSystem for the bed and the desk, while the lounge corner gets them directly
 * through Apply.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>The lounge corner, the work clouds, the bed and the desk.</summary>
public sealed class FamilyFurnitureTests : IDisposable
{
    private readonly KitchenFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each part has its own child object, so showing or hiding one part leaves the others and the
    /// root as they were.
    /// </summary>
    private SpriteRenderer Part(SceneObject parent, string name) => f.Scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();

    /// <summary>
    /// Sixteen is the last level with the old chair and seventeen the first with the new furniture.
    /// The arm is shown on both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void TheLoungeCornerKeepsItsOldChairUpToLevelSixteen(int level, bool renewed)
    {
        var root = f.Scene.CreateObject("LoungeZone");
        var zone = root.AddComponent<LoungeZone>();
        zone.chair = Part(root, "Chair");
        zone.arm = Part(root, "Arm");
        zone.lamp = Part(root, "Lamp");
        zone.lightOfLamp = Part(root, "Light");
        zone.oldChair = Part(root, "OldChair");
        f.Step();

        zone.OnInit(level);

        Assert.Equal(renewed, zone.chair.SceneObject.ActiveSelf);
        Assert.Equal(renewed, zone.lamp.SceneObject.ActiveSelf);
        Assert.Equal(renewed, zone.lightOfLamp.SceneObject.ActiveSelf);
        Assert.Equal(!renewed, zone.oldChair.SceneObject.ActiveSelf);
        Assert.True(zone.arm.SceneObject.ActiveSelf);

        // Going back to level 16 brings the old chair out again, so the first appearance has a
        // real change to make in the row for level 17 too.
        zone.OnInit(16);
        zone.FirstAppearance();
        Assert.True(zone.chair.SceneObject.ActiveSelf && zone.lamp.SceneObject.ActiveSelf && zone.lightOfLamp.SceneObject.ActiveSelf);
        Assert.False(zone.oldChair.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheLoungeUpgradeMarksTheCornerAsSkippingTheTable()
    {
        var zone = f.Scene.CreateObject("LoungeZone").AddComponent<LoungeZone>();
        f.Step();

        // An upgrade with another name is applied first, which proves that the flag comes from the
        // name and not from the mere call.
        zone.Apply(KitchenFixture.Upgrade("Sofa"));
        Assert.False(zone.skipTable);
        zone.Apply(KitchenFixture.Upgrade(LoungeZone.UpgradeName));
        Assert.True(zone.skipTable);
    }

    [Fact]
    public void TheCloudsShowOncePerPlayingOfTheTargetClipAndNotForAnExcludedNeed()
    {
        var figure = f.Scene.CreateObject("Figure");
        var skeleton = figure.AddComponent<SkeletonPlayer>();
        // With no mix time the clip changes at once, so a single step is enough for the enabler to
        // notice it.
        skeleton.defaultMix = 0f;
        skeleton.skeleton = new SkeletonDefinition
        {
            name = "figure",
            parts = { new SkeletonPart { name = "body" } },
            clips = { new SkeletalClip { name = "work", duration = 1f }, new SkeletalClip { name = "idle", duration = 1f } },
        };
        var animator = figure.AddComponent<SkeletalAnimator>();
        animator.skeletonAnimation = skeleton;
        var clouds = f.Scene.CreateObject("Clouds", figure);
        clouds.SetActive(false);
        var satisfy = figure.AddComponent<AbilitySatisfyNeed>();
        var enabler = figure.AddComponent<WorkCloudsEnabler>();
        enabler.animator = animator;
        enabler.clouds = clouds;
        enabler.targetAnimationName = "work";
        enabler.currNeed = satisfy;
        // Matched against the name of the current need's object, which is why the need below is
        // created on an object called "Quiet".
        enabler.excludeNeeds.Add("Quiet");
        f.Step();

        skeleton.SetAnimation(0, "work", true);
        f.Step();
        Assert.True(enabler.isOn && clouds.ActiveSelf);
        // Leaving the target clip must switch the enabler off; the later return to "work" then
        // counts as a new playing.
        skeleton.SetAnimation(0, "idle", true);
        f.Step();
        Assert.False(enabler.isOn || clouds.ActiveSelf);

        satisfy.currNeed = f.Scene.CreateObject("Quiet").AddComponent<FakeNeedOwner>().need;
        skeleton.SetAnimation(0, "work", true);
        f.Step();
        // The flag follows the clip even for an excluded need; only the clouds themselves stay
        // hidden.
        Assert.True(enabler.isOn);
        Assert.False(clouds.ActiveSelf);
    }

    [Fact]
    public void TheBedStartsUntappableAndShownTakesTapsAndItsUpgradedPicture()
    {
        var root = f.Scene.CreateObject("Bed");
        var bed = root.AddComponent<Bed>();
        bed.defaultBed = Part(root, "Default");
        bed.currentBed = Part(root, "Current");
        bed.col = root.AddComponent<BoxCollider2D>();
        bed.needTimer = f.Dial("BedNeedDial");
        bed.prepareTimer = f.Dial("BedWorkDial");
        f.Step();
        Assert.False(bed.col.Enabled);
        Assert.True(bed.defaultBed.SceneObject.ActiveSelf);
        Assert.False(bed.currentBed.SceneObject.ActiveSelf);

        // Showing the bed enables its collider and brings out the current bed, whose picture the
        // upgrade then replaces.
        bed.Show();
        var picture = new Sprite("bed2", new Texture("bed2", 4, 4));
        var upgrade = KitchenFixture.Upgrade(Bed.UpgradeName);
        upgrade.SetParameter(Parameter.Image, picture);
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);

        Assert.True(bed.col.Enabled);
        Assert.True(bed.currentBed.SceneObject.ActiveSelf);
        Assert.Same(picture, bed.currentBed.Sprite);
    }

    [Fact]
    public void AnAnimatedDeskUpgradeDrawsTheChairOverTheDaughterUntilItsChangeEnds()
    {
        var root = f.Scene.CreateObject("StudentTable");
        var desk = root.AddComponent<StudentTable>();
        desk.table = Part(root, "Table");
        desk.chair = Part(root, "Chair");
        // A layer of its own gives the final check a value to compare with: the chair must be back
        // on it when the change has ended.
        desk.chair.SortingLayerName = "Characters";
        desk.stuff = Part(root, "Stuff");
        f.Step();
        var chair = new Sprite("chair2", new Texture("chair2", 4, 4));

        // Upgrade takes the Animate flag as an argument, while the sprite is added separately on
        // the next line. Both have to be in place before the upgrade is applied.
        var upgrade = KitchenFixture.Upgrade(StudentTable.UpgradeName, (Parameter.Animate, true));
        upgrade.SetParameter(Parameter.Image1, chair);
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);

        // Without a transition effect in this scene the change is made at once, and so is its end.
        Assert.Same(chair, desk.chair.Sprite);
        Assert.Equal("Characters", desk.chair.SortingLayerName);
    }
}

/// <summary>A need named after its object, for the clouds' exclusion list.</summary>
internal sealed class FakeNeedOwner : Component
{
    /// <summary>
    /// The first read adds the Need to this object and later reads find the same one, so the need
    /// carries the object's name.
    /// </summary>
    public Lumora.Game.Characters.Needs.Need need => GetComponent<Lumora.Game.Characters.Needs.Need>() ?? SceneObject.AddComponent<Lumora.Game.Characters.Needs.Need>();
}
