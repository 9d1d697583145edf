using System.Globalization;
using Lumora.Engine.Scenes;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Tutorials;

/// <summary>
/// An authoring aid: <see cref="Search"/> traces every step of <see cref="stepType"/> in
/// <see cref="tutorials"/>, as "Found at " + tutorial + " step " + index + " " + step name. It has
/// no effect on play. The lines go to the engine's log (the trace wrapper is compiled out, and an
/// author who asks for a search wants to read it).
/// </summary>
public sealed class StepsSearcher : Component
{
    public List<TutorialSettings?> tutorials = new();
    public TutorialSettings.StepType stepType;

    public void Search()
    {
        foreach (var tutorial in tutorials)
        {
            if (!tutorial.IsAlive()) continue;
            for (var i = 0; i < tutorial.stepsSettings.Count; i++)
            {
                var step = tutorial.stepsSettings[i];
                if (step is not null && step.type == stepType)
                    Log.Info("Found at " + tutorial.SceneObject.Name + " step " + i.ToString(CultureInfo.InvariantCulture) + " " + step.name);
            }
        }
    }
}
