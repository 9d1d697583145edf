namespace Lumora.Game.Core.Startup;

/// <summary>A content path written in a document, such as an entry of the menu list ("Menus/MainMenu").</summary>
[Serializable]
public sealed class AssetPath
{
    /// <summary>The content path; may be empty.</summary>
    public string path = string.Empty;

    public AssetPath()
    {
    }

    public AssetPath(string path)
    {
        this.path = path ?? string.Empty;
    }

    public override string ToString() => path;
}
