using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>
/// On the baby: while a new need of the baby waits for the baby to be where it can be served, the
/// need dial shows the icon of that place (the high chair, the changing table, the crib, the sofa)
/// instead of the need's own; once the baby is there the need's icon comes back. A need whose
/// place the baby is already in shows its own icon at once. The place a need wants carries over
/// to the next need of a kind that names none.
/// </summary>
public class BabyNeedsController : Component
{
    /// <summary>A place icon by the baby's state.</summary>
    [Serializable]
    public sealed class PlaceIcon
    {
        public Baby.State state;
        public Sprite? icon;
    }

    // Kinds matched along the need's type chain, the most derived first, so a kind built on one of
    // these takes its rule. The wash is served in the bath, which is no state of the baby: its need
    // shows its own icon wherever the baby is.
    private static readonly (Type kind, Baby.State target, Baby.State[] fulfilled)[] rules =
    {
        (typeof(PacifierNeed), Baby.State.OnChair, new[] { Baby.State.OnChair, Baby.State.OnSofa, Baby.State.OnCrib }),
        (typeof(ToyNeed), Baby.State.OnChair, new[] { Baby.State.OnChair, Baby.State.OnSofa, Baby.State.OnCrib }),
        (typeof(FoodNeed), Baby.State.OnChair, new[] { Baby.State.OnChair, Baby.State.OnSofa, Baby.State.OnCrib }),
        // Milk is only given on the high chair, the diaper only changed on the table.
        (typeof(MilkNeed), Baby.State.OnChair, new[] { Baby.State.OnChair }),
        (typeof(DiaperNeed), Baby.State.OnTable, new[] { Baby.State.OnTable }),
        (typeof(BabySleepNeed), Baby.State.OnCrib, new[] { Baby.State.OnCrib }),
        (typeof(TVNeed), Baby.State.OnSofa, new[] { Baby.State.OnSofa }),
    };

    /// <summary>Place icons by baby state.</summary>
    public List<PlaceIcon> places = new();

    /// <summary>The icon of a state without an entry in <see cref="places"/>.</summary>
    public Sprite? defaultPlaceIcon;

    private Baby? baby;
    private Baby.State[]? fulfilled;
    private Action<Need>? newNeed;
    private Action? shouldStart, startSatisfying;

    /// <summary>Where the current need wants the baby.</summary>
    public Baby.State targetState { get; private set; } = Baby.State.OnChair;

    /// <summary>True while the place icon is shown and the baby is not yet where the need wants it.</summary>
    public bool trackStateChange { get; private set; }

    /// <summary>The baby's need until its service starts.</summary>
    public Need? currNeed { get; private set; }

    /// <summary>The need's own icon, kept while the place icon is shown.</summary>
    public Sprite? needIcon { get; private set; }

    protected override void Start()
    {
        baby = GetComponent<Baby>();
        if (baby is null) return;
        newNeed ??= OnNewNeed;
        baby.onNewNeed -= newNeed;
        baby.onNewNeed += newNeed;
    }

    protected override void OnDestroy()
    {
        if (baby.IsAlive() && newNeed is not null) baby.onNewNeed -= newNeed;
        Release();
    }

    /// <summary>A need was placed on the baby: decides its place and follows its start.</summary>
    public void OnNewNeed(Need need)
    {
        Release();
        if (!need.IsAlive()) return;
        fulfilled = null;
        var rule = Rule(need);
        if (rule is { } found)
        {
            targetState = found.target;
            fulfilled = found.fulfilled;
        }
        trackStateChange = false;
        currNeed = need;
        shouldStart ??= OnNeedShouldStart;
        startSatisfying ??= OnStartSatisfying;
        need.OnNeedShouldStart += shouldStart;
        need.OnStartSatisfying += startSatisfying;
        need.OnDestroyNeed += startSatisfying;
    }

    /// <summary>The icon of <paramref name="state"/>'s place; <see cref="defaultPlaceIcon"/> without one.</summary>
    public Sprite? StateIcon(Baby.State state)
    {
        foreach (var place in places)
            if (place is not null && place.state == state) return place.icon;
        return defaultPlaceIcon;
    }

    private void OnNeedShouldStart()
    {
        var icon = Icon();
        if (!baby.IsAlive() || currNeed is null || icon is null) return;
        // A kind with no place of its own, or a baby already where it may be served, keeps the need's icon.
        if (fulfilled is null || Array.IndexOf(fulfilled, baby.state) >= 0)
        {
            if (fulfilled is not null) targetState = baby.state;
            trackStateChange = false;
            return;
        }
        trackStateChange = true;
        needIcon = icon.Sprite;
        icon.Sprite = StateIcon(targetState);
    }

    protected override void Update()
    {
        if (currNeed is null || !trackStateChange || !baby.IsAlive() || baby.state != targetState) return;
        trackStateChange = false;
        var icon = Icon();
        if (icon is not null) icon.Sprite = needIcon;
        baby.needTimer?.Reset();
    }

    private void OnStartSatisfying()
    {
        // The need's own icon goes back for its service; a place icon must not outlive the need.
        if (trackStateChange && Icon() is { } icon) icon.Sprite = needIcon;
        trackStateChange = false;
        Release();
    }

    private void Release()
    {
        if (currNeed is { } need)
        {
            if (shouldStart is not null) need.OnNeedShouldStart -= shouldStart;
            if (startSatisfying is not null)
            {
                need.OnStartSatisfying -= startSatisfying;
                need.OnDestroyNeed -= startSatisfying;
            }
        }
        currNeed = null;
    }

    private SpriteRenderer? Icon()
    {
        var dial = baby.IsAlive() ? baby.needTimer : null;
        return dial.IsAlive() && dial.iconSprite.IsAlive() ? dial.iconSprite : null;
    }

    private static (Baby.State target, Baby.State[] fulfilled)? Rule(Need need)
    {
        for (var type = need.GetType(); type is not null && type != typeof(Need); type = type.BaseType)
            foreach (var rule in rules)
                if (rule.kind == type) return (rule.target, rule.fulfilled);
        return null;
    }
}
