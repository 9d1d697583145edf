using Lumora.Engine.Content;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Content;

/// <summary>
/// A data asset that resource bundles carry, identified by a GUID given when it was authored.
/// The running game never changes the GUID.
/// </summary>
public abstract class GameResource : DataAsset
{
    [EditorField] private string _guid = string.Empty;

    /// <summary>The authored GUID; setting it while the game runs does nothing.</summary>
    public string guid
    {
        get => _guid;
        set
        {
            // GUIDs are given when content is authored; running code must not renumber an asset.
        }
    }

    /// <summary>Gives the asset a GUID when it is authored; does nothing while the game runs.</summary>
    public virtual void CreateGUID()
    {
    }
}
