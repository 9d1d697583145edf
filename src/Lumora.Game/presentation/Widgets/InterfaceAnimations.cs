using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// The scale pulse of panel elements, stepped once per frame by the panels: the x scale grows (or
/// shrinks) by the speed per second until it reaches the end point, which it then takes exactly.
/// The scale is written as (s, s, 0). Runs on the engine's scaled frame time, or the unscaled one.
/// </summary>
public sealed class InterfaceAnimations
{
    private readonly bool unscaled;
    private readonly EngineTime? time;

    /// <param name="unscaled">Step with the unscaled frame time (panels shown while the game is paused).</param>
    /// <param name="time">The clocks; those of the current application by default.</param>
    public InterfaceAnimations(bool unscaled, EngineTime? time = null)
    {
        this.unscaled = unscaled;
        this.time = time;
    }

    public bool Unscaled => unscaled;

    /// <summary>Steps one object; <paramref name="isContinue"/> is false once it reached <paramref name="endScalePoint"/>.</summary>
    public void ObjectScale(bool isScaleUp, SceneObject obj, float scaleSpeed, float endScalePoint, out bool isContinue)
    {
        var s = Next(isScaleUp, obj, scaleSpeed);
        Apply(obj, s, isScaleUp, endScalePoint, out isContinue);
    }

    /// <summary>Steps several objects together, taking the scale from the first (the list must not be empty).</summary>
    public void ObjectsScale(bool isScaleUp, IReadOnlyList<SceneObject> objs, float scaleSpeed, float endScalePoint, out bool isContinue)
    {
        isContinue = false;
        if (objs.Count == 0) return;
        var s = Next(isScaleUp, objs[0], scaleSpeed);
        for (var i = 0; i < objs.Count; i++) Apply(objs[i], s, isScaleUp, endScalePoint, out isContinue);
    }

    private float Next(bool isScaleUp, SceneObject obj, float scaleSpeed)
    {
        var clock = time ?? Application.Current?.Time;
        var dt = clock is null ? 0 : unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        return obj.Transform.LocalScale.X + (isScaleUp ? 1 : -1) * scaleSpeed * dt;
    }

    private static void Apply(SceneObject obj, float s, bool isScaleUp, float endScalePoint, out bool isContinue)
    {
        var reached = isScaleUp ? s >= endScalePoint : s <= endScalePoint;
        if (reached) s = endScalePoint;
        obj.Transform.LocalScale = new Vector3(s, s, 0);
        isContinue = !reached;
    }
}
