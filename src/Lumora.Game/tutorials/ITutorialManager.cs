using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Tutorials;

/// <summary>
/// The tutorial overlay as tutorials see it (bus provider "TutorialManager"): the hint bubble, the
/// finger, the highlight and the registry of named UI elements. It owns no tutorial logic.
/// </summary>
public interface ITutorialManager
{
    /// <summary>Shows the main bubble with an already localized text; <paramref name="hideOnTap"/> closes it on the next tap.</summary>
    void ShowHint(string text, Vector2 pos, bool hideOnTap, bool sceneMode);

    /// <summary>Hides both bubbles; raises <see cref="OnHintClosed"/> only when one was visible.</summary>
    void HideHint();

    /// <summary>Shows the finger on <paramref name="target"/> shifted by <paramref name="shift"/>; without a target at <paramref name="shift"/> in the world.</summary>
    void ShowFinger(Transform? target, Vector3 shift);

    /// <summary>Hides both fingers and ends any highlight.</summary>
    void HideFinger();

    /// <summary>A hole of <paramref name="size"/> over a world object or UI element, the screen darkened around it by <paramref name="darknessFactor"/>.</summary>
    void Highlight(Transform? obj, Vector2 size, Vector2 shift, float darknessFactor);

    /// <summary>Lifts a UI element above the darkening.</summary>
    void HighlightUI(RectTransform? obj, float darknessFactor);

    /// <summary>Ends the highlight; the darkening fades out.</summary>
    void Unhighlight();

    /// <summary>The live element registered under <paramref name="id"/>; false and a trace when there is none.</summary>
    bool GetElement(string id, out TutorialElement? element);

    /// <summary>Raised by <see cref="HideHint"/> when a bubble was visible.</summary>
    event Action? OnHintClosed;
}
