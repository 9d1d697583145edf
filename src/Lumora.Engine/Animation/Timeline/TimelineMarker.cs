namespace Lumora.Engine.Animation.Timeline;

/// <summary>
/// A signal at a time of a track. When playback passes it, it goes to the track's object: every
/// component there implementing <see cref="ITimelineMarkerReceiver"/> hears it, and, when
/// <see cref="operation"/> is set, the method of that name is called on the object's components
/// (with no argument, or the string, int or float argument, or the marker itself, as the method asks).
/// </summary>
[Serializable]
public sealed class TimelineMarker
{
    public float time;
    public string name = "";
    public string operation = "";
    public string stringArgument = "";
    public int intArgument;
    public float floatArgument;
}
