using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Levels.Screens;

/// <summary>A row of goal pictures for screens that show a result: a happiness goal with its number, then one picture per goal icon.</summary>
public sealed class GoalsVisualControl : Component
{
    /// <summary>Where the created pictures go.</summary>
    public SceneObject? goalsIconsPanel;

    /// <summary>Index 0: a happiness goal with a text inside; index 1: a goal icon with an image.</summary>
    public List<SceneObject?> templates = new();

    /// <summary>The pictures created so far.</summary>
    public List<SceneObject> goals { get; } = new();

    public void LoadGoalsPanel(IReadOnlyList<Sprite?> sprites, int happyGoal)
    {
        if (Scene is not { } scene || goalsIconsPanel is null) return;
        if (happyGoal > 0 && Template(0) is { } happyTemplate)
        {
            var happy = scene.Instantiate(happyTemplate, goalsIconsPanel);
            if (happy.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = happyGoal.ToString(CultureInfo.InvariantCulture);
            goals.Add(happy);
        }
        if (sprites is null || Template(1) is not { } iconTemplate) return;
        foreach (var sprite in sprites)
        {
            var icon = scene.Instantiate(iconTemplate, goalsIconsPanel);
            if (icon.GetComponentInChildren<Image>(includeInactive: true) is { } image) image.Sprite = sprite;
            goals.Add(icon);
        }
    }

    /// <summary>The by-hand check: two empty pictures with a happiness goal of 100.</summary>
    public void TestLoad() => LoadGoalsPanel(new Sprite?[] { null, null }, 100);

    private SceneObject? Template(int index)
    {
        if (index < templates.Count && templates[index] is { } template) return template;
        Lumora.Engine.Diagnostics.Log.Warning("[Goals] The goals row has no template " + index.ToString(CultureInfo.InvariantCulture) + "; nothing is shown for it");
        return null;
    }
}
