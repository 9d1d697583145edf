using Lumora.Game.Services.Analytics;

namespace Lumora.Game.Tests.Services.Analytics;

/// <summary>An analytics service that keeps what it was given, in order, and can be switched not ready or failing.</summary>
public sealed class RecordingSink : IAnalyticsSink
{
    public bool ready = true;
    public bool fails;

    public List<(string Name, double Sum, Dictionary<string, object?> Params)> Events { get; } = new();

    public List<(string Product, decimal Price, string Currency)> Revenues { get; } = new();

    public bool IsReady => ready;

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Event(string name, double toSum, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (fails) throw new InvalidOperationException("service down");
        Events.Add((name, toSum, parameters.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal)));
    }

    public void Revenue(string productId, decimal price, string currency) => Revenues.Add((productId, price, currency));
}
