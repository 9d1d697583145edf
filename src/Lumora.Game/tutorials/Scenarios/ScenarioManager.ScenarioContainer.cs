namespace Lumora.Game.Tutorials.Scenarios;

public sealed partial class ScenarioManager
{
    /// <summary>A running scenario and the index of its current step.</summary>
    public sealed class ScenarioContainer
    {
        public Scenario Scenario { get; set; } = null!;

        public int StepIndex { get; set; }
    }
}
