using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Characters.Visitors;

/// <summary>
/// The visitor's scooter. <see cref="Move"/> rides it from one point to another: an optional
/// start phase (<see cref="StartPhase"/> seconds), a cruise at <see cref="speed"/> with the engine
/// loop, and a braking of <see cref="BrakingTime"/> seconds that ends exactly on the end point,
/// followed by <see cref="ParkPause"/> seconds standing before the ride reports its end. One ride
/// runs at a time: a new <see cref="Move"/> or <see cref="StopRide"/> cancels the running one,
/// whose end callback is then never called (its interruption callback is, once).
/// <para>
/// The ride clips play straight on track 0 of <see cref="skeleton"/>; the rider clips of
/// <see cref="BikerOn"/> and <see cref="BikerOff"/> go through <see cref="animator"/>. The ride
/// runs on the engine's frame time and allocates nothing per frame.
/// </para>
/// </summary>
public sealed class Vespa : Component
{
    /// <summary>Seconds of braking, from the stop clip to the end point.</summary>
    public const float BrakingTime = 1.333f;

    /// <summary>Seconds of the start phase of a ride that is not instant.</summary>
    public const float StartPhase = 0.5f;

    /// <summary>Seconds the scooter stands with its rider at the end point before the ride ends.</summary>
    public const float ParkPause = 0.5f;

    public const float SoundVolume = 0.5f;

    public const int SoundGroup = 0;

    /// <summary>The parked scooter without rider.</summary>
    public string noBikerAnim = "";

    public string movingAnim = "", idleAnim = "", startAnim = "", stopAnim = "";

    /// <summary>The engine loop while riding.</summary>
    public string idleSFX = "character_sindy_moto_idle";

    public string startSFX = "character_sindy_moto_start";

    /// <summary>The sound of braking.</summary>
    public string finishSFX = "character_sindy_moto_finish";

    /// <summary>Where the rider stands after getting off.</summary>
    public SceneObject? standPoint;

    /// <summary>Plays the rider on and off clips.</summary>
    public SkeletalAnimator? animator;

    /// <summary>Its track 0 receives the ride clips directly.</summary>
    public SkeletonPlayer? skeleton;

    /// <summary>Riding speed, units per second.</summary>
    public float speed = 4f;

    /// <summary>Authored with the scooter; the braking follows its own fixed law.</summary>
    public AnimationCurve? stopCurve;

    private RoutineHandle moveRoutine;
    private Action? onInterrupted;
    private MyAudioSource? engineLoop;

    /// <summary>True while a ride runs, its closing pause included.</summary>
    public bool IsRiding => moveRoutine.IsRunning;

    /// <summary>The distance the braking covers at <paramref name="speed"/>: 0.6665 × speed.</summary>
    public static float BrakingDistance(float speed)
    {
        var deceleration = speed / BrakingTime;
        return speed * BrakingTime - deceleration * BrakingTime * BrakingTime / 2f;
    }

    /// <summary>The rider is on: the looping clip <see cref="idleAnim"/>.</summary>
    public void BikerOn()
    {
        Log.Info("[Vespa] BikerOn");
        if (animator.IsAlive()) animator.Play(idleAnim, true, null, 1f);
    }

    /// <summary>The rider is off: the looping clip <see cref="noBikerAnim"/>.</summary>
    public void BikerOff()
    {
        Log.Info("[Vespa] BikerOff");
        if (animator.IsAlive()) animator.Play(noBikerAnim, true, null, 1f);
    }

    /// <summary>
    /// Cancels a running ride and rides from <paramref name="from"/>'s position to
    /// <paramref name="to"/>'s (both read now). <paramref name="instant"/> skips the start phase.
    /// <paramref name="onFinish"/> runs when the ride has ended normally;
    /// <paramref name="onInterrupted"/> instead, once, when this ride is cancelled before that.
    /// A missing point is logged and nothing rides; <paramref name="onInterrupted"/> then runs at once.
    /// </summary>
    public void Move(Transform? from, Transform? to, bool instant, Action? onFinish, Action? onInterrupted = null)
    {
        StopRide();
        if (from is null || to is null || !from.SceneObject.IsAlive() || !to.SceneObject.IsAlive())
        {
            Log.Warning("[Vespa] Move without a start or an end point; the scooter stays.");
            onInterrupted?.Invoke();
            return;
        }
        this.onInterrupted = onInterrupted;
        moveRoutine = StartRoutine(Ride(from.Position, to.Position, instant, onFinish));
    }

    /// <summary>Cancels the running ride, if any: its engine loop stops and its interruption callback runs.</summary>
    public void StopRide()
    {
        if (!moveRoutine.IsRunning) return;
        StopRoutine(moveRoutine);
        moveRoutine = default;
        StopEngineLoop();
        var interrupted = onInterrupted;
        onInterrupted = null;
        interrupted?.Invoke();
    }

    protected override void OnDestroy() => StopRide();

    private IEnumerator Ride(Vector3 from, Vector3 to, bool instant, Action? onFinish)
    {
        Transform.Position = from;
        Log.Info("[Vespa] Move");
        if (!instant)
        {
            PlayClip(startAnim);
            SFXPlayer.Play(startSFX, false, false, SoundVolume, SoundGroup);
            yield return new WaitSeconds(StartPhase);
        }

        PlayClip(movingAnim);
        engineLoop = SFXPlayer.Play(idleSFX, true, false, SoundVolume, SoundGroup);
        var direction = new Vector3(to.X - from.X, to.Y - from.Y, 0f);
        if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
        var deceleration = speed / BrakingTime;
        var brakingDistance = BrakingDistance(speed);
        Log.Info("[Vespa] Calc " + Text(speed) + " " + Text(BrakingTime) + " -> " + Text(deceleration) + " " + Text(brakingDistance));
        if (!(speed > 0f)) Log.Warning("[Vespa] Speed " + Text(speed) + " is not positive; the scooter goes straight to its end point.");

        while (speed > 0f)
        {
            var position = Transform.Position;
            var distance = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(to.X, to.Y));
            var step = speed * Time.DeltaTime;
            if (distance <= step) break;
            if (distance <= brakingDistance)
            {
                Log.Info("[Vespa] Stop");
                PlayClip(stopAnim);
                StopEngineLoop();
                SFXPlayer.Play(finishSFX, false, false, SoundVolume, SoundGroup);
                break;
            }
            Transform.Position = position + direction * step;
            yield return null;
        }
        // A ride that began within one frame's step of its end skipped the stop; its engine loop
        // must not go on playing at the stand.
        StopEngineLoop();

        var brakeFrom = Transform.Position;
        var t = 0f;
        while (t < BrakingTime)
        {
            t += Time.DeltaTime;
            var share = brakingDistance > 0f ? Math.Clamp((t * speed - t * t * deceleration / 2f) / brakingDistance, 0f, 1f) : 1f;
            Transform.Position = brakeFrom + (to - brakeFrom) * share;
            yield return null;
        }
        Transform.Position = to;
        PlayClip(idleAnim);
        yield return new WaitSeconds(ParkPause);
        moveRoutine = default;
        onInterrupted = null;
        onFinish?.Invoke();
    }

    private void PlayClip(string clip)
    {
        if (skeleton.IsAlive()) skeleton.SetAnimation(0, clip, true);
    }

    private void StopEngineLoop()
    {
        if (engineLoop.IsAlive()) engineLoop.Stop();
        engineLoop = null;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
