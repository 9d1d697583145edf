using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using EngineLog = Lumora.Engine.Diagnostics.Log;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// The ads code's on-screen log, a development aid: lines are appended to the text of the scene
/// object tagged "Console", only in a development build (<c>--dev</c>); elsewhere, or with no such
/// object, nothing shows. With <see cref="AdsController.debugLogs"/> on the lines also go to the
/// engine log. One per scene load, made on demand and not kept across loads.
/// </summary>
public sealed class Logger : Component
{
    /// <summary>The tag of the text display the lines are appended to.</summary>
    public const string ConsoleTag = "Console";

    private static Logger? instance;

    /// <summary>The display; looked up again while there is none.</summary>
    public Text? console;

    /// <summary>The scene's logger: the one registered, one found in the scene, or a new object "Logger".</summary>
    public static Logger Instance()
    {
        if (instance.IsAlive() && instance!.Scene is { } s && s == Application.Current?.Scene) return instance;
        var app = Application.Current ?? throw new InvalidOperationException("The on-screen log needs a running application.");
        instance = app.Scene.FindFirst<Logger>();
        if (instance is null)
        {
            instance = app.Scene.CreateObject("Logger").AddComponent<Logger>();
            instance.FindConsole();
        }
        return instance;
    }

    /// <summary>Appends <paramref name="s"/> as one line.</summary>
    public void Log(string s)
    {
        if (Application?.IsDevelopmentBuild == true)
        {
            if (!console.IsAlive()) FindConsole();
            if (console.IsAlive()) console!.Value = console.Value + s + "\n";
        }
        if (AdsController.debugLogs) EngineLog.Info("[Ads] " + s);
    }

    private void FindConsole()
    {
        if (Application?.IsDevelopmentBuild != true) return;
        console = Scene?.FindWithTag(ConsoleTag)?.GetComponent<Text>();
    }

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }
}
