namespace Lumora.Engine.Animation.Timeline;

/// <summary>A timeline as data: its length in seconds and its tracks. Players never change it.</summary>
[Serializable]
public sealed class TimelineDefinition
{
    public string name = "";
    public float duration;
    public List<TimelineTrack> tracks = new();
}
