using System.Globalization;
using System.Numerics;
using Lumora.Engine.Content;

namespace Lumora.Game.Story.Cutscenes.Timelines;

/// <summary>
/// A cutscene's timeline: tracks that move, fade or show the cutscene's own objects over time and
/// signals that call its script at given times. A <see cref="TimelinePlayer"/> plays it over the
/// objects under its own object; the document form is in content/README.md. The asset is never
/// changed by playing it.
/// </summary>
public sealed class CutsceneTimeline : DataAsset
{
    /// <summary>What a track changes on its target.</summary>
    public enum Property
    {
        /// <summary>The local position (a UI element's anchored position), moving straight from key to key.</summary>
        Position,

        /// <summary>The picture's (or a UI group's) alpha, fading from key to key.</summary>
        Alpha,

        /// <summary>Whether the target is shown: each key's value from its time on, 0.5 or more meaning shown.</summary>
        Active,

        /// <summary>Which way the target faces: a negative value mirrors it, from each key's time on.</summary>
        Facing,
    }

    /// <summary>One value of a track at a time.</summary>
    [Serializable]
    public sealed class Key
    {
        public float time;

        /// <summary>The place of a position track.</summary>
        public Vector2 position;

        /// <summary>The value of the other tracks.</summary>
        public float value;
    }

    /// <summary>One property of one object over time; keys in time order.</summary>
    [Serializable]
    public sealed class Track
    {
        /// <summary>The path of the target under the player's object ("Taxi", "Figures/Mother").</summary>
        public string target = "";

        public Property property;
        public List<Key> keys = new();
    }

    /// <summary>A call of the cutscene's script when the time passes <see cref="time"/>.</summary>
    [Serializable]
    public sealed class Signal
    {
        public float time;

        /// <summary>The script's operation, as its <see cref="ITimelineReceiver.Calls"/> names it.</summary>
        public string call = "";

        /// <summary>The operation's argument, for those that take one.</summary>
        public int index;
    }

    /// <summary>The timeline's end in seconds; a player stops there.</summary>
    public float length = 1f;

    public List<Track> tracks = new();

    /// <summary>Signals in time order.</summary>
    public List<Signal> signals = new();

    /// <summary>
    /// What is wrong with the document for a script that knows <paramref name="calls"/>, each
    /// naming the file and the entry; empty when it plays as written.
    /// </summary>
    public List<string> Problems(IReadOnlyCollection<string> calls)
    {
        var problems = new List<string>();
        var where = ContentPath;
        if (!(length > 0)) problems.Add($"{where}: length {Number(length)} is not above 0; the timeline ends at once.");
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track is null) continue;
            if (string.IsNullOrEmpty(track.target)) problems.Add($"{where}: tracks[{i}] names no target.");
            if (track.keys is null || track.keys.Count == 0) problems.Add($"{where}: tracks[{i}] ('{track.target}') has no keys.");
            else CheckTimes(problems, $"tracks[{i}].keys", track.keys.Select(k => k?.time ?? 0f).ToList());
        }
        CheckTimes(problems, "signals", signals.Select(s => s?.time ?? 0f).ToList());
        for (var i = 0; i < signals.Count; i++)
            if (signals[i] is { } signal && !calls.Contains(signal.call))
                problems.Add($"{where}: signals[{i}] calls '{signal.call}', which the cutscene does not know; it is left out.");
        return problems;
    }

    private void CheckTimes(List<string> problems, string path, List<float> times)
    {
        for (var i = 0; i < times.Count; i++)
        {
            var t = times[i];
            if (!(t >= 0) || t > length) problems.Add($"{ContentPath}: {path}[{i}] at {Number(t)} s lies outside 0..{Number(length)} s.");
            if (i > 0 && t < times[i - 1]) problems.Add($"{ContentPath}: {path}[{i}] at {Number(t)} s comes before the entry above it; entries play in time order.");
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
