using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The breakable part of an appliance (the sink, the pacifier dispenser, the lemonade maker, the
/// TV set), beside the appliance's own item. The husband's repair need breaks it and repairs it;
/// while broken it shows so and plays its fault loop, which stops when it is repaired or goes
/// away. Breaking a broken one changes nothing. An appliance the mother is about to use (the
/// target of a queued command) cannot break.
/// </summary>
public abstract class Brokable : Component
{
    private MyAudioSource? sfx;

    /// <summary>True between <see cref="Broke"/> and <see cref="Repair"/>.</summary>
    public bool isBroken { get; private set; }

    /// <summary>The appliance's item on the same object.</summary>
    public Item? clickable { get; private set; }

    /// <summary>The fault loop and the one-shot the kind plays when it breaks.</summary>
    protected abstract string LoopClip { get; }

    protected abstract string TriggerClip { get; }

    /// <summary>True unless the mother's queue targets the appliance.</summary>
    public virtual bool canBeBroke
    {
        get => !(CommandBuffer.Instance is { } queue && clickable.IsAlive() && queue.IsObjectInQueue(clickable.SceneObject));
        set { }
    }

    public virtual void OnStart() => clickable = GetComponent<Item>();

    /// <summary>Breaks the appliance: its broken look, the fault sounds, then its authored reaction. Nothing when broken already.</summary>
    public void Broke()
    {
        if (isBroken) return;
        ShowBroken();
        sfx?.Stop();
        sfx = SFXPlayer.Play(LoopClip, true, true, 1f, 0);
        SFXPlayer.Play(TriggerClip, false, true, 1f, 0);
        isBroken = true;
        OnBroke();
    }

    /// <summary>Called when the husband starts working on it.</summary>
    public virtual void StartRepair(Character? ch) { }

    /// <summary>Repairs the appliance, broken or not: its intact look, the loop stopped, then its authored reaction.</summary>
    public void Repair()
    {
        ShowRepaired();
        StopLoop();
        isBroken = false;
        OnRepaired();
    }

    protected abstract void ShowBroken();

    protected abstract void ShowRepaired();

    protected virtual void OnBroke() { }

    protected virtual void OnRepaired() { }

    protected override void Start() => OnStart();

    // A loop left playing would ring on after its appliance is gone.
    protected override void OnDestroy() => StopLoop();

    private void StopLoop()
    {
        if (sfx.IsAlive()) sfx.Stop();
        sfx = null;
    }
}
