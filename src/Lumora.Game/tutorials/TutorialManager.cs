using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tutorials;

/// <summary>
/// The least stand-in for the tutorial overlay until the tutorials land: its elements by id (the
/// HUD's hands display registers as "HandsUI"), for the hints that point at them.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    private readonly Dictionary<string, SceneObject> elements = new();

    /// <summary>Registers <paramref name="element"/> under <paramref name="id"/>, replacing an earlier one.</summary>
    public void Register(string id, SceneObject element) => elements[id] = element;

    /// <summary>The live element registered under <paramref name="id"/>; false, traced, when there is none.</summary>
    public bool GetElement2(string id, out SceneObject? element)
    {
        if (elements.TryGetValue(id, out var found) && found.IsAlive())
        {
            element = found;
            return true;
        }
        CustomDebug.Log("[Tutorial] element not found " + id + " " + elements.Count);
        element = null;
        return false;
    }
}
