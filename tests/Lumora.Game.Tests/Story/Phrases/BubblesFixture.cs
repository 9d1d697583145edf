using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Story.Bubbles;
using Lumora.Game.Story.Phrases;
using static Lumora.Game.Tests.Characters.Commands.PlayerMovementTests;

namespace Lumora.Game.Tests.Story.Phrases;

/// <summary>
/// A headless scene with the shipped speech bubble, a house carrying <see cref="Database"/>, the
/// phrase director set up on a bus with a test input, and cast anchors that write down every
/// phrase they are asked to show (the texts are the keys: these have no translation).
/// </summary>
internal sealed class BubblesFixture : IDisposable
{
    public BubblesFixture()
    {
        Permissions.Clear();
        GameState.restart = false;
        PopupDialoguesModule.lose = false;
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored });
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        var content = ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        content.Database.BeginSceneLoad();
        Display = Host.Scene.Instantiate(content.Database.Load<SceneObject>("Menus/PopupDialogue.prefab")).GetComponent<PopupDialogueSystem>()!;
        var house = Host.Scene.CreateObject("House").AddComponent<House>();
        house.characterPhrasesDatabase = Database;
        house.Init();
        Bus.AddDataProvider<IInput>("UserInputModule", new DataBox("UserInputModule", (IInput)Input));
        Module = Host.Scene.CreateObject("PopupDialogues").AddComponent<PopupDialoguesModule>();
        Module.Implement(Bus, ok => Implemented = ok);
        Host.Step();
    }

    public MemoryStoredSettings Stored { get; } = new();

    public LogCapture Log { get; } = new();

    public HeadlessHost Host { get; }

    public DataBus Bus { get; } = new();

    public TestInput Input { get; } = new();

    public CharacterPhrasesDatabase Database { get; } = new();

    public PopupDialogueSystem Display { get; }

    public PopupDialoguesModule Module { get; }

    public bool Implemented { get; private set; }

    /// <summary>Every phrase shown through an anchor: (character, text), in order.</summary>
    public List<(string character, string text)> Said { get; } = new();

    public void Phrase(string key, string character, int level) => Database.phrases.Add(new PhraseSettings { key = key, character = character, level = level });

    public void TapPhrase(string key, string character, int level) => Database.universalPhrases.Add(new PhraseSettings { key = key, character = character, level = level });

    /// <summary>An active anchor for <paramref name="names"/>, each on its own object.</summary>
    public void Cast(params string[] names)
    {
        foreach (var name in names)
        {
            var o = Host.Scene.CreateObject(name);
            o.SetActive(false);
            var anchor = o.AddComponent<RecordingAnchor>();
            anchor.characterName = name;
            anchor.said = Said;
            o.SetActive(true);
        }
    }

    public void ReportLevel(int level, int house = 1) =>
        LevelController.Instance.Initialize(60f, new Level { Name = "Level" + level, levelNumber = level }, house, Bus);

    /// <summary>The road up to the bubbles: the modules are up, the level's dialogues are over.</summary>
    public void DialogsFinished()
    {
        Bus.Signal(GameActions.AllModulesInitialized, new DataBox());
        Bus.Signal(GameActions.DialogsFinished, new DataBox());
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Permissions.Clear();
        PopupDialoguesModule.lose = false;
        PopupDialoguesModule.RandomSource = Random.Shared;
        LevelController.Instance.Reset();
    }

    internal sealed class RecordingAnchor : PopupDialogue
    {
        public List<(string, string)>? said;

        public override void ShowPhrase(string text)
        {
            said?.Add((characterName, text));
            base.ShowPhrase(text);
        }
    }

    /// <summary>Answers the given values in turn to every draw, then 0.</summary>
    internal sealed class FixedRandom(params double[] values) : Random
    {
        private int next;

        public override double NextDouble() => next < values.Length ? values[next++] : 0;

        public override int Next(int maxValue) => (int)(NextDouble() * maxValue);
    }
}
