using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A storage that workshop upgrades change (bottles, apples, the toolbox): a modifier with the
/// storage's <see cref="UpgradeId"/> may bring a new template item (<c>Prefab</c>, which must carry
/// a <typeparamref name="TItem"/>), new values for the items handed out (<c>PrepareTime</c>,
/// <c>Happiness</c> on the template's <see cref="Parameters"/>) and new pictures. Applying a
/// modifier again (every registration and reset does) gives the same storage: a template is
/// copied from a given <c>Prefab</c> once, the template it replaces is destroyed, and without a
/// <c>Prefab</c> the template stays and only takes the new values. Items handed out before keep
/// what they were copied with.
/// </summary>
public abstract class UpgradableStorage<TItem> : ItemsStorage, IModifiable where TItem : Item
{
    /// <summary>The item values a template starts with when it carries none.</summary>
    public const float DefaultPrepareTime = 3f;

    public const int DefaultHappiness = 10;

    private SceneObject? templateSource;

    /// <summary>The identifier of the upgrades of this storage (exact text).</summary>
    protected abstract string UpgradeId { get; }

    /// <summary>Whether this storage's upgrades bring templates and item values (the toolbox's only change its picture).</summary>
    protected virtual bool UpgradesItems => true;

    /// <summary>The template lying in the storage, as its kind.</summary>
    public TItem? Template => prefab as TItem;

    public virtual void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeId) return;
        CustomDebug.Log("[" + UpgradeId + "] Apply upgrade " + upgrade);
        var parameters = upgrade as IHaveParameters<Parameter>;
        if (UpgradesItems)
        {
            if (!TakeTemplate(parameters)) return;
            WriteItemValues(parameters);
        }
        OnUpgraded(upgrade, UpgradeTransition.TakeAnimate(upgrade));
    }

    /// <summary>Shows the modifier's pictures: through the transition when <paramref name="animate"/>, else at once.</summary>
    protected abstract void OnUpgraded(IModifier upgrade, bool animate);

    // False when the modifier's template is no item of this storage's kind: nothing of it applies.
    private bool TakeTemplate(IHaveParameters<Parameter>? parameters)
    {
        var source = parameters?.GetParameterValue<SceneObject?>(Parameter.Prefab, null);
        if (source is null || ReferenceEquals(source, templateSource) || ReferenceEquals(source, prefab?.SceneObject)) return true;
        if (source.GetComponent<TItem>() is null)
        {
            CustomDebug.LogWarning("[" + UpgradeId + "] " + source.Name + " is no " + typeof(TItem).Name + "; the upgrade is not applied");
            return false;
        }
        var old = prefab;
        if (old is null || Scene is not { } scene) return true;
        var copy = scene.Instantiate(source, old.SceneObject.Parent).GetComponent<TItem>()!;
        copy.SceneObject.Name = old.SceneObject.Name;
        copy.SceneObject.SetActive(old.SceneObject.ActiveSelf);
        copy.Transform.LocalPosition = old.Transform.LocalPosition;
        copy.Transform.LocalScale = old.Transform.LocalScale;
        OnCopyMade(copy);
        old.onBeforeTake.RemoveListener(GetItem);
        copy.onBeforeTake.AddListener(GetItem);
        provider?.SetInterface(copy.GetComponent<InterfaceCollect>());
        prefab = copy;
        templateSource = source;
        // The old template is never handed out again; kept, it would pile up at every change.
        scene.Destroy(old.SceneObject);
        return true;
    }

    private void WriteItemValues(IHaveParameters<Parameter>? parameters)
    {
        if (prefab is null) return;
        var values = prefab.GetComponent<Parameters>() ?? prefab.SceneObject.AddComponent<Parameters>();
        var time = parameters?.GetParameterValue(Parameter.PrepareTime, values.GetParameterValue(Parameter.PrepareTime, DefaultPrepareTime))
            ?? values.GetParameterValue(Parameter.PrepareTime, DefaultPrepareTime);
        var happiness = parameters?.GetParameterValue(Parameter.Happiness, values.GetParameterValue(Parameter.Happiness, DefaultHappiness))
            ?? values.GetParameterValue(Parameter.Happiness, DefaultHappiness);
        values.SetParameter(Parameter.PrepareTime, time);
        values.SetParameter(Parameter.Happiness, happiness);
        CustomDebug.Log("[" + UpgradeId + "] Upgrade " + time);
    }
}
