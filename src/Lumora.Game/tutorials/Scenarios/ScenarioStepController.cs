using Lumora.Engine.Scenes;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// Runs the scenario steps it accepts, ticked once a frame by the <see cref="ScenarioStepManager"/>,
/// and reports each one completed or failed through its events. Step ids come from one counter
/// for the whole program run, shared by every controller: 0, 1, 2 ...
/// </summary>
public abstract class ScenarioStepController : Component
{
    private static int scenarioStepIdConuner = -1;

    public event Action<IScenarioStep>? OnScenarioStepCompleted;

    public event Action<IScenarioStep>? OnScenarioStepFailed;

    /// <summary>The next step id; never handed out twice in a run. Main thread only.</summary>
    public static int CalculateId() => ++scenarioStepIdConuner;

    /// <summary>Takes <paramref name="scenarioStep"/> when it can run it: true with its new id, else false with -1.</summary>
    public abstract bool TryBeginProcessing(IScenarioStep scenarioStep, out int id);

    /// <summary>Stops running the step of <paramref name="id"/>; an unknown id is ignored.</summary>
    public abstract void TryEndProcessing(int id);

    /// <summary>The tick, once a frame.</summary>
    public abstract void Processing();

    protected void InvokeScenarioStepCompleted(IScenarioStep step) => OnScenarioStepCompleted?.Invoke(step);

    protected void InvokeScenarioStepFailed(IScenarioStep step) => OnScenarioStepFailed?.Invoke(step);
}
