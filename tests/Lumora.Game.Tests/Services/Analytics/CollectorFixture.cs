using Lumora.Engine.Hosting;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Services.Analytics;

namespace Lumora.Game.Tests.Services.Analytics;

using Analytics = Lumora.Game.Services.Analytics.Analytics;

/// <summary>
/// The analytics collector on a bus, with every analytics service recording what it is given in
/// one shared list (so the order across services shows) and a calendar clock the test moves.
/// </summary>
internal sealed class CollectorFixture : IDisposable
{
    public CollectorFixture(ManualWallClock? clock = null, string? dataFolder = null)
    {
        Clock = clock ?? new ManualWallClock();
        Host = new HeadlessHost(new ApplicationOptions { WallClock = Clock, DataFolder = dataFolder });
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        foreach (var p in Enum.GetValues<Analytics.Provider>()) Analytics.Instance.SetSink(p, new SharedSink(p, Sent));
        Collector = Host.Scene.CreateObject("AnalyticsCollector").AddComponent<AnalyticsCollector>();
    }

    public ManualWallClock Clock { get; }

    public HeadlessHost Host { get; }

    public DataBus Bus { get; } = new();

    public AnalyticsCollector Collector { get; }

    public List<bool> Reports { get; } = new();

    /// <summary>Every event in sending order: the service flag, the name, the value to sum and the parameters.</summary>
    public List<(Analytics.Provider Service, string Name, double Sum, Dictionary<string, object?> Params)> Sent { get; } = new();

    public List<(string Product, decimal Price, string Currency)> Revenues => ((SharedSink)Analytics.Instance.Sink(Analytics.Provider.AppMetrica)).Revenues;

    /// <summary>The events' names with the services that got each, in order, an event sent to two services once.</summary>
    public List<(string Name, int Mask)> Events()
    {
        var list = new List<(string Name, int Mask)>();
        foreach (var e in Sent)
        {
            if (list.Count > 0 && list[^1].Name == e.Name && (list[^1].Mask & (int)e.Service) == 0 && e.Service == Analytics.Provider.AppsFlyer)
                list[^1] = (e.Name, list[^1].Mask | (int)e.Service);
            else list.Add((e.Name, (int)e.Service));
        }
        return list;
    }

    public void Implement(int house = 1, int level = 3)
    {
        Collector.Implement(Bus, Reports.Add);
        LevelController.Instance.Initialize(60f, new Level { Name = "Level" + level, levelNumber = level }, house, Bus);
    }

    public void Dispose()
    {
        Host.Dispose();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
    }

    private sealed class SharedSink(Analytics.Provider service, List<(Analytics.Provider, string, double, Dictionary<string, object?>)> sent) : IAnalyticsSink
    {
        public List<(string Product, decimal Price, string Currency)> Revenues { get; } = new();

        public bool IsReady => true;

        public void Event(string name, double toSum, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
            sent.Add((service, name, toSum, parameters.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal)));

        public void Revenue(string productId, decimal price, string currency) => Revenues.Add((productId, price, currency));
    }
}

/// <summary>A calendar clock that stands still until the test moves it.</summary>
internal sealed class ManualWallClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 20, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
