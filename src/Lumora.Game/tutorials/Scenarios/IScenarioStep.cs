namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>A step of a scenario; a step controller that takes its type runs it.</summary>
public interface IScenarioStep
{
}
