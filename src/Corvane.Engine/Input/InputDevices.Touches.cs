namespace Corvane.Engine.Input;

public sealed partial class InputDevices
{
    /// <summary>The longest press, in seconds, that still counts as a tap.</summary>
    private const double LongestTap = 0.5;

    /// <summary>The longest pause, in seconds, between taps that count as one series (a double tap).</summary>
    private const double MultiTapInterval = 0.5;

    /// <summary>How far, in pixels, a tap may wander, and the next tap of a series may land from the first.</summary>
    private const float TapRadius = 40f;

    private Touch[] touches = new Touch[4];
    private TouchTrack[] tracks = new TouchTrack[4];
    private int touchCount;
    private LastTap lastTap;

    /// <summary>Touches in this frame, ended and canceled ones included, in the order the fingers went down.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)touchCount, nameof(index));
        return touches[index];
    }

    /// <summary>
    /// Feeds a finger event. <paramref name="finger"/> is the device's own id for the finger, which may be any number;
    /// <paramref name="position"/> is in pixels, origin bottom-left; <paramref name="time"/> is in seconds on any
    /// steady clock, and only tells taps apart. A finger that goes down and up within one frame is shown as began in
    /// that frame and ended in the next, so no reader misses either edge.
    /// </summary>
    public void OnTouch(long finger, TouchPhase phase, Vector2 position, double time)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                BeginTouch(finger, position, time);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                MoveTouch(FindLiveTouch(finger), position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                EndTouch(FindLiveTouch(finger), phase, position, time);
                break;
        }
    }

    private void BeginTouch(long finger, Vector2 position, double time)
    {
        // A down for a finger that is already down means its up was lost; carry on with the same touch.
        var live = FindLiveTouch(finger);
        if (live >= 0)
        {
            MoveTouch(live, position);
            return;
        }

        if (touchCount == touches.Length)
        {
            Array.Resize(ref touches, touchCount * 2);
            Array.Resize(ref tracks, touchCount * 2);
        }

        var taps = lastTap.Continues(position, time) ? lastTap.Count + 1 : 1;
        touches[touchCount] = new Touch(LowestFreeFingerId(), position, position, Vector2.Zero, TouchPhase.Began, taps);
        tracks[touchCount] = new TouchTrack(finger, time);
        touchCount++;
    }

    private void MoveTouch(int index, Vector2 position)
    {
        if (index < 0)
            return;

        ref var touch = ref touches[index];
        var phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        touch = touch with { Position = position, Delta = touch.Delta + (position - touch.Position), Phase = phase };
    }

    private void EndTouch(int index, TouchPhase phase, Vector2 position, double time)
    {
        if (index < 0)
            return;

        ref var touch = ref touches[index];
        touch = touch with { Position = position, Delta = touch.Delta + (position - touch.Position) };
        if (touch.Phase == TouchPhase.Began)
            tracks[index].HeldEnd = phase;
        else
            touch = touch with { Phase = phase };

        if (phase == TouchPhase.Ended)
            lastTap = LastTap.After(touch, tracks[index].BeganAt, time);
    }

    private int FindLiveTouch(long finger)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (tracks[i].Finger == finger && !IsEnding(i))
                return i;
        }

        return -1;
    }

    private bool IsEnding(int index) =>
        touches[index].Phase is TouchPhase.Ended or TouchPhase.Canceled || tracks[index].HeldEnd is not null;

    private int LowestFreeFingerId()
    {
        for (var id = 0; ; id++)
        {
            var used = false;
            for (var i = 0; i < touchCount && !used; i++)
                used = touches[i].FingerId == id;
            if (!used)
                return id;
        }
    }

    private void BeginTouchFrame()
    {
        var kept = 0;
        for (var i = 0; i < touchCount; i++)
        {
            var touch = touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;

            var track = tracks[i];
            var phase = track.HeldEnd ?? TouchPhase.Stationary;
            track.HeldEnd = null;
            touches[kept] = touch with { Phase = phase, Delta = Vector2.Zero };
            tracks[kept] = track;
            kept++;
        }

        touchCount = kept;
    }

    private void CancelTouches()
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (!IsEnding(i))
                EndTouch(i, TouchPhase.Canceled, touches[i].Position, tracks[i].BeganAt);
        }
    }

    /// <summary>What the input devices know of a touch beyond what readers see.</summary>
    private record struct TouchTrack(long Finger, double BeganAt)
    {
        /// <summary>An end that arrived in the frame the touch began, shown in the next frame.</summary>
        public TouchPhase? HeldEnd { get; set; }
    }

    /// <summary>The last finished tap, which the next one may continue.</summary>
    private readonly record struct LastTap(Vector2 Position, double Time, int Count)
    {
        /// <summary>The tap that a touch ending at <paramref name="time"/> makes; none for a hold or a drag.</summary>
        public static LastTap After(Touch touch, double beganAt, double time)
        {
            var wasTap = time - beganAt <= LongestTap
                         && Vector2.Distance(touch.Position, touch.StartPosition) <= TapRadius;
            return wasTap ? new LastTap(touch.StartPosition, time, touch.TapCount) : default;
        }

        public bool Continues(Vector2 position, double time) =>
            Count > 0 && time - Time <= MultiTapInterval && Vector2.Distance(position, Position) <= TapRadius;
    }
}
