using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Core.Modifiers;

/// <summary>
/// The registry of the objects that modifiers can change and of the modifiers in force (at most
/// one per <see cref="IModifier.ID"/>). Applying a modifier hands it to every registered object;
/// an object that registers late is reset and then receives every modifier in force, in the order
/// they were first applied. A scene singleton that outlives scene loads; the assembler empties it
/// (<see cref="Clear"/>) when each scene load starts. Main thread only.
/// </summary>
public sealed class UpgradesSystem : MonoSingleton<UpgradesSystem>
{
    private readonly List<IModifiable> upgradables = new();
    private readonly List<IModifier> appliedUpgrades = new();

    /// <summary>The template of the sprite transition effect that upgraded house objects copy to show a change.</summary>
    public SceneObject? transitionEffect;

    /// <summary>The registered objects, in registration order.</summary>
    public IReadOnlyList<IModifiable> Upgradables => upgradables;

    /// <summary>The modifiers in force, in the order they were first applied.</summary>
    public IReadOnlyList<IModifier> AppliedUpgrades => appliedUpgrades;

    /// <summary>
    /// Registers an object (once) and brings it up to date: its <see cref="IModifiable.Reset"/>,
    /// then <see cref="IModifiable.Apply"/> with every modifier in force. Registering again repeats
    /// the reset and the applications.
    /// </summary>
    public void RegisterUpgradable(IModifiable? u)
    {
        if (u is null) return;
        CustomDebug.LogError("Register " + u);
        if (!upgradables.Contains(u)) upgradables.Add(u);
        ResetAndApplyAll(u);
    }

    public void UnRegisterUpgradable(IModifiable? u)
    {
        if (u is null) return;
        upgradables.Remove(u);
    }

    /// <summary>
    /// Puts a modifier in force and applies it to every registered object. The very same modifier
    /// again changes nothing. A modifier with the <see cref="IModifier.ID"/> of one in force takes
    /// its place in the order; the old one's effect is undone first: every registered object is
    /// reset and receives the modifiers now in force.
    /// </summary>
    public void ApplyUpgrade(IModifier? m)
    {
        if (m is null || appliedUpgrades.Contains(m)) return;
        var replaced = IndexOfId(m.ID);
        if (replaced < 0)
        {
            appliedUpgrades.Add(m);
            foreach (var o in Snapshot())
                if (IsStillRegistered(o)) SafeApply(o, m);
            return;
        }
        appliedUpgrades[replaced] = m;
        foreach (var o in Snapshot())
            if (IsStillRegistered(o)) ResetAndApplyAll(o);
    }

    /// <summary>
    /// Takes a modifier out of force. The registered objects keep what it did until they are reset
    /// (the caller follows with <see cref="Reset"/> when the effect must go).
    /// </summary>
    public void RemoveUpgrade(IModifier? m)
    {
        if (m is null) return;
        appliedUpgrades.Remove(m);
    }

    /// <summary>Applies every modifier in force to <paramref name="u"/>, without resetting or registering it.</summary>
    public void ApplyUpgrades(IModifiable? u)
    {
        if (u is null) return;
        // By index over the live list: an object's Apply may bring in another modifier.
        for (var i = 0; i < appliedUpgrades.Count; i++) SafeApply(u, appliedUpgrades[i]);
    }

    /// <summary>Resets every registered object in order; each, as a rule, asks for the modifiers in force again.</summary>
    public void Reset()
    {
        CustomDebug.LogError("[Upgrade] Reset upgraes");
        foreach (var o in Snapshot())
            if (IsStillRegistered(o)) SafeReset(o);
    }

    /// <summary>Forgets every registration and every modifier in force.</summary>
    public void Clear()
    {
        upgradables.Clear();
        appliedUpgrades.Clear();
    }

    /// <summary>Traces the identifier of every modifier in force.</summary>
    public void Print()
    {
        foreach (var m in appliedUpgrades) CustomDebug.Log(m.ID);
    }

    protected override void Init()
    {
        base.Init();
        // Only a root object is kept on its own; kept from under a parent it would keep the parent's whole tree.
        if (SceneObject.Parent is not null) SceneObject.SetParent(null, keepWorldPosition: true);
        Scene?.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDisable() => CustomDebug.LogError("??????????????? | " + GetHashCode());

    protected override void OnDestroy() => CustomDebug.LogError("??????????????? | " + GetHashCode());

    private void ResetAndApplyAll(IModifiable u)
    {
        SafeReset(u);
        ApplyUpgrades(u);
    }

    private int IndexOfId(string id)
    {
        for (var i = 0; i < appliedUpgrades.Count; i++)
            if (string.Equals(appliedUpgrades[i].ID, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    // Objects may register, unregister or be destroyed while they are being changed; the walk
    // runs over the registrations it started with.
    private IModifiable[] Snapshot() => upgradables.ToArray();

    private bool IsStillRegistered(IModifiable o)
    {
        if (o is EngineObject { IsDestroyed: true })
        {
            // An owner destroyed without unregistering: its picture and timers are gone.
            upgradables.Remove(o);
            return false;
        }
        return upgradables.Contains(o);
    }

    // One faulty object must not keep the others from being changed.
    private static void SafeApply(IModifiable o, IModifier m)
    {
        try
        {
            o.Apply(m);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Upgrade] Apply {m.ID} to {o}");
        }
    }

    private static void SafeReset(IModifiable o)
    {
        try
        {
            o.Reset();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Upgrade] Reset {o}");
        }
    }
}
