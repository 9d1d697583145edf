namespace Lumora.Engine.Animation.Timeline;

/// <summary>
/// A timeline as data: its length in seconds and its tracks. Players never change it.
/// <para>Not marked [Serializable] on purpose: template copies share a definition instead of
/// cloning it. It is meant to be loaded as a data asset (deriving from the content loader's
/// <c>DataAsset</c>); its tracks are nested [Serializable] records.</para>
/// </summary>
public sealed class TimelineDefinition : Lumora.Engine.Content.DataAsset
{
    public string name = "";
    public float duration;
    public List<TimelineTrack> tracks = new();
}
