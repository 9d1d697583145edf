using System.Globalization;
using System.Reflection;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Input;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.Timing;

namespace Lumora.Engine.Hosting;

/// <summary>
/// One running program: its clocks, input, scene, stored settings and data folder. A host (the
/// window or <see cref="HeadlessHost"/>) feeds input and calls <see cref="RunFrame"/> once per frame.
/// <para>A frame, in order: begin the clocks; pending starts; fixed steps (each followed by the
/// physics triggers); updates; delayed calls, then routines (scene and global); late updates;
/// drawing (<see cref="Renderer"/>); end-of-frame routines; deferred destruction; a pending scene
/// load.</para>
/// </summary>
public sealed class Application : IDisposable
{
    private static readonly Lazy<MethodInfo[]> startupHooks = new(FindStartupHooks);
    private readonly double startClock;
    private readonly Task<IStoredSettings> settings;
    private double lastClock;
    private double fixedAccumulator;
    private bool startupHooksRan;
    private bool shutDown;

    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        Clock = options.Clock ?? new StopwatchClock();
        Time = new EngineTime(Clock);
        WallClock = options.WallClock ?? TimeProvider.System;
        startClock = lastClock = Clock.Now;
        DataFolder = options.DataFolder ?? Storage.DataFolder.Resolve();
        // Opening the stored settings' file the first time in a process costs the better part of
        // a tenth of a second (the database library starting); what follows the application's
        // creation, reading the content and the scene's documents, does not need them, so they
        // open meanwhile, and the first use waits for them.
        var folder = DataFolder;
        settings = options.Settings is { } given ? Task.FromResult(given) : Task.Run(() => CreateDefaultSettings(folder));
        SystemLanguage = options.SystemLanguage ?? Localization.LanguageNames.Detect();
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Input = new InputState();
        GlobalRoutines = new RoutineScheduler(Time);
        Scenes = new SceneManager(this);
        Current = this;
    }

    /// <summary>
    /// The application that was created or ran a frame last: how static scene singletons find
    /// their scene. The engine itself never reads it; code that has a component reaches its
    /// application through the component instead.
    /// </summary>
    public static Application? Current { get; private set; }

    public IClock Clock { get; }

    public EngineTime Time { get; }

    /// <summary>
    /// The calendar clock: what the game reads for dates it stores (a life's recovery stamp, the end
    /// of an offer). Unlike <see cref="Clock"/> it follows the wall calendar, so time passes while
    /// the program is closed.
    /// </summary>
    public TimeProvider WallClock { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public Scene Scene => Scenes.ActiveScene;

    public IStoredSettings Settings => settings.GetAwaiter().GetResult();

    /// <summary>The user data folder, also the persistent-data folder for files the game writes.</summary>
    public string DataFolder { get; }

    /// <summary>Routines that belong to no object and survive scene loads.</summary>
    public RoutineScheduler GlobalRoutines { get; }

    public string SystemLanguage { get; }

    public bool IsDevelopmentBuild { get; }

    /// <summary>The frame rate the host aims for; −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitRequested { get; private set; }

    /// <summary>Draws the frame; the window sets it, headless runs leave it empty.</summary>
    public Action<Application>? Renderer { get; set; }

    /// <summary>What the window's renderer reports of the last frame; empty when nothing is drawn (headless).</summary>
    public Rendering.IRenderStatistics? RenderStatistics { get; set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Runs one frame with the time the clock has moved since the previous one.</summary>
    public void RunFrame()
    {
        Current = this;
        var now = Clock.Now;
        Time.BeginFrame(now - lastClock);
        lastClock = now;
        var scene = Scene;
        RunStartupHooksOnce();

        scene.Lifecycle.RunStarts();
        RunFixedSteps(scene);
        scene.Lifecycle.RunUpdates();
        scene.DelayedCalls.RunDue();
        scene.Routines.RunFramePhase();
        GlobalRoutines.RunFramePhase();
        scene.Lifecycle.RunLateUpdates();

        if (Renderer is { } render)
        {
            try
            {
                render(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Drawing the frame");
            }
        }

        scene.Routines.RunEndOfFramePhase();
        GlobalRoutines.RunEndOfFramePhase();
        scene.Routines.Tidy();
        GlobalRoutines.Tidy();
        scene.Lifecycle.FlushDestroys();
        Scenes.ApplyPending();
        ContentServices.Of(this)?.Sprites.ReportCacheTrouble();
    }

    /// <summary>The window gained or lost the focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        Scene.Lifecycle.Broadcast(c => c.OnApplicationFocus(hasFocus), "OnApplicationFocus");
    }

    /// <summary>The program was paused (minimised) or resumed.</summary>
    public void NotifyPause(bool paused) => Scene.Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");

    /// <summary>
    /// Ends the program: quit callbacks run, then every object is destroyed (disable and destroy
    /// callbacks) and the scene counts as unloaded, then the stored settings are closed. Safe to
    /// call twice.
    /// </summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Scene.Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        // Objects are torn down too, so what behaviours save when disabled or destroyed is kept.
        // The scene's listeners hear it go too: registries that hold its objects let them go.
        Scenes.UnloadForShutdown();
        IStoredSettings? opened = null;
        try
        {
            opened = Settings;
            opened.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the stored settings at quit");
        }
        (opened as IDisposable)?.Dispose();
        if (Current == this) Current = null;
    }

    public void Dispose() => Shutdown();

    /// <summary>
    /// Finds the program's types and its start-up hooks now, on the calling thread, rather than in
    /// the first document load and the first frame: a window can have it done on a worker while
    /// it opens. Thread-safe; what it finds is found once per process either way.
    /// </summary>
    public static void PrepareStartupHooks() => _ = startupHooks.Value;

    internal void RunStartupHooksOnce()
    {
        if (startupHooksRan) return;
        startupHooksRan = true;
        foreach (var m in startupHooks.Value)
        {
            try
            {
                m.Invoke(null, m.GetParameters().Length == 0 ? null : new object[] { this });
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"Start-up hook {m.DeclaringType?.Name}.{m.Name}");
            }
        }
    }

    private void RunFixedSteps(Scene scene)
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += Time.DeltaTime;
        var maxSteps = (int)Math.Ceiling(Time.MaximumDeltaTime / step) + 1;
        var steps = 0;
        while (fixedAccumulator + 1e-6 >= step && steps < maxSteps)
        {
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                scene.RunFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == maxSteps) fixedAccumulator = 0;
    }

    private static IStoredSettings CreateDefaultSettings(string dataFolder) => StoredSettingsFactory.Open(dataFolder);

    /// <summary>The English name of a culture's language ("English", "Russian"); "English" for the invariant culture.</summary>
    public static string SystemLanguageOf(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c, CultureInfo.InvariantCulture)) c = c.Parent;
        var name = c.EnglishName;
        return string.IsNullOrEmpty(c.Name) || string.IsNullOrEmpty(name) ? "English" : name;
    }

    private static MethodInfo[] FindStartupHooks()
    {
        var list = new List<(MethodInfo Method, int Order)>();
        foreach (var t in TypeRegistry.AllTypes())
        {
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var a = m.GetCustomAttribute<StartupHookAttribute>();
                if (a is null) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && ps[0].ParameterType != typeof(Application)))
                {
                    Log.Warning($"Start-up hook {t.Name}.{m.Name} must take no parameter or the Application; skipped.");
                    continue;
                }
                list.Add((m, a.Order));
            }
        }
        return list.OrderBy(x => x.Order).ThenBy(x => x.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(x => x.Method.Name, StringComparer.Ordinal).Select(x => x.Method).ToArray();
    }
}
