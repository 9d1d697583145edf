using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A cloud drifting to the right at <see cref="speed"/> units a second of real time (it drifts on
/// while the game is paused) and jumping back <see cref="length"/> units once it has drifted that far.
/// </summary>
public sealed class Clouds : Component
{
    public float speed = 1f;

    public float length = 62f;

    /// <summary>Where the cloud started.</summary>
    public Vector3 startPos { get; private set; }

    protected override void Start() => startPos = Transform.Position;

    protected override void Update()
    {
        var at = Transform.Position + new Vector3(speed * Time.UnscaledDeltaTime, 0f, 0f);
        if (Vector3.Distance(at, startPos) > length) at.X -= length;
        Transform.Position = at;
    }
}
