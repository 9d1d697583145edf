using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Tutorials.CustomSteps;

/// <summary>
/// Switches a character's wandering on or off: the text parameter "Character" names it, the bool
/// "State" gives the new state. Without "State", without the character or without a wandering
/// component nothing changes. Lasts one frame.
/// </summary>
public sealed class RandomWalkStateStep : CustomTutorialStep
{
    public override IEnumerator? CustomMethod(IDataProvider? data)
    {
        var name = data?.Get<string>("Character") ?? string.Empty;
        var character = CharactersManager.Instance.Get(name);
        if (!character.IsAlive())
        {
            CustomDebug.Log("[Tutor] No character " + name + " to switch its walk");
            return null;
        }
        var state = false;
        if (data is not null && data.Has("State", ref state) && character.GetComponent<RandomWalk>() is { } walk) walk.Enabled = state;
        return null;
    }
}
