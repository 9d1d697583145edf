using Lumora.Game.Core.Loop;
using Lumora.Game.Core.States;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Core.States;

/// <summary>A plain state that writes its entries and exits into a shared journal.</summary>
public sealed class StateProbe(string name, List<string> journal) : IState
{
    public string? Name => name;

    public event Action<IState>? OnEnter;

    public event Action<IState>? OnExit;

    public void Enter()
    {
        journal.Add("enter " + name);
        OnEnter?.Invoke(this);
    }

    public void Exit()
    {
        journal.Add("exit " + name);
        OnExit?.Invoke(this);
    }
}

/// <summary>A game loop that only keeps its registrations.</summary>
public sealed class ListUpdater : IUpdater
{
    public List<IUpdatable> Updatables { get; } = new();

    public float TimeScale { get; set; } = 1;

    public void AddUpdatable(IUpdatable updatable)
    {
        if (!Updatables.Contains(updatable)) Updatables.Add(updatable);
    }

    public void RemoveUpdatable(IUpdatable updatable) => Updatables.Remove(updatable);

    public void Pause(bool state)
    {
    }
}

/// <summary>Virtual buttons whose edges the test sets for the next frame.</summary>
public sealed class ScriptedButtons : IButtonInput
{
    public HashSet<string> Down { get; } = new();

    public HashSet<string> Up { get; } = new();

    public bool GetButtonDown(string name) => Down.Contains(name);

    public bool GetButtonUp(string name) => Up.Contains(name);
}
