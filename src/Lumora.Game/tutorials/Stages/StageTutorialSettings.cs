using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Tutorials.Stages;

/// <summary>
/// The stage tutorials the <see cref="TutorialController"/> registers: the singleton asset
/// content/StageTutorialSettings.json, or none (an empty list) when there is no such document.
/// </summary>
public sealed class StageTutorialSettings : ScriptableSingleton<StageTutorialSettings>
{
    public List<TutorialBehavior> behaviors = new();

    public IReadOnlyList<TutorialBehavior> Behaviors => behaviors;
}
