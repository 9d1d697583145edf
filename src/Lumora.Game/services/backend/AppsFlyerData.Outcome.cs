namespace Lumora.Game.Services.Backend;

/// <summary>
/// The attribution's outcome for the start-up chain: the provider's last report and, once
/// completed, the device record with it (<see cref="AppsflyerData"/>, one letter apart). Completed
/// once.
/// </summary>
public sealed class AppsFlyerData
{
    private readonly object gate = new();
    private AppsflyerData? data;

    /// <summary>The conversion data as the provider delivered it.</summary>
    public string? ReceivedData { get; set; }

    public string? ErrorText { get; set; }

    public AppsFlyerCallbackStates State { get; set; }

    /// <summary>The completed device record; absent until completed.</summary>
    public AppsflyerData? Data
    {
        get
        {
            lock (gate) return data;
        }
    }

    /// <summary>Raised with the record when it is completed.</summary>
    public event Action<AppsflyerData>? OnReady;

    /// <summary>Stores the record and raises <see cref="OnReady"/>; a second completion is ignored.</summary>
    public void Complete(AppsflyerData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (gate)
        {
            if (data is not null) return;
            data = record;
        }
        OnReady?.Invoke(record);
    }
}
