using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Characters;

/// <summary>
/// What the needs placed on a character's object read from it (the character implements it; tests
/// give a smaller owner): its countdown dials, whether it takes an item at all, and a way to end
/// what its animator is playing.
/// </summary>
public interface INeedOwner
{
    /// <summary>The dial that shows a need's countdown; none on a character that takes no needs.</summary>
    TimerUI? needTimer { get; }

    /// <summary>A second dial some needs use for a work process; optional.</summary>
    TimerUI? prepareTimer { get; }

    /// <summary>Whether the character accepts <paramref name="item"/> at all, before the need is asked.</summary>
    bool CanApplyItem(Item item);

    /// <summary>Ends whatever the character's animator is playing, so that it is free again.</summary>
    void EndAnimation();
}
