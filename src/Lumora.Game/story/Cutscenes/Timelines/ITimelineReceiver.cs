namespace Lumora.Game.Story.Cutscenes.Timelines;

/// <summary>The script a timeline's signals call.</summary>
public interface ITimelineReceiver
{
    /// <summary>The operations a signal may name.</summary>
    IReadOnlyCollection<string> Calls { get; }

    /// <summary>Carries out one signal; <paramref name="index"/> is its argument.</summary>
    void OnSignal(string call, int index);
}
