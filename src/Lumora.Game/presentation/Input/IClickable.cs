using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// What a tap can pick: characters, items, house objects, clickable proxies and sprite buttons.
/// Among several clickables under one tap the one with the highest <see cref="priority"/> is tried
/// first; an inactive one is skipped.
/// </summary>
public interface IClickable
{
    /// <summary>Higher is tried first.</summary>
    int priority { get; }

    /// <summary>The scene object that owns the clickable.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The object's own reaction, called by the tap chain on the clickable it picked.</summary>
    void Clicked();

    /// <summary>An inactive clickable is skipped.</summary>
    bool isActive { get; }

    /// <summary>Names the clickable in tutorials and traces.</summary>
    string clickableID { get; }
}
