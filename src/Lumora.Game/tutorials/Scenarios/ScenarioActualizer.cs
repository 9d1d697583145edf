using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// Knows which scenarios are completed (stored as "TutorialCompleted" + key = 1, cached) and which
/// are due: not completed, with every required scenario completed, in the database's order.
/// </summary>
public sealed class ScenarioActualizer : Component
{
    public const string SupportKey = "TutorialCompleted";

    public ScenarioDatabase? database;

    private readonly Dictionary<Scenario, bool> scenarioCompleteness = new(ReferenceEqualityComparer.Instance);
    private List<Scenario>? validatedScenarios;

    private static IStoredSettings? Store => Application.Current?.Settings;

    private static string Key(Scenario scenario) => SupportKey + scenario.TutorialKey;

    public bool IsCompleted(Scenario scenario)
    {
        if (scenarioCompleteness.TryGetValue(scenario, out var done)) return done;
        done = (Store?.GetInt(Key(scenario), 0) ?? 0) == 1;
        scenarioCompleteness[scenario] = done;
        return done;
    }

    /// <summary>Caches and stores the flag at once (flushed), and works the due scenarios out again.</summary>
    public void SetCompleted(Scenario scenario, bool value)
    {
        scenarioCompleteness[scenario] = value;
        Validate();
        var store = Store;
        if (store is null) return;
        store.SetInt(Key(scenario), value ? 1 : 0);
        store.Save();
    }

    /// <summary>Appends the due scenarios to <paramref name="list"/>.</summary>
    public void CalculateActualScenariosNonAlloc(List<Scenario> list)
    {
        if (validatedScenarios is null) Validate();
        list.AddRange(validatedScenarios!);
    }

    private void Validate()
    {
        validatedScenarios ??= new List<Scenario>();
        validatedScenarios.Clear();
        if (database is null) return;
        foreach (var scenario in database.Scenarios)
        {
            if (scenario is null || IsCompleted(scenario)) continue;
            var met = true;
            foreach (var required in scenario.RequiredScenarios)
                if (required is not null && !IsCompleted(required)) met = false;
            if (met) validatedScenarios.Add(scenario);
        }
    }
}
