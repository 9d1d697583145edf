using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Tutorials;

/// <summary>
/// Marks a UI object (a button, a goal icon, a panel) that tutorials point at by <see cref="ID"/>.
/// It registers itself with the overlay when enabled; a live element already registered under the
/// same id keeps its place.
/// </summary>
public sealed class TutorialElement : Component
{
    public string _ID = string.Empty;

    public string ID => _ID;

    protected override void OnEnable()
    {
        if (!Enabled) return;
        TutorialManager.RegisterElement(this);
        CustomDebug.Log("[Tutorial] element registered " + _ID);
    }
}
