namespace Lumora.Engine.Content;

/// <summary>
/// The base of every data asset: a typed record loaded from a data asset document ("type" plus
/// "fields"). Its authored fields follow the same rules as a component's
/// (<see cref="Scenes.SerializedFields"/>). A loaded asset is a definition shared by everyone who
/// loads its path during a scene load: running code reads it and never changes it. Do not mark a
/// data asset class [Serializable]: that would make template copies clone it instead of sharing it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>
    /// The last segment of the content path without its extension ("Level3"), set by the loader;
    /// an asset built in code (a test's, a tool's) names itself.
    /// </summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The normalised content path it was loaded from ("House1/Levels/Level3.asset").</summary>
    public string ContentPath { get; internal set; } = string.Empty;

    public override string ToString() => Name;
}
