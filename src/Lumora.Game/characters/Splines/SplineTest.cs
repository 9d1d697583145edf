using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Splines;

/// <summary>
/// A development aid: every frame it samples an open spline of 100 segments through the x and y of
/// its <see cref="points"/> into <see cref="spline"/>. No play logic reads it.
/// </summary>
public sealed class SplineTest : Component
{
    private const int Segments = 100;

    /// <summary>The control points, in order.</summary>
    public List<SceneObject?> points = new();

    /// <summary>The last sampled spline; null while there are fewer than two control points.</summary>
    public Vector2[]? spline;

    private readonly List<Vector2> _points = new();

    protected override void Update()
    {
        _points.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is null || !point.IsAlive()) continue;
            var position = point.Transform.Position;
            _points.Add(new Vector2(position.X, position.Y));
        }
        Splines.MakeSpline(out spline, _points, Segments, false);
    }
}
