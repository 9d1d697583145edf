using Lumora.Engine.Scenes;

namespace Lumora.Engine.Content;

/// <summary>One document built during the current scene load: a data asset, or the detached roots of an object document.</summary>
internal sealed class LoadedDocument
{
    public LoadedDocument(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>The normalised content path.</summary>
    public string Path { get; }

    /// <summary>The document file relative to the content root, for messages.</summary>
    public string File { get; }

    public DataAsset? Asset { get; set; }

    public List<SceneObject> Roots { get; } = new();

    public bool IsAsset => Asset is not null;

    /// <summary>Named references that no resolver could answer yet; bound when one is registered.</summary>
    public List<PendingName> PendingNames { get; } = new();
}

/// <summary>A sprite or sound name kept for later binding, with where it was written.</summary>
internal sealed record PendingName(Type FieldType, string Name, Action<object?> Bind, string File, int Line, string JsonPath);
