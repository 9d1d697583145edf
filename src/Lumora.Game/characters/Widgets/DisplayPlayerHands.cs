using System.Collections;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Characters.Widgets;

/// <summary>
/// The HUD's picture of the mother's two hands: for each hand a frame (<see cref="handEmpty"/> or
/// <see cref="handFull"/>) and, while it holds an item, the item's icon. It follows the hands from
/// the moment the mother exists, and redraws when an item is washed (its icon changes).
/// </summary>
public sealed class DisplayPlayerHands : Component
{
    /// <summary>The images of the carried items.</summary>
    public Image? itemLeft, itemRight;

    /// <summary>The images of the hand frames.</summary>
    public Image? leftHand, rightHand;

    /// <summary>The frame sprites.</summary>
    public Sprite? handEmpty, handFull;

    private Player? player;
    private EventDelegate? washedEvent;
    private IDataBus? bus;

    /// <summary>Redraws both hands from the mother's.</summary>
    public void OnChanged()
    {
        Show(player?.leftHand, itemLeft, leftHand);
        Show(player?.rightHand, itemRight, rightHand);
    }

    protected override void Start()
    {
        // Every level load opens with its intro or dialogue over the whole house (or with nothing,
        // which ends at once); the hand slots would sit on the house front and the speakers.
        ShowSlots(false);
        StartRoutine(WaitForBus());
        StartRoutine(WaitForPlayer());
    }

    protected override void OnDestroy()
    {
        if (player is not null) player.OnChanged -= OnChanged;
        washedEvent?.RemoveListener(OnItemWashed);
        bus?.RemoveListener<GameActions>(GameActions.AllModulesInitialized, OnStoryStarts);
        bus?.RemoveListener<GameActions>(GameActions.DialogsFinished, OnStoryOver);
    }

    private IEnumerator WaitForBus()
    {
        while (!Assembler.instance.IsAlive()) yield return null;
        bus = Assembler.instance!.dataBus;
        bus.OnSignal<GameActions>(GameActions.AllModulesInitialized, OnStoryStarts);
        bus.OnSignal<GameActions>(GameActions.DialogsFinished, OnStoryOver);
    }

    private void OnStoryStarts(GameActions action, IDataProvider? data) => ShowSlots(false);

    private void OnStoryOver(GameActions action, IDataProvider? data) => ShowSlots(true);

    // The canvas, not the slots: a lesson hides and shows the slots themselves.
    private void ShowSlots(bool shown)
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = shown;
    }

    private IEnumerator WaitForPlayer()
    {
        while (!Player.instance.IsAlive()) yield return null;
        player = Player.instance;
        player.OnChanged += OnChanged;
        washedEvent = EventDelegate.GetEvent(Player.ItemWashedEventName).AddListener(OnItemWashed);
        OnChanged();
    }

    private void OnItemWashed(string eventName, IDataProvider? data) => OnChanged();

    private void Show(Item? item, Image? itemImage, Image? frame)
    {
        if (item is null)
        {
            if (itemImage is not null) itemImage.Enabled = false;
            if (frame is not null) frame.Sprite = handEmpty;
            return;
        }
        if (itemImage is not null)
        {
            itemImage.Sprite = item.icon;
            itemImage.Enabled = true;
        }
        if (frame is not null) frame.Sprite = handFull;
    }
}
