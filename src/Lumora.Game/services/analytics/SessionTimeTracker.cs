using System.Collections;
using System.Globalization;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Services.Analytics;

/// <summary>
/// Counts play sessions ("SessionID") and the time spent in the game across runs
/// ("PlayerUpTime", advanced only at a milestone), and sends the session and up-time milestones.
/// The session is counted once the social-network service has started; the up-time is measured
/// from the first frame in real time. One for the run: the first stays across scene loads and
/// later copies destroy themselves.
/// </summary>
public sealed class SessionTimeTracker : Component
{
    private const Analytics.Provider Marketing = Analytics.Provider.FaceBook | Analytics.Provider.AppsFlyer;
    private static readonly int[] minuteMilestones = { 5, 6, 7, 8, 9, 10, 12, 15, 17, 20, 25, 30, 40, 50, 70 };

    private static SessionTimeTracker? instance;

    /// <summary>Trace the up-time computation every frame.</summary>
    public bool log;

    private float time;
    private int uptime;
    private int prevut;

    /// <summary>This session's number, 1 for the first start; 0 until it is counted.</summary>
    public int sessionID { get; private set; }

    /// <summary>The next whole 10-second mark of the session.</summary>
    public int TimeThreshold { get; private set; } = 10;

    /// <summary>The tracker of this run, if one was made.</summary>
    public static SessionTimeTracker? Instance => instance.IsAlive() ? instance : null;

    private IStoredSettings? Prefs => Application?.Settings;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this && instance!.Application == Application)
        {
            Scene?.Destroy(SceneObject);
            return;
        }
        instance = this;
        Scene?.KeepAcrossLoads(SceneObject);
    }

    protected override void Start() => StartRoutine(CountSession());

    protected override void Update()
    {
        if (Prefs is not { } prefs) return;
        time += Time.UnscaledDeltaTime;
        if (time > TimeThreshold)
        {
            prefs.SetInt("SessionTime", TimeThreshold);
            TimeThreshold += 10;
        }
        var total = uptime + (int)time;
        var minutes = total / 60;
        var previous = prevut / 60;
        if (log) CustomDebug.LogError(prevut + " " + total + " " + previous + " " + minutes);
        if (minutes <= previous || Array.IndexOf(minuteMilestones, minutes) < 0) return;
        prevut = total;
        prefs.SetInt("PlayerUpTime", total);
        var name = "af_uptime_" + minutes.ToString(CultureInfo.InvariantCulture);
        Analytics.Instance.SendEvent(name, Marketing);
        Analytics.Instance.SendEvent("uptime_playsession", Analytics.Provider.AppMetrica, 0, "uptime", name);
    }

    private IEnumerator CountSession()
    {
        while (!Analytics.Instance.Sink(Analytics.Provider.FaceBook).IsReady) yield return null;
        if (Prefs is not { } prefs) yield break;
        if (prefs.GetInt("SendRegistered", 1) == 1)
        {
            prefs.SetInt("SendRegistered", 0);
            Analytics.Instance.SendEvent("af_complete_registration", Marketing);
        }
        if (prefs.GetInt("SendAppOpened", 0) == 1)
        {
            prefs.SetInt("SendAppOpened", 0);
            Analytics.Instance.SendEvent("af_app_opened", Marketing);
        }
        sessionID = prefs.GetInt("SessionID", 0) + 1;
        prefs.SetInt("SessionID", sessionID);
        prefs.SetInt("SessionTime", 0);
        if (sessionID is >= 2 and <= 15 || sessionID == 20)
        {
            var name = "af_playsession_" + sessionID.ToString(CultureInfo.InvariantCulture);
            Analytics.Instance.SendEvent(name, Marketing);
            Analytics.Instance.SendEvent("uptime_playsession", Analytics.Provider.AppMetrica, 0, "playsession", name);
        }
        uptime = prevut = prefs.GetInt("PlayerUpTime", 0);
    }
}
