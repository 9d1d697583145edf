/*
 * Checks how a process timer changes its back and center sprites when an "InstantWork" upgrade is
 * in force. Upgrades arrive through the shared upgrades registry, and the Resetted signal on the
 * fixture's bus makes the timer restore its starting sprites and then show the upgrades still in
 * force. The constructor builds a timer with two child renderers and steps one frame so that it
 * has started before a test acts. The registry outlives a test, so it is cleared both before and
 * after.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Tests.Core.Loop;

namespace Lumora.Game.Tests.Core.Processes;

public class ProcessTimerTests : IDisposable
{
    /// <summary>
    /// Static because the sprites only need some texture to belong to; the tests compare sprites by
    /// instance or name, not by pixels.
    /// </summary>
    private static readonly Texture Sheet = new("sheet", 4, 4);
    private readonly Sprite back = new("back", Sheet);
    private readonly Sprite center = new("center", Sheet);
    private readonly Sprite fastBack = new("fastBack", Sheet);
    private readonly Sprite fastCenter = new("fastCenter", Sheet);
    private readonly LoopFixture f = new();
    private readonly FakeRenderer backRenderer;
    private readonly FakeRenderer centerRenderer;
    private readonly ProcessTimer timer;

    public ProcessTimerTests()
    {
        UpgradesSystem.Instance.Clear();
        var o = f.Host.Scene.CreateObject("OvenTimer");
        backRenderer = f.Host.Scene.CreateObject("Back", o).AddComponent<FakeRenderer>();
        backRenderer.Sprite = back;
        centerRenderer = f.Host.Scene.CreateObject("Center", o).AddComponent<FakeRenderer>();
        centerRenderer.Sprite = center;
        timer = o.AddComponent<ProcessTimer>();
        timer.backSprite = backRenderer;
        timer.centerSprite = centerRenderer;
        // Both renderers and their sprites must be set before this step, because the timer starts
        // during it and the sprites it finds then are the ones a reset brings back.
        f.Host.Step();
    }

    public void Dispose()
    {
        // Cleared before the fixture goes, so no upgrade of this test is in force when the next
        // timer starts.
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    /// <summary>Stands in for a sprite-drawing component.</summary>
    private sealed class FakeRenderer : Component
    {
        public Sprite? Sprite { get; set; }
    }

    /// <summary>
    /// Only images that are given become parameters, so a null stands for an upgrade that lacks
    /// that parameter, not one that holds an empty value. The id serves as both object name and
    /// target.
    /// </summary>
    private static Upgrade InstantWork(Sprite? image1, Sprite? image2, string id = "InstantWork")
    {
        var upgrade = new SceneObject(id).AddComponent<Upgrade>();
        upgrade.target = id;
        if (image1 is not null) upgrade.SetParameter(Parameter.Image1, image1);
        if (image2 is not null) upgrade.SetParameter(Parameter.Image2, image2);
        return upgrade;
    }

    [Theory]
    [InlineData(true, true, "fastBack", "fastCenter")]
    [InlineData(false, true, "back", "fastCenter")]
    [InlineData(true, false, "fastBack", "center")]
    public void InstantWorkSwapsTheSpritesItCarries(bool withImage1, bool withImage2, string expectedBack, string expectedCenter)
    {
        // Each image works alone: with only Image2, the back sprite keeps "back" while the center
        // becomes "fastCenter".
        UpgradesSystem.Instance.ApplyUpgrade(InstantWork(withImage1 ? fastBack : null, withImage2 ? fastCenter : null));
        Assert.Equal(expectedBack, backRenderer.Sprite!.Name);
        Assert.Equal(expectedCenter, centerRenderer.Sprite!.Name);
    }

    [Fact]
    public void OtherModifiersAreIgnored()
    {
        // The upgrade carries both images, so its id "Oven" is the only difference from one that
        // would swap the sprites.
        UpgradesSystem.Instance.ApplyUpgrade(InstantWork(fastBack, fastCenter, id: "Oven"));
        Assert.Same(back, backRenderer.Sprite);
        Assert.Same(center, centerRenderer.Sprite);
    }

    [Fact]
    public void AModifierInForceBeforeTheTimerStartsIsShownAtOnce()
    {
        UpgradesSystem.Instance.ApplyUpgrade(InstantWork(fastBack, null));
        var o = f.Host.Scene.CreateObject("SinkTimer");
        var r = o.AddComponent<FakeRenderer>();
        r.Sprite = back;
        // The center renderer is left unset, so this also shows that a timer with just one
        // renderer starts and takes its image.
        o.AddComponent<ProcessTimer>().backSprite = r;
        f.Host.Step();
        Assert.Same(fastBack, r.Sprite);
    }

    [Fact]
    public void AfterResettedTheStartingSpritesComeBackAndTheModifiersInForceAgain()
    {
        var upgrade = InstantWork(fastBack, fastCenter);
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);
        // Something else painted over the timer meanwhile.
        backRenderer.Sprite = null;

        // The sprite was set to null, so getting fastBack again needs the upgrade to be applied
        // anew after the starting sprites return.
        f.Bus.Signal(GameActions.Resetted);
        Assert.Same(fastBack, backRenderer.Sprite);
        Assert.Same(fastCenter, centerRenderer.Sprite);

        // The second reset comes with no upgrade in force, so what shows is the starting pair.
        // That would fail if the timer had taken the fast sprites as its starting ones.
        UpgradesSystem.Instance.RemoveUpgrade(upgrade);
        f.Bus.Signal(GameActions.Resetted);
        Assert.Same(back, backRenderer.Sprite);
        Assert.Same(center, centerRenderer.Sprite);
    }

    [Fact]
    public void ADestroyedTimerNoLongerHearsResettedNorTheRegistry()
    {
        // Destroying the timer's object has to end both subscriptions: the registry entry, checked
        // directly, and the bus signal, checked by its lack of effect.
        f.Host.Scene.DestroyImmediate(timer.SceneObject);
        Assert.DoesNotContain(timer, UpgradesSystem.Instance.Upgradables);
        // Capturing begins before the signal and the upgrade, so an error logged by a handler of
        // the dead timer would fail the test even with the sprite unchanged.
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        f.Bus.Signal(GameActions.Resetted);
        UpgradesSystem.Instance.ApplyUpgrade(InstantWork(fastBack, fastCenter));
        Assert.Same(back, backRenderer.Sprite);
        Assert.Empty(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error));
    }
}
