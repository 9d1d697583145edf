using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Testing.Tutorials;

namespace Lumora.Game.TestSupport;

/// <summary>The shipped scene headless on the child's stored settings, without the levels' lessons, every bus signal counted.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly Dictionary<GameActions, int> counts = new();

    public HeadlessGame(IStoredSettings settings, TimeProvider calendar, bool developmentBuild = false)
    {
        Host = new HeadlessHost(new ApplicationOptions { Settings = settings, WallClock = calendar, IsDevelopmentBuild = developmentBuild });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory));
        Host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>()) Bus.OnSignal(action, (a, _) => counts[a] = Count(a) + 1);
    }

    public HeadlessHost Host { get; }

    public IDataBus Bus { get; }

    public int Count(GameActions action) => counts.GetValueOrDefault(action);

    /// <summary>Steps until <paramref name="condition"/> holds; ends the child with a message when it never does.</summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 3000)
    {
        if (Host.StepUntil(condition, frames)) return;
        Console.Error.WriteLine("gave up waiting for " + what);
        Environment.Exit(70);
    }

    /// <summary>Steps until the modules have started: a life a level still owes is charged, a reward still unpaid is paid.</summary>
    public void Start()
    {
        StepUntil(() => Count(GameActions.AllModulesInitialized) >= 1, "the start");
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
