namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// The base of a controller for the steps of one type: it keeps the steps it took by id, begins
/// each one at the tick after it was taken, ticks them all from the last taken to the first (so a
/// step that ends inside its own tick never makes another be ticked twice or skipped), and drops
/// a completed or failed step at the start of the following tick.
/// </summary>
public abstract class ScenarioStepController<T> : ScenarioStepController where T : class, IScenarioStep
{
    private readonly Dictionary<int, T> scenarioStepDictionary = new();
    private readonly List<T> values = new();
    private readonly List<int> removedIds = new();
    private readonly HashSet<T> beginProcessedValues = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyDictionary<int, T> ValuesDictionary => scenarioStepDictionary;

    public IReadOnlyList<T> Values => values;

    protected abstract void BeginProcessing(T step);

    protected abstract void Processing(T step);

    protected abstract void EndProcessing(T step);

    public override bool TryBeginProcessing(IScenarioStep scenarioStep, out int id)
    {
        if (scenarioStep is not T step)
        {
            id = -1;
            return false;
        }
        id = CalculateId();
        scenarioStepDictionary[id] = step;
        values.Add(step);
        beginProcessedValues.Add(step);
        return true;
    }

    public override void Processing()
    {
        foreach (var id in removedIds)
        {
            if (!scenarioStepDictionary.Remove(id, out var step)) continue;
            values.Remove(step);
        }
        removedIds.Clear();
        for (var i = values.Count - 1; i >= 0; i--)
        {
            // A step ended during this walk may have shortened the list.
            if (i >= values.Count) continue;
            var step = values[i];
            if (beginProcessedValues.Remove(step)) BeginProcessing(step);
            Processing(step);
        }
    }

    public override void TryEndProcessing(int id)
    {
        if (!scenarioStepDictionary.Remove(id, out var step)) return;
        EndProcessing(step);
        values.Remove(step);
        beginProcessedValues.Remove(step);
    }

    /// <summary>Completes <paramref name="step"/> (by the last id it is held under); nothing when it is not held.</summary>
    public void CompleteScenarioStep(T step)
    {
        var found = -1;
        foreach (var pair in scenarioStepDictionary)
            if (ReferenceEquals(pair.Value, step)) found = pair.Key;
        if (found >= 0) CompleteScenarioStep(found, step);
    }

    public void CompleteScenarioStep(int id)
    {
        if (scenarioStepDictionary.TryGetValue(id, out var step)) CompleteScenarioStep(id, step);
    }

    public void CompleteScenarioStep(int id, T step)
    {
        InvokeScenarioStepCompleted(step);
        Finish(id, step);
    }

    public void FailScenarioStep(int id)
    {
        if (!scenarioStepDictionary.TryGetValue(id, out var step)) return;
        InvokeScenarioStepFailed(step);
        Finish(id, step);
    }

    // The listeners normally end the step through TryEndProcessing already; its end hook runs once.
    private void Finish(int id, T step)
    {
        if (scenarioStepDictionary.ContainsKey(id)) EndProcessing(step);
        removedIds.Add(id);
    }
}
