using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Needs;

/// <summary>
/// The baby wants its pacifier: a clean pacifier from the dispenser (a dirty one is washed at the
/// sink first), given while the baby sits on the high chair, is sucked and the need finalized when
/// the sucking ends. While it runs, the mother is pointed to the next step each time she arrives
/// somewhere.
/// </summary>
public class PacifierNeed : BabyItemNeed
{
    private Item? sink;
    private Pacifiers? pacifiers;
    private BabyChair? chair;
    private MotherArrivals? arrivals;
    private Baby? baby;

    protected override string IconUpgradeName => Pacifiers.UpgradeName;

    protected override bool Serves(Item item) => item is Pacifier && !DirtyComponent.IsDirty(item);

    protected override void OnShouldStart()
    {
        Lumora.Engine.Diagnostics.Log.Info("Should start pacifier need");
        base.OnShouldStart();
    }

    public override void StartHints()
    {
        sink = ItemsManager.Instance.Get("Sink");
        pacifiers = Scene?.FindFirst<Pacifiers>();
        chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        baby = GetComponent<Baby>();
        arrivals ??= new MotherArrivals(OnTargetReached);
        arrivals.Listen();
    }

    public override void StopHints()
    {
        arrivals?.Stop();
    }

    /// <summary>Where the mother's walk ended: points her to the sink, the dispenser, the chair or her hands.</summary>
    public void OnTargetReached(SceneObject? target)
    {
        var player = arrivals?.Mother;
        if (!target.IsAlive() || !player.IsAlive()) return;
        var held = player.GetItemsInHands<Pacifier>();
        var anyDirty = held.Exists(p => DirtyComponent.IsDirty(p));
        if (baby.IsAlive() && ReferenceEquals(target, baby.SceneObject) && !lollipop) BabyCheck(player, held, anyDirty);
        else if (sink.IsAlive() && ReferenceEquals(target, sink.SceneObject))
        {
            if (!anyDirty) HintAt(pacifiers);
        }
        else if (pacifiers.IsAlive() && ReferenceEquals(target, pacifiers.SceneObject) && player.IsHandsFull && held.Count == 0)
            HintsManager.Instance.HintOnMothersHands();
    }

    private void BabyCheck(Player player, List<Pacifier> held, bool anyDirty)
    {
        if (player.IsHandsContainsItemOfType<Lollipop>()) return;
        if (held.Count > 0 && !held.Exists(p => !DirtyComponent.IsDirty(p))) HintAt(sink);
        switch (baby!.state)
        {
            case Baby.State.OnChair when held.Count > 0:
                if (!player.IsHandsFull && anyDirty)
                {
                    HintAt(pacifiers);
                    HintAt(chair);
                }
                break;
            case Baby.State.OnChair when player.IsHandsFull:
                HintAt(pacifiers);
                break;
            case Baby.State.OnChair:
                HintAt(chair);
                break;
            case Baby.State.OnTable or Baby.State.Walking when player.IsHandsFull:
                HintAt(chair);
                HintsManager.Instance.HintOnMothersHands();
                break;
        }
    }

    private static void HintAt(Lumora.Engine.Scenes.Component? target)
    {
        if (target.IsAlive()) HintsManager.Instance.Hint(target.SceneObject, Vector2.Zero);
    }
}
