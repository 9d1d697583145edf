using Lumora.Engine.Content;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>
/// An ordered list of steps, due once every scenario it requires is completed; completed for good
/// once its last step is done (the stored flag "TutorialCompleted" followed by
/// <see cref="TutorialKey"/>). It needs one step or more to start.
/// </summary>
public sealed class Scenario : DataAsset
{
    public string tutorialKey = string.Empty;

    public Scenario[] requiredScenarios = [];

    public BaseScenarioStep[] steps = [];

    private IScenarioStep[]? _steps;

    public string TutorialKey => tutorialKey ?? string.Empty;

    public IReadOnlyList<Scenario> RequiredScenarios => requiredScenarios ?? [];

    /// <summary>The steps in playing order, as read on first use.</summary>
    public IReadOnlyList<IScenarioStep> Steps => _steps ??= [.. steps ?? []];
}
