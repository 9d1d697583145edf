using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// The scene's input object. Each frame in which the primary pointer (the left mouse button, which
/// is also the first touch) goes down it raises <see cref="OnClick"/> with the pointer's screen
/// position; only the press counts, and no check against the UI is made here (the tap chain makes
/// it). The named axes and buttons are the platform's (<see cref="PlatformInput"/>), not the
/// virtual ones of <see cref="InputManager"/>; setting them is not supported.
/// </summary>
public sealed class InputSystem : Component, IInput
{
    private Action<Vector3>? onClick;

    public event Action<Vector3> OnClick
    {
        add => onClick += value;
        remove => onClick -= value;
    }

    public Vector3 Position => Application is { } app ? new Vector3(app.Input.PointerPosition, 0) : Vector3.Zero;

    public bool GetButton(string name) => Application is { } app && PlatformInput.GetButton(app.Input, name);

    public bool GetButtonDown(string name) => Application is { } app && PlatformInput.GetButtonDown(app.Input, name);

    public bool GetButtonUp(string name) => Application is { } app && PlatformInput.GetButtonUp(app.Input, name);

    public float GetAxis(string name) => Application is { } app ? PlatformInput.GetAxis(app.Input, name) : 0f;

    /// <summary>Not supported: the platform's buttons are read only.</summary>
    public void SetButton(string name, bool value) => throw new NotImplementedException("The platform's input buttons cannot be set; use InputManager for virtual buttons.");

    /// <summary>Not supported: the platform's axes are read only.</summary>
    public void SetAxis(string name, float value) => throw new NotImplementedException("The platform's input axes cannot be set; use InputManager for virtual axes.");

    public void SimulateClick(Vector3 position) => Raise(position);

    protected override void Update()
    {
        if (onClick is null || Application is not { } app || !app.Input.PointerDown) return;
        Raise(new Vector3(app.Input.PointerPosition, 0));
    }

    private void Raise(Vector3 position)
    {
        var handlers = onClick;
        if (handlers is null) return;
        // Each listener on its own, so one that fails does not cost the others their tap.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Vector3>)handler)(position);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Input] A click listener failed");
            }
        }
    }
}
