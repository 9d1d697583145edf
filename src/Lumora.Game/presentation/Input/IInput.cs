using System.Numerics;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// The scene's input object, published on the bus as "UserInputModule". <see cref="OnClick"/> is
/// raised with the pointer's screen position (pixels, origin bottom left, z 0) in each frame in
/// which the primary pointer goes down; it keeps coming while the level's time is paused. Main
/// thread only.
/// </summary>
public interface IInput
{
    /// <summary>The named button is held.</summary>
    bool GetButton(string name);

    /// <summary>The named button went down this frame.</summary>
    bool GetButtonDown(string name);

    /// <summary>The named button went up this frame.</summary>
    bool GetButtonUp(string name);

    void SetButton(string name, bool value);

    float GetAxis(string name);

    void SetAxis(string name, float value);

    /// <summary>The pointer position in screen pixels, origin bottom left, z 0.</summary>
    Vector3 Position { get; }

    /// <summary>Raised with the screen position when the primary pointer goes down.</summary>
    event Action<Vector3> OnClick;

    /// <summary>Raises <see cref="OnClick"/> as if the pointer went down at <paramref name="position"/>.</summary>
    void SimulateClick(Vector3 position);
}
