using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The baby's changing table: an item, registered under <see cref="RegistryName"/>, that takes the
/// carried baby from the mother and lays it down. While the baby lies here, taps on the table and
/// the table's interaction interfaces are the baby's, and the baby's dials show at the table's
/// timer places; when the mother takes the baby again taps and interfaces are the table's own.
/// Before <see cref="useFromLevel"/> only its placeholder stands there and it cannot be tapped;
/// the tutorial of its level brings it in with <see cref="FirstAppearance"/>.
/// </summary>
public class BabyTable : BabyFurniture
{
    /// <summary>The name the table is found by in the item registry.</summary>
    public const string RegistryName = "BabyTable";

    /// <summary>Where the mother stands during a diaper change.</summary>
    public SceneObject? standPoint;

    /// <summary>Where the baby's need dial and work dial go while it lies here; optional.</summary>
    public SceneObject? timerPos, processTimerPos;

    /// <summary>The table's picture, and the placeholder shown at its place before it arrives; optional.</summary>
    public SpriteRenderer? table, trash;

    /// <summary>The first level with the table.</summary>
    public int useFromLevel = 12;

    /// <summary>The last baby laid here.</summary>
    [NonSerialized]
    public Baby? baby;

    /// <summary>The level-init handler: the placeholder before <see cref="useFromLevel"/>, the table (tappable) from it on.</summary>
    public void OnInit(int level)
    {
        CustomDebug.Log("[HO] Init " + this + " " + level);
        var present = level >= useFromLevel;
        Show(trash, !present);
        ShowTable(present);
    }

    /// <summary>The table's arrival: the placeholder goes and the table comes, each under its own glow.</summary>
    public void FirstAppearance()
    {
        if (trash.IsAlive())
        {
            var placeholder = trash;
            UpgradeTransition.Run(placeholder, null, false, () => Show(placeholder, false), null);
        }
        if (table.IsAlive()) UpgradeTransition.Run(table, table.Sprite, true, () => ShowTable(true), null);
        else ShowTable(true);
    }

    /// <summary>Lays down the carried baby <paramref name="item"/>; false, with <paramref name="onFinish"/> not called, for anything else.</summary>
    public override bool Apply(Item? item, Action<bool> onFinish)
    {
        if (!item.IsAlive()) return false;
        var offered = item.GetComponent<Baby>();
        if (offered is null) return false;
        baby = offered;
        if (sitPoint.IsAlive())
        {
            MoveBaby(baby, sitPoint);
            baby.Look((int)sitPoint.Transform.LocalScale.X);
        }
        baby.OnTable(this);
        if (interfacesProvider.IsAlive()) interfacesProvider.interfacesProvider = baby.SceneObject;
        if (timerPos.IsAlive() && baby.needTimer.IsAlive()) baby.needTimer.Transform.Position = timerPos.Transform.Position;
        if (processTimerPos.IsAlive() && baby.prepareTimer.IsAlive()) baby.prepareTimer.Transform.Position = processTimerPos.Transform.Position;
        Occupy(baby, item);
        CustomDebug.Log("[BabyTable] Lay " + baby);
        onFinish?.Invoke(true);
        return true;
    }

    private void ShowTable(bool shown)
    {
        Show(table, shown);
        if (clickable.IsAlive() && !ReferenceEquals(clickable.SceneObject, SceneObject)) clickable.SceneObject.SetActive(shown);
    }

    // A picture on the table's own object is switched off alone, never the table with it.
    private void Show(SpriteRenderer? picture, bool shown)
    {
        if (!picture.IsAlive()) return;
        if (ReferenceEquals(picture.SceneObject, SceneObject)) picture.Enabled = shown;
        else picture.SceneObject.SetActive(shown);
    }
}
