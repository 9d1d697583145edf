/*
 * Builds a hands display from bare images and checks it against a player from PlayerFixture.
 * Picking up, washing and dropping an item should each change the icon and hand sprites at once,
 * since the host is not stepped after the set-up.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Widgets;

public class DisplayPlayerHandsTests
{
    [Fact]
    public void The_display_shows_each_hand_empty_or_full_with_the_items_icon_and_follows_washing()
    {
        using var f = new PlayerFixture();
        var hud = f.Scene.CreateObject("Hands");
        Image NewImage(string name) => f.Scene.CreateObject(name, hud).AddComponent<Image>();
        var display = hud.AddComponent<DisplayPlayerHands>();
        display.itemLeft = NewImage("ItemLeft");
        display.itemRight = NewImage("ItemRight");
        display.leftHand = NewImage("LeftHand");
        display.rightHand = NewImage("RightHand");
        display.handEmpty = new Sprite("hand empty", new Texture("hud", 4, 4));
        display.handFull = new Sprite("hand full", new Texture("hud", 4, 4));
        f.Host.Step(2);

        Assert.False(display.itemLeft.Enabled);
        Assert.Same(display.handEmpty, display.leftHand.Sprite);
        Assert.Same(display.handEmpty, display.rightHand.Sprite);

        var plate = f.Item("Plate");
        // Index 1 is the right hand, so the left side must stay empty.
        f.Hold(plate, 1);
        Assert.False(display.itemLeft.Enabled);
        Assert.Same(display.handEmpty, display.leftHand.Sprite);
        Assert.True(display.itemRight.Enabled);
        Assert.Same(plate.icon, display.itemRight.Sprite);
        Assert.Same(display.handFull, display.rightHand.Sprite);

        var clean = new Sprite("clean plate", new Texture("hud", 4, 4));
        // Swapping the icon stands for the washing; the event then makes the display read the held
        // item's icon again.
        plate.icon = clean;
        EventDelegate.GetEvent("OnItemWashed").Trigger();
        Assert.Same(clean, display.itemRight.Sprite);

        // The drop must hide the icon's image as well as bring back the empty hand.
        f.Player.DropRight(false);
        Assert.False(display.itemRight.Enabled);
        Assert.Same(display.handEmpty, display.rightHand.Sprite);
    }
}
