using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The content loader: every data asset and object template that the game loads by path goes
/// through it. Published on the bus as "ResourcesProvider". Each callback is called once per
/// request, on the main thread. Loads are made only after <see cref="Inited"/> has turned true.
/// </summary>
public interface IResourcesProvider
{
    /// <summary>Starts initialisation and returns at once; <paramref name="data"/> carries the text "BaseURL".</summary>
    void Init(IDataProvider data);

    /// <summary>True once initialisation has finished.</summary>
    bool Inited { get; }

    /// <summary>Releases one loaded asset.</summary>
    void Unload(object asset);

    /// <summary>Loads one built-in asset by path, untyped; <paramref name="onFinish"/> receives it or null.</summary>
    void LoadAsync(string path, Action<object?> onFinish);

    /// <summary>The same, restricted to an asset type.</summary>
    void LoadAsync(string path, Type type, Action<object?> onFinish);

    /// <summary>
    /// Loads one asset as <typeparamref name="T"/> by its address; for a template, its component of
    /// type <typeparamref name="T"/> (null when it has none). A path that matches nothing answers null.
    /// </summary>
    void LoadAsync<T>(string path, Action<T?> onFinish) where T : class;

    /// <summary>
    /// Loads every asset that carries each '/'-separated part of <paramref name="path"/> as a label
    /// ("House1/Characters": the labels "House1" and "Characters"). The list is in completion order
    /// and may hold nulls (a template without the component, a failed load); a group that matches
    /// nothing answers an empty list.
    /// </summary>
    void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class;

    /// <summary>
    /// Whether there is an asset at <paramref name="path"/>, told without loading it or logging:
    /// null when the loader cannot tell before a load.
    /// </summary>
    bool? Holds(string path) => null;

    /// <summary>Initialisation progress, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>
    /// The documents asked for that could not be loaded (missing or broken), in the order asked,
    /// each once; what the loading screen names when the game cannot start. Empty when the loader
    /// does not keep them.
    /// </summary>
    IReadOnlyList<DocumentFailure> FailedDocuments => Array.Empty<DocumentFailure>();
}
