namespace Lumora.Engine.Scenes;

/// <summary>Turns a scene document's content path into the templates of its root objects.</summary>
public interface ISceneDocumentSource
{
    /// <summary>Called once per scene load, before the new document is read: per-load caches start afresh.</summary>
    void BeginSceneLoad();

    /// <summary>The detached root objects of the document, in document order; they are copied into the scene.</summary>
    IReadOnlyList<SceneObject> LoadSceneRoots(string path);
}
