/*
 * Gives ScenarioActualizer the candidates it filters for due scenarios.
 */
using Lumora.Engine.Content;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>Every scenario, in priority order.</summary>
public sealed class ScenarioDatabase : DataAsset
{
    public Scenario[] scenarios = [];

    /// <summary>
    /// A null array reads as empty.
    /// </summary>
    public IReadOnlyList<Scenario> Scenarios => scenarios ?? [];
}
