using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;

namespace Lumora.Bench;

/// <summary>A behaviour with the kind of per-frame work the game does: read time, move a little.</summary>
internal sealed class Drifter : Component
{
    public float speed = 0.1f;
    public Drifter? partner;

    protected internal override void Update()
    {
        var t = Transform;
        var p = t.LocalPosition;
        p.X += speed * Time.DeltaTime;
        if (p.X > 50) p.X = -50;
        t.LocalPosition = p;
    }
}

/// <summary>A behaviour ticked late, as cameras and followers are.</summary>
internal sealed class LateFollower : Component
{
    public SceneObject? target;

    protected internal override void LateUpdate()
    {
        if (target.IsAlive()) Transform.LocalRotation = target.Transform.LocalPosition.X * 0.01f;
    }
}

/// <summary>An inert data component: costs nothing per frame.</summary>
internal sealed class Marker : Component
{
    public int value;
    public List<int> values = new();
}

/// <summary>A behaviour that keeps a routine alive with a cached wait, like the game's timers.</summary>
internal sealed class Pulser : Component
{
    private static readonly WaitSeconds wait = new(0.25f);
    private int pulses;

    protected internal override void Start() => StartRoutine(Pulse());

    private IEnumerator<object?> Pulse()
    {
        while (true)
        {
            pulses++;
            yield return wait;
            yield return null;
        }
    }

    public int Pulses => pulses;

    public Vector3 Where => Transform.Position;
}
