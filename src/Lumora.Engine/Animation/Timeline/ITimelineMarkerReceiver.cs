namespace Lumora.Engine.Animation.Timeline;

/// <summary>A component that hears the markers of the timeline tracks bound to its object.</summary>
public interface ITimelineMarkerReceiver
{
    void OnMarker(TimelinePlayer player, TimelineMarker marker);
}
