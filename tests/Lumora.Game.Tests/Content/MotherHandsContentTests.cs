/*
 * Instantiates the shipped mother in a headless scene and follows an item into her hands. The
 * first test checks the prefab's wiring, then has her take a cup and reads the result from the
 * hand layer, the visualizer and the HUD. The second bypasses the player's pickup and gives
 * sprites straight to the visualizer to check their position and draw order. Player.instance and
 * the sorting layers are static state that these tests touch.
 */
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
            // The layers must drive the same animation component as the player, not one of their
            // own.
            Assert.Same(player.anim, layer.anim);
        }
        // One renderer for each of the three hand slots: left, right and both together.
        Assert.Equal(3, player.takeVisualizer!.hands.Count(h => h.sr is not null));
        Assert.NotNull(player.takeVisualizer.empty);
        // Abilities are compared by exact class name, so a subclass would not satisfy an entry.
        var abilities = mother.GetComponents<Ability>().Select(a => a.GetType().Name).ToArray();
        foreach (var kind in new[] { "AbilitySatisfyNeed", "AbilityApplyItem", "AbilityCollect", "AbilityToilet", "AbilityWalkUp" })
            Assert.Contains(kind, abilities);
        // The magic comes with a lollipop in her hand, not with her.
        Assert.DoesNotContain("AbilityApplyMagic", abilities);

        var display = hud.GetComponent<DisplayPlayerHands>()!;
        Assert.NotNull(display.handEmpty);
        Assert.NotNull(display.handFull);
        // Fixes the empty starting state, so the full sprite and the enabled item seen after the
        // pickup are known to come from it.
        Assert.Same(display.handEmpty, display.leftHand!.Sprite);
        Assert.False(display.itemLeft!.Enabled);

        var cup = host.Scene.CreateObject("Cup").AddComponent<Item>();
        // The cup borrows a HUD sprite as its icon, because the checks below only need a sprite
        // they can recognise.
        cup.icon = display.handFull;
        cup.inHandIcon = display.handFull;
        Assert.True(player.TakeItem(cup, null, true, 0));
        host.Step();

        Assert.True(player.leftHandLayer!.isOn);
        Assert.Same(cup.inHandIcon, player.takeVisualizer.GetHand(TakeItemVisualizer.Hand.Left)!.Sprite);
        Assert.Same(display.handFull, display.leftHand.Sprite);
        Assert.True(display.itemLeft.Enabled);
        // The right hand still shows empty, so the pickup changed the left side alone.
        Assert.Same(display.handEmpty, display.rightHand!.Sprite);
    }

    /// <summary>
    /// Each case pairs a sprite with a hand number, which is cast to the visualizer's Hand enum.
    /// </summary>
    [Theory]
    [InlineData("House1/Toolbox", 0)]
    [InlineData("Figure/BabyInHand", 0)]
    [InlineData("House1/Toolbox", 1)]
    [InlineData("Figure/BabyInHand", 2)]
    public void An_item_drawn_in_a_hand_sits_at_the_hand_whatever_its_pivot(string sprite, int hand)
    {
        var root = ContentRoot.FindInRepository()!;
        using var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, root);
        content.Database.BeginSceneLoad();
        var mother = host.Scene.Instantiate(content.Database.Load<SceneObject>("House1/Characters/Mother.prefab"));
        // Moves her off the origin, so a sprite placed without regard to her position fails. The 3
        // and 1 return in the expected values: a basePos of (0.5, 0.8) would put the sprite's
        // centre at X 3.5 and its bounds' Y at 1.8.
        mother.Transform.Position = new System.Numerics.Vector3(3, 1, 0);
        host.Step(2);
        var visualizer = mother.GetComponent<Player>()!.takeVisualizer!;
        var slot = (TakeItemVisualizer.Hand)hand;
        var drawn = content.Sprites.Get(sprite)!;

        visualizer.TakeItem(drawn, slot);

        var renderer = visualizer.GetHand(slot)!;
        var authored = visualizer.hands.First(h => h.hand == slot).basePos;
        Assert.True(renderer.TryGetWorldBounds(out var bounds));
        // Lifted by its pivot's height, the sprite stands on the hand, whatever its pivot.
        Assert.Equal(1 + authored.Y, bounds.Y, 2);
        Assert.Equal(3 + authored.X, bounds.Center.X, 2);

        // And it is drawn over her figure, also once a level has put her on the characters' layer.
        Lumora.Game.Presentation.Sorting.GameSortingLayers.Configure();
        mother.GetComponent<Character>()!.Reset();
        host.Step();
        var queue = Lumora.Engine.Rendering.RenderQueue.For(host.Scene);
        queue.Collect(null);
        // Copies the visible renderers in queue order, where a later index means drawn on top.
        var order = Enumerable.Range(0, queue.VisibleCount).Select(queue.VisibleAt).ToList();
        var figure = mother.GetComponent<Lumora.Engine.Animation.Skeletal.SkeletonPlayer>()!;
        // Restores the static layers before the assertion, because a failing assertion throws and
        // would leave the game's layers configured for other tests.
        Lumora.Engine.Rendering.SortingLayers.Reset();
        Assert.True(order.IndexOf(figure) < order.IndexOf(renderer), $"the item is drawn under her figure (layer {renderer.SortingLayerName} against {figure.SortingLayerName})");
    }
}
