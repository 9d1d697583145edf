namespace Lumora.Game.Services.Analytics;

/// <summary>
/// Where the events meant for one analytics service go. On the desktop every service is a
/// <see cref="JsonLinesSink"/>: nothing leaves the machine.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>The service has started and takes events.</summary>
    bool IsReady { get; }

    /// <summary>One named event with its value to sum and its parameters in order (names are unique).</summary>
    void Event(string name, double toSum, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    /// <summary>A revenue of <paramref name="price"/> in <paramref name="currency"/> for <paramref name="productId"/>.</summary>
    void Revenue(string productId, decimal price, string currency);
}
