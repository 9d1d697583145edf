using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// Runs the scenarios that are due when it starts (the first frame), each from its first step:
/// a completed step hands the scenario's next one out, the last one marks the scenario completed
/// (stored, then <see cref="OnScenarioCompleted"/>); a failed step raises
/// <see cref="OnScenarioFailed"/> and starts the scenario over. Scenarios that become due later
/// wait for the next manager.
/// </summary>
public sealed partial class ScenarioManager : Component
{
    public ScenarioActualizer? actualizer;
    public ScenarioStepManager? stepManager;

    private readonly List<Scenario> actualScenarios = new();
    private readonly List<ScenarioContainer> containers = new();
    private bool subscribed;

    public event Action<Scenario>? OnScenarioCompleted;

    public event Action<Scenario>? OnScenarioFailed;

    /// <summary>The scenarios running now.</summary>
    public IReadOnlyList<ScenarioContainer> Containers => containers;

    protected override void Start()
    {
        if (!actualizer.IsAlive() || !stepManager.IsAlive())
        {
            Log.Error("[Scenario] " + SceneObject.Name + " has no actualizer or step manager; no scenario runs");
            return;
        }
        stepManager.OnScenarioStepCompleted += StepCompleted;
        stepManager.OnScenarioStepFailed += StepFailed;
        subscribed = true;
        actualScenarios.Clear();
        actualizer.CalculateActualScenariosNonAlloc(actualScenarios);
        foreach (var scenario in actualScenarios)
        {
            if (scenario.Steps.Count == 0)
            {
                Log.Error("[Scenario] " + scenario.Name + " (" + scenario.TutorialKey + ") has no steps; it cannot start");
                continue;
            }
            containers.Add(new ScenarioContainer { Scenario = scenario, StepIndex = 0 });
            stepManager.TryBeginProcessing(scenario.Steps[0]);
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed || stepManager is null) return;
        subscribed = false;
        stepManager.OnScenarioStepCompleted -= StepCompleted;
        stepManager.OnScenarioStepFailed -= StepFailed;
    }

    private ScenarioContainer? Running(IScenarioStep step)
    {
        foreach (var container in containers)
            if (container.StepIndex < container.Scenario.Steps.Count && ReferenceEquals(container.Scenario.Steps[container.StepIndex], step)) return container;
        return null;
    }

    private void StepCompleted(IScenarioStep step)
    {
        stepManager!.TryEndProcessing(step);
        if (Running(step) is not { } container) return;
        container.StepIndex++;
        var scenario = container.Scenario;
        if (container.StepIndex < scenario.Steps.Count)
        {
            stepManager.TryBeginProcessing(scenario.Steps[container.StepIndex]);
            return;
        }
        containers.Remove(container);
        actualizer!.SetCompleted(scenario, true);
        OnScenarioCompleted?.Invoke(scenario);
    }

    private void StepFailed(IScenarioStep step)
    {
        stepManager!.TryEndProcessing(step);
        if (Running(step) is not { } container) return;
        OnScenarioFailed?.Invoke(container.Scenario);
        container.StepIndex = 0;
        stepManager.TryBeginProcessing(container.Scenario.Steps[0]);
    }
}
