using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Services.Analytics;

/// <summary>
/// An analytics service of the desktop: each event is appended as one JSON line
/// (<c>{"time": ISO-8601 UTC, "event", "sum", "params": {...}}</c>, or <c>"revenue"</c> with its
/// product, price and currency) to a file of the data folder's "Analytics" folder named after the
/// service. With <see cref="TextValues"/> the parameters are written as text, as the services that
/// take only text do. A file that cannot be written (or a link, a pipe or a file standing in the
/// folder's or the file's place) is logged once and events are dropped.
/// </summary>
public sealed class JsonLinesSink : IAnalyticsSink
{
    private readonly string dataFolder;
    private readonly string path;
    private readonly TimeProvider clock;
    private bool warned;

    public JsonLinesSink(string dataFolder, string serviceName, TimeProvider clock, bool textValues)
    {
        this.dataFolder = dataFolder;
        path = Path.Combine(dataFolder, "Analytics", serviceName + ".jsonl");
        this.clock = clock;
        TextValues = textValues;
    }

    /// <summary>The file the events go to.</summary>
    public string FilePath => path;

    public bool TextValues { get; }

    public bool IsReady => true;

    public void Event(string name, double toSum, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        Append(w =>
        {
            w.WriteString("event", name);
            if (toSum != 0) w.WriteNumber("sum", toSum);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters) WriteValue(w, key, value);
            w.WriteEndObject();
        });
    }

    public void Revenue(string productId, decimal price, string currency)
    {
        Append(w =>
        {
            w.WriteStartObject("revenue");
            w.WriteString("product", productId);
            w.WriteNumber("price", price);
            w.WriteString("currency", currency);
            w.WriteEndObject();
        });
    }

    /// <summary>A parameter value as text, in the invariant culture.</summary>
    public static string ToText(object? value) => value switch
    {
        null => string.Empty,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        if (TextValues)
        {
            w.WriteString(key, ToText(value));
            return;
        }
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            default: w.WriteString(key, ToText(value)); break;
        }
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = DataFiles.OpenAppend(dataFolder, path);
            buffer.WriteTo(file);
        }
        catch (Exception e) when (DataFiles.IsWriteFailure(e))
        {
            if (warned) return;
            warned = true;
            Log.Warning("[Analytics] " + path + " cannot be written (" + e.Message + "); its events are dropped.");
        }
    }
}
