using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Audio;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

/// <summary>One entry of the delivery column: a car and a countdown while the order travels, a parcel once it has arrived.</summary>
public sealed class Delivery : Component
{
    /// <summary>The car, shown while the order travels.</summary>
    public SceneObject? delivery;

    /// <summary>The parcel, shown once the order has arrived.</summary>
    public SceneObject? box;

    public Text? lblTimer;

    /// <summary>What a tap does; set by the column.</summary>
    public Action? onClick;

    /// <summary>Whether the entry shows its parcel.</summary>
    public bool Arrived => box.IsAlive() && box!.ActiveSelf;

    /// <summary>The entry's button.</summary>
    public void Clicked()
    {
        SFXPlayer.Play("regular_button_click", false, false, 1f, 0);
        onClick?.Invoke();
    }

    private long shownSeconds = -1;

    /// <summary>Shows the car with the time left (written again only when its whole seconds change), or the parcel.</summary>
    public void Show(bool arrived, float secondsLeft)
    {
        SetShown(delivery, !arrived);
        SetShown(box, arrived);
        if (!lblTimer.IsAlive()) return;
        SetShown(lblTimer!.SceneObject, !arrived);
        var seconds = arrived ? 0 : (long)secondsLeft;
        if (arrived || seconds == shownSeconds) return;
        shownSeconds = seconds;
        lblTimer.Value = JournalPanelControl.ItemTimerToClock(secondsLeft);
    }

}
