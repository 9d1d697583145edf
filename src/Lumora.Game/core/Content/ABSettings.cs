using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Content;

/// <summary>
/// Authoring data of the bundle tooling: which content folders are packed into bundles, under
/// which label. The running game does not read it.
/// </summary>
public sealed class ABSettings : Component
{
    /// <summary>The folders to pack, in order.</summary>
    public List<Entry> settings = new();

    /// <summary>One folder to pack.</summary>
    [Serializable]
    public sealed class Entry
    {
        /// <summary>The label the folder's bundle is known by.</summary>
        public string lable = string.Empty;

        /// <summary>The content folder to pack ("Menus", "House1/Levels").</summary>
        public string folder = string.Empty;
    }
}
