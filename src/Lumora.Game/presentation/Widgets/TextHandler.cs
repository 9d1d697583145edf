using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>A sink of text; the story's typed text feeds one.</summary>
public abstract class TextHandler : Component
{
    public abstract void OnText(string text);
}
