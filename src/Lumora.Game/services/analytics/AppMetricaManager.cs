/*
 * Writes level start, win and fail events directly to the app-metrics sink, so SendEvent's
 * readiness wait and its catching of sink exceptions do not apply here.
 */
using System.Globalization;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Services.Analytics;

/// <summary>Three level events sent straight to the app-metrics service; nothing in the game calls them yet.</summary>
public sealed class AppMetricaManager : MonoSingleton<AppMetricaManager>
{
    public void SendMessageStartLevel(int levelNumber) => Send("level_start", levelNumber, null);

    public void SendMessageWinLevel(int levelNumber) => Send("level_win", levelNumber, "win");

    public void SendMessageFailLevel(int levelNumber) => Send("level_fail", levelNumber, "fail");

    private static void Send(string name, int levelNumber, string? result)
    {
        var metrics = Analytics.Instance.Sink(Analytics.Provider.AppMetrica);
        metrics.Event(name, 0, new[] { new KeyValuePair<string, object?>("level", levelNumber) });
        // A start has no result and ends here. A win of level 7 goes on to send "level_results"
        // with "level_7" as the name and "win" as the value.
        if (result is null) return;
        var key = "level_" + levelNumber.ToString(CultureInfo.InvariantCulture);
        metrics.Event("level_results", 0, new[] { new KeyValuePair<string, object?>(key, result) });
    }
}
