using System.Numerics;

namespace Lumora.Engine.Input;

/// <summary>
/// One finger on the screen in the current frame. <see cref="FingerId"/> stays the same from the
/// frame the finger went down to the frame it lifted; positions are screen pixels, origin bottom
/// left; <see cref="DeltaPosition"/> is the movement during this frame.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
