using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// Hands each scenario step to the first of its <see cref="controllers"/> that takes it, ticks
/// every controller once a frame and passes their completed and failed events on as its own.
/// It subscribes to the controllers when it starts (the first frame).
/// </summary>
public sealed class ScenarioStepManager : Component
{
    public ScenarioStepController[] controllers = [];

    private readonly Dictionary<IScenarioStep, int> idDictionary = new(ReferenceEqualityComparer.Instance);
    private Dictionary<ScenarioStepController, List<IScenarioStep>>? _stepContainers;
    private bool subscribed;

    public event Action<IScenarioStep>? OnScenarioStepCompleted;

    public event Action<IScenarioStep>? OnScenarioStepFailed;

    private Dictionary<ScenarioStepController, List<IScenarioStep>> StepContainers
    {
        get
        {
            if (_stepContainers is not null) return _stepContainers;
            _stepContainers = new Dictionary<ScenarioStepController, List<IScenarioStep>>(ReferenceEqualityComparer.Instance);
            foreach (var controller in controllers ?? [])
                if (controller is not null) _stepContainers.TryAdd(controller, new List<IScenarioStep>());
            return _stepContainers;
        }
    }

    protected override void Start()
    {
        if (subscribed) return;
        subscribed = true;
        foreach (var controller in StepContainers.Keys)
        {
            controller.OnScenarioStepCompleted += Completed;
            controller.OnScenarioStepFailed += Failed;
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        foreach (var controller in StepContainers.Keys)
        {
            controller.OnScenarioStepCompleted -= Completed;
            controller.OnScenarioStepFailed -= Failed;
        }
    }

    private void Completed(IScenarioStep step) => OnScenarioStepCompleted?.Invoke(step);

    private void Failed(IScenarioStep step) => OnScenarioStepFailed?.Invoke(step);

    /// <summary>
    /// Hands <paramref name="step"/> to the first controller that takes it. A step no controller
    /// takes (or none at all) is logged and answered false: the scenario stays where it is.
    /// </summary>
    public bool TryBeginProcessing(IScenarioStep? step)
    {
        if (step is not null)
        {
            foreach (var pair in StepContainers)
            {
                if (!pair.Key.TryBeginProcessing(step, out var id)) continue;
                pair.Value.Add(step);
                idDictionary[step] = id;
                return true;
            }
        }
        Log.Error("[Scenario] There is no controller to start the process (" + (step?.ToString() ?? "no step") + ")");
        return false;
    }

    /// <summary>Ends the processing of <paramref name="step"/> at the controller that took it; an unknown step is ignored.</summary>
    public void TryEndProcessing(IScenarioStep step)
    {
        if (!idDictionary.Remove(step, out var id)) return;
        foreach (var pair in StepContainers)
        {
            if (!pair.Value.Contains(step)) continue;
            pair.Key.TryEndProcessing(id);
            // The step's entry in the controller's list is kept, as the record of what it was handed.
            return;
        }
    }

    protected override void Update()
    {
        foreach (var controller in StepContainers.Keys)
            if (controller.IsAlive()) controller.Processing();
    }
}
