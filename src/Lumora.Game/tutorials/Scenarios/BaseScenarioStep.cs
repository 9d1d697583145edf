using Lumora.Engine.Content;

namespace Lumora.Game.Tutorials.Scenarios;

/// <summary>The data asset that concrete scenario step kinds derive from; the game has none.</summary>
public abstract class BaseScenarioStep : DataAsset, IScenarioStep
{
}
