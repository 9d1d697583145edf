using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Content;

/// <summary>The shipped mother's hands and the HUD piece that shows them, copied into a headless scene with the content's sprites.</summary>
public class MotherHandsContentTests
{
    [Fact]
    public void The_shipped_mother_carries_in_posed_hands_that_the_hud_piece_shows()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, root!);
        content.Database.BeginSceneLoad();
        var mother = host.Scene.Instantiate(content.Database.Load<SceneObject>("House1/Characters/Mother.prefab"));
        var hud = host.Scene.Instantiate(content.Database.Load<SceneObject>("Hud/PlayerHands.prefab"));
        host.Step(2);

        var player = mother.GetComponent<Player>()!;
        Assert.Same(player, Player.instance);
        Assert.NotNull(player.agent);
        Assert.NotNull(player.quandryAnim);
        foreach (var layer in new[] { player.leftHandLayer, player.rightHandLayer, player.twoHandsLayer })
        {
            Assert.NotNull(layer);
            Assert.NotNull(layer._animation);
            Assert.Same(player.anim, layer.anim);
        }
        Assert.Equal(3, player.takeVisualizer!.hands.Count(h => h.sr is not null));
        Assert.NotNull(player.takeVisualizer.empty);
        var abilities = mother.GetComponents<Ability>().Select(a => a.GetType().Name).ToArray();
        foreach (var kind in new[] { "AbilitySatisfyNeed", "AbilityApplyItem", "AbilityCollect", "AbilityToilet", "AbilityWalkUp", "AbilityApplyMagic" })
            Assert.Contains(kind, abilities);

        var display = hud.GetComponent<DisplayPlayerHands>()!;
        Assert.NotNull(display.handEmpty);
        Assert.NotNull(display.handFull);
        Assert.Same(display.handEmpty, display.leftHand!.Sprite);
        Assert.False(display.itemLeft!.Enabled);

        var cup = host.Scene.CreateObject("Cup").AddComponent<Item>();
        cup.icon = display.handFull;
        cup.inHandIcon = display.handFull;
        Assert.True(player.TakeItem(cup, null, true, 0));
        host.Step();

        Assert.True(player.leftHandLayer!.isOn);
        Assert.Same(cup.inHandIcon, player.takeVisualizer.GetHand(TakeItemVisualizer.Hand.Left)!.Sprite);
        Assert.Same(display.handFull, display.leftHand.Sprite);
        Assert.True(display.itemLeft.Enabled);
        Assert.Same(display.handEmpty, display.rightHand!.Sprite);
    }
}
