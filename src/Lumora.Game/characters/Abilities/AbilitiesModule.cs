using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// Publishes the scene's <see cref="AbilitiesSystem"/> on the bus as "AbilitiesSystem" and, once
/// the mother exists, publishes her as "Player" and registers her abilities. Not ready until the
/// mother has started; a soft reset only marks it ready.
/// </summary>
public sealed class AbilitiesModule : ModuleBase
{
    /// <summary>The provider name of the abilities system.</summary>
    public const string ProviderName = "AbilitiesSystem";

    /// <summary>The provider name of the mother.</summary>
    public const string PlayerProviderName = "Player";

    /// <summary>The scene's abilities system (authored).</summary>
    public AbilitiesSystem? abilities;

    public override void Connect(IDataBus bus)
    {
        base.Connect(bus);
        Set(ProviderName, abilities);
        if (!bus.HasProvider<AbilitiesSystem>(ProviderName)) bus.AddDataProvider<AbilitiesSystem>(ProviderName, this);
    }

    public override void Initialize() => StartRoutine(WaitForPlayer());

    public override void Reset() => ready = true;

    private IEnumerator WaitForPlayer()
    {
        while (!Player.instance.IsAlive()) yield return null;
        var player = Player.instance;
        if (!dataBus.HasProvider<Player>(PlayerProviderName))
            dataBus.AddDataProvider<Player>(PlayerProviderName, new DataBox(PlayerProviderName, player));
        if (abilities is not null)
            foreach (var ability in player.SceneObject.GetComponentsInChildren<Ability>()) abilities.AddAbility(ability);
        ready = true;
    }
}
