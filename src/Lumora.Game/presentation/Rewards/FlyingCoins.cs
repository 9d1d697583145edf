using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Presentation.Rewards;

/// <summary>
/// Spawns flying reward icons: n copies of an icon template burst out around a start point on the
/// canvas and fly one by one into a target. The caller's callback is told about each arrival with
/// its arrival count, 0 for the first to arrive up to n − 1 for the last (so a caller waiting for
/// all of them waits for n − 1); n of 0 or less spawns nothing and calls nothing. Each
/// <see cref="Run(int, Vector3, Action{int}, bool)"/> call owns its count; the spawner keeps no
/// record of running icons. The scene's one spawner is found or created on first use
/// (<see cref="MonoSingleton{T}.Instance"/>). Random draws come from <see cref="Random"/>.
/// </summary>
public sealed class FlyingCoins : MonoSingleton<FlyingCoins>
{
    /// <summary>± 5 degrees of jitter on each icon's direction.</summary>
    private const float AngleJitter = 0.0872665f;

    /// <summary>The default icon, a <see cref="FlyingCoin"/> kept inactive on the canvas.</summary>
    public FlyingCoin? iconTemplate;

    /// <summary>The default destination.</summary>
    public SceneObject? endPoint;

    /// <summary>The canvas the icons live on.</summary>
    public Canvas? canvas;

    /// <summary>The source of the random spread, delays and speeds: the game's shared source unless one is set.</summary>
    public Random Random
    {
        get => random ?? LibraryRandom.Source;
        set => random = value;
    }

    private Random? random;

    /// <summary>How the flight path is chosen.</summary>
    public enum TrajectoryType
    {
        /// <summary>The path the caller gives, or the straight one.</summary>
        Custom = 0,

        /// <summary>The wavy path of a booster bought in the shop (<see cref="TrajectoryForBoosterInShop"/>).</summary>
        ForBoosterInShop = 1,
    }

    /// <summary>
    /// Spawns <paramref name="n"/> default icons around <paramref name="start"/> (a world position
    /// when <paramref name="worldPos"/>, converted with <see cref="WorldToCanvas"/>; else an anchored
    /// position) flying to <see cref="endPoint"/>, under this spawner, on the straight path.
    /// </summary>
    public void Run(int n, Vector3 start, Action<int>? onReachTarget, bool worldPos)
    {
        var anchored = worldPos ? WorldToCanvas(start) : new Vector2(start.X, start.Y);
        Run(iconTemplate, n, anchored, endPoint, SceneObject, onReachTarget, TrajectoryType.Custom, null);
    }

    /// <summary>
    /// Spawns <paramref name="n"/> copies of <paramref name="template"/> on a circle around the
    /// anchored position <paramref name="start"/>, the first straight up and the others clockwise,
    /// flying to <paramref name="end"/>. A type other than <see cref="TrajectoryType.Custom"/> takes
    /// its path from <see cref="GetTrajectory"/>; with Custom, <paramref name="trajectory"/> (none: straight).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A type outside the enumeration, when n is above 0.</exception>
    public void Run(FlyingCoin? template, int n, Vector2 start, SceneObject? end, SceneObject? parent, Action<int>? onReachTarget,
        TrajectoryType trajectoryType, Func<Vector2, Vector2, float, Vector2>? trajectory)
    {
        if (n <= 0) return;
        // Asked before anything is made, so a bad type leaves no stray icon behind.
        var path = trajectoryType == TrajectoryType.Custom ? trajectory : GetTrajectory(trajectoryType);
        Spread(template, n, start, end, parent, onReachTarget, path);
    }

    /// <summary>As the form with a type, with the path given (none: straight).</summary>
    public void Run(FlyingCoin? template, int n, Vector2 start, SceneObject? end, SceneObject? parent, Action<int>? onReachTarget,
        Func<Vector2, Vector2, float, Vector2>? trajectory)
    {
        if (n <= 0) return;
        Spread(template, n, start, end, parent, onReachTarget, trajectory);
    }

    /// <summary>
    /// Spawns <paramref name="n"/> icons all at the place of <paramref name="start"/> (its anchored
    /// position and anchors), flying to <paramref name="end"/> (none: <see cref="endPoint"/>), under
    /// <paramref name="parent"/> (none: this spawner). The template defaults to <see cref="iconTemplate"/>.
    /// </summary>
    public void Run(FlyingCoin? template, int n, RectTransform start, Action<int>? onReachTarget, SceneObject? end = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (n <= 0) return;
        template ??= iconTemplate;
        if (!CanSpawn(template, n, onReachTarget)) return;
        var counter = new ArrivalCounter(onReachTarget);
        for (var i = 0; i < n; i++)
        {
            var icon = Create(template!, parent ?? SceneObject);
            var rect = RectTransform.Of(icon.SceneObject);
            rect.AnchorMin = start.AnchorMin;
            rect.AnchorMax = start.AnchorMax;
            rect.AnchoredPosition = start.AnchoredPosition;
            rect.EnsureUpToDate();
            icon.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            icon.delay = Uniform(0.1f, 0.3f);
            icon.moveSpeed = Uniform(3f, 6f);
            _ = i * 2f * MathF.PI / n + Uniform(-AngleJitter, AngleJitter);
            if (n == 1)
            {
                icon.Transform.LocalScale = Vector3.One;
                icon.moveSpeed = 5f;
                icon.delay = 0.2f;
            }
            var position = icon.Transform.Position2D;
            icon.SetPositions(position, position, end ?? endPoint, Scale2D(icon));
            icon.onDone += counter.Arrived;
        }
    }

    /// <summary>
    /// An anchored position on <see cref="canvas"/> for a world position: its viewport point v through
    /// the main camera, with the canvas rectangle's size s and pivot p, is (v.x·s.x − s.x·p.x, v.y·s.y − s.y·p.y).
    /// Without a canvas or a main camera it is logged and answers the origin.
    /// </summary>
    public Vector2 WorldToCanvas(Vector3 worldPosition)
    {
        var camera = Scene?.MainCamera;
        if (camera is null || !canvas.IsAlive())
        {
            Log.Warning("[FlyingCoins] No main camera or canvas to place a world position on; the icons start at the canvas's centre.");
            return Vector2.Zero;
        }
        var v = camera.WorldToViewportPoint(worldPosition);
        var rect = canvas!.RectTransform;
        var s = rect.Size;
        var p = rect.Pivot;
        return new Vector2(v.X * s.X - s.X * p.X, v.Y * s.Y - s.Y * p.Y);
    }

    /// <summary>The path of a trajectory type.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Any value but <see cref="TrajectoryType.ForBoosterInShop"/>.</exception>
    public static Func<Vector2, Vector2, float, Vector2> GetTrajectory(TrajectoryType trajectoryType) => trajectoryType switch
    {
        TrajectoryType.ForBoosterInShop => TrajectoryForBoosterInShop,
        _ => throw new ArgumentOutOfRangeException(nameof(trajectoryType), trajectoryType, "Only the shop's booster path is a named trajectory."),
    };

    /// <summary>
    /// A wavy path that leaves the start, swings sideways by a tenth of the distance and lands exactly
    /// on the finish; icons from different start points swing differently.
    /// </summary>
    public static Vector2 TrajectoryForBoosterInShop(Vector2 start, Vector2 finish, float t)
    {
        var dir = finish - start;
        var length = dir.Length();
        var u = length > 0f ? dir / length : Vector2.Zero;
        var k = (int)(start.X * start.Y * 100f) % 100;
        var phase = (1f - 2f * k / 100f) * MathF.PI;
        var w = MathF.Sin(t * 2f * MathF.PI + phase);
        var wave = start + length * u * t + 0.1f * length * w * new Vector2(-u.Y, u.X);
        var a = Math.Clamp(6f * t, 0f, 1f);
        var q = start + a * (wave - start);
        var b = Math.Clamp(6f * t - 5f, 0f, 1f);
        return q + b * (finish - q);
    }

    /// <summary>Editor aid: a hundred icons from the world origin.</summary>
    public void TestAnimations() => Run(100, Vector3.Zero, static _ => { }, true);

    private void Spread(FlyingCoin? template, int n, Vector2 start, SceneObject? end, SceneObject? parent, Action<int>? onReachTarget,
        Func<Vector2, Vector2, float, Vector2>? path)
    {
        if (!CanSpawn(template, n, onReachTarget)) return;
        var templateRect = RectTransform.Of(template!.SceneObject);
        templateRect.AnchoredPosition = start;
        templateRect.EnsureUpToDate();
        var width = Application?.ScreenWidth ?? 0;
        var height = Application?.ScreenHeight ?? 0;
        var d = Math.Min(width, height) / 20;
        var counter = new ArrivalCounter(onReachTarget);
        for (var i = 0; i < n; i++)
        {
            var icon = Create(template, parent ?? SceneObject);
            icon.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            icon.delay = template.delay * Uniform(0.5f, 1.5f);
            icon.moveSpeed = template.moveSpeed * Uniform(0.7f, 1.3f);
            var angle = i * 2f * MathF.PI / n + Uniform(-AngleJitter, AngleJitter);
            var r = Uniform(0.75f * d, 1.25f * d);
            var rect = RectTransform.Of(icon.SceneObject);
            if (n == 1)
            {
                icon.delay = template.delay;
                icon.moveSpeed = template.moveSpeed;
                icon.Transform.LocalScale = Vector3.One;
                rect.AnchoredPosition = start;
            }
            else
            {
                rect.AnchoredPosition = start + new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
            }
            rect.EnsureUpToDate();
            icon.trajectory = path;
            icon.SetPositions(template.Transform.Position2D, icon.Transform.Position2D, end, Scale2D(icon));
            icon.onDone += counter.Arrived;
        }
    }

    // With nothing to fly, the rewards land at once: whoever counts them must not wait for ever.
    private bool CanSpawn(FlyingCoin? template, int n, Action<int>? onReachTarget)
    {
        if (template.IsAlive()) return true;
        Log.Warning("[FlyingCoins] No icon template to fly; the " + n + " rewards land at once.");
        for (var i = 0; i < n; i++) onReachTarget?.Invoke(i);
        return false;
    }

    private FlyingCoin Create(FlyingCoin template, SceneObject parent)
    {
        var scene = Scene ?? throw new InvalidOperationException("The reward spawner is not in a running scene.");
        var icon = scene.Instantiate(template, parent);
        icon.SceneObject.SetActive(true);
        return icon;
    }

    private float Uniform(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    private static Vector2 Scale2D(FlyingCoin icon)
    {
        var s = icon.Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Counts the arrivals of one run's icons.</summary>
    private sealed class ArrivalCounter(Action<int>? onReachTarget)
    {
        private int arrived;

        public void Arrived() => onReachTarget?.Invoke(arrived++);
    }
}
