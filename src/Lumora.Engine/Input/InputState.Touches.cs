using System.Numerics;

namespace Lumora.Engine.Input;

public sealed partial class InputState
{
    /// <summary>The finger id of the touch the mouse makes while button 0 is held.</summary>
    public const int MouseFingerId = 0;

    private const sbyte NoPendingPhase = -1;

    private Touch[] touches = new Touch[10];
    // A touch that begins and ends within one frame shows Began in that frame and its end in the
    // next one, so no reader misses either.
    private sbyte[] pendingPhases = new sbyte[10];
    private int touchCount;
    private int primaryFinger = -1;

    /// <summary>The fingers on the screen this frame, including those that ended this frame.</summary>
    public int TouchCount => touchCount;

    /// <summary>This frame's touches in the order the fingers went down; valid until the next event or frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches.");
        return touches[index];
    }

    /// <summary>The touch of a finger, if that finger is on the screen this frame.</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        var i = IndexOfFinger(fingerId);
        touch = i >= 0 ? touches[i] : default;
        return i >= 0;
    }

    /// <summary>
    /// A finger went down (ids are 0 or more; others are ignored). A finger already down just
    /// moves. A finger that ended last frame and goes down again this frame starts a new touch in
    /// its place.
    /// </summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (fingerId < 0) return;
        var i = IndexOfFinger(fingerId);
        if (i >= 0 && IsDown(i))
        {
            pendingPhases[i] = NoPendingPhase;
            MoveTouch(fingerId, position);
        }
        else
        {
            if (i < 0)
            {
                if (touchCount == touches.Length)
                {
                    Array.Resize(ref touches, touchCount * 2);
                    Array.Resize(ref pendingPhases, touchCount * 2);
                }
                i = touchCount++;
            }
            touches[i] = new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began);
            pendingPhases[i] = NoPendingPhase;
        }
        if (primaryFinger < 0)
        {
            primaryFinger = fingerId;
            PointerPosition = position;
            SetPrimary(true);
        }
    }

    /// <summary>A finger that is down moved; ignored for a finger that is not down.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        var i = IndexOfFinger(fingerId);
        if (i < 0 || !IsDown(i) || pendingPhases[i] != NoPendingPhase) return;
        var t = touches[i];
        var delta = position - t.Position;
        touches[i] = t with
        {
            Position = position,
            DeltaPosition = t.DeltaPosition + delta,
            Phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved,
        };
        if (fingerId != primaryFinger) return;
        pointerDelta += delta;
        PointerPosition = position;
    }

    /// <summary>A finger lifted.</summary>
    public void EndTouch(int fingerId) => Finish(fingerId, TouchPhase.Ended);

    /// <summary>The system took a touch away; readers should drop what the finger was doing.</summary>
    public void CancelTouch(int fingerId) => Finish(fingerId, TouchPhase.Canceled);

    private void Finish(int fingerId, TouchPhase phase)
    {
        var i = IndexOfFinger(fingerId);
        if (i < 0 || !IsDown(i) || pendingPhases[i] != NoPendingPhase) return;
        if (touches[i].Phase == TouchPhase.Began) pendingPhases[i] = (sbyte)phase;
        else touches[i] = touches[i] with { Phase = phase };
        if (fingerId != primaryFinger) return;
        primaryFinger = -1;
        SetPrimary(false);
    }

    private void AgeTouches()
    {
        var kept = 0;
        for (var i = 0; i < touchCount; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var pending = pendingPhases[i];
            touches[kept] = t with
            {
                DeltaPosition = Vector2.Zero,
                Phase = pending == NoPendingPhase ? TouchPhase.Stationary : (TouchPhase)pending,
            };
            pendingPhases[kept] = NoPendingPhase;
            kept++;
        }
        touchCount = kept;
    }

    private bool IsDown(int index) => touches[index].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    private int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < touchCount; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }
}
