using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Repeat;

namespace Lumora.Game.Tests.Tutorials.Repeat;

/// <summary>The shipped overlay with a level flow, a command queue the test fills by hand, and hint kinds that point at one clickable while their need runs.</summary>
internal sealed class RepeatHintFixture : IDisposable
{
    public RepeatHintFixture()
    {
        EventDelegate.Clear();
        TutorialHolds.Clear();
        LevelController.Instance.Reset();
        Tasks = Overlay.Host.Scene.CreateObject("Tasks").AddComponent<TasksModule>();
        Tasks.Connect(Overlay.Bus);
        Tasks.Initialize();
        CommandBuffer.Init(Queue);
    }

    public OverlayFixture Overlay { get; } = new();

    public TasksModule Tasks { get; }

    public FakeQueue Queue { get; } = new();

    public DataBus Bus => Overlay.Bus;

    public Scene Scene => Overlay.Host.Scene;

    /// <summary>A kind that accepts the needs named <paramref name="accepts"/> and points at <paramref name="target"/>, registered now.</summary>
    public PointingKind Kind(string accepts, IClickable? target, Action<PointingKind>? setUp = null)
    {
        var kind = Scene.CreateObject("Hint" + accepts).AddComponent<PointingKind>();
        kind.accepts = accepts;
        kind.target = target;
        setUp?.Invoke(kind);
        var reported = false;
        kind.Implement(Bus, ok => reported = ok);
        Overlay.Host.StepUntil(() => reported, 30);
        Assert.True(reported, "the kind did not register");
        return kind;
    }

    public TestClickable Clickable(string name) => Scene.CreateObject(name).AddComponent<TestClickable>();

    /// <summary>A need named <paramref name="name"/> that starts now, which raises the named event the hints listen to.</summary>
    public Need Start(string name)
    {
        var need = Scene.CreateObject(name).AddComponent<Need>();
        need.settings.duration = 60f;
        need.Init();
        need.ShouldStart();
        return need;
    }

    public void GameStarted() => Bus.Signal(GameActions.GameStarted, new DataBox());

    public void Step(int frames = 1) => Overlay.Host.Step(frames);

    public void Seconds(float seconds) => Overlay.Seconds(seconds);

    /// <summary>The overlay's finger is shown on <paramref name="target"/>.</summary>
    public bool FingerOn(IClickable target) => Overlay.Overlay.IsFingerShown() && ReferenceEquals(Overlay.Overlay.fingerTarget, target.SceneObject.Transform);

    public void Dispose()
    {
        foreach (var kind in RepeatTutorialBase.tutorials.ToList()) RepeatTutorialBase.RemoveTutorial(kind);
        CommandBuffer.Dispose();
        Overlay.Dispose();
        TutorialHolds.Clear();
        EventDelegate.Clear();
    }

    internal sealed class PointingKind : RepeatTutorialBase
    {
        public string accepts = "";
        public IClickable? target;
        public int served;

        protected override bool IsAppropriateNeedInner(Need need) => need.Name.StartsWith(accepts, StringComparison.Ordinal);

        protected override IEnumerator JobInner()
        {
            served++;
            while (!NeedIsOver)
            {
                if (NeedHasStarted) Point(target);
                else ClearTarget();
                yield return null;
            }
        }
    }

    internal sealed class TestClickable : Component, IClickable
    {
        public int priority => 0;
        public void Clicked() { }
        public bool isActive => true;
        public string clickableID => Name;
    }

    /// <summary>The player's command queue, reduced to the objects the walks in it go to.</summary>
    internal sealed class FakeQueue : ICommandBuffer
    {
        public HashSet<SceneObject> queued = new();

        public bool Add(ICommand command) => false;
        public bool Insert(int ind, ICommand command) => false;
        public int NumCommands() => queued.Count;
        public ICommand? GetNextCommand() => null;
#pragma warning disable CS0067 // the hints never listen to it
        public event Action<ICommand>? OnNewCommand;
#pragma warning restore CS0067
        public bool IsObjectInQueue(SceneObject? obj) => obj is not null && queued.Contains(obj);
    }
}
