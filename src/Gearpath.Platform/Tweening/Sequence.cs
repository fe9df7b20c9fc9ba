namespace Gearpath.Platform.Tweening;

/// <summary>
/// Tweeners and callbacks placed on one timeline. The sequence drives its tweeners by their position on the
/// timeline (the runner leaves them alone); a tweener reads its starting values when the playhead first reaches
/// it. Callbacks run as the playhead crosses them, also backwards on a yoyo loop's reverse pass. Build a
/// sequence in the frame it is created; it starts playing on the next advance of the runner. It ends silently
/// as soon as the target of one of its tweeners is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private double _lastStart;
    private double _position;
    private int _pass;
    private bool _passFresh = true;
    private bool _passDone;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f)
    {
    }

    internal override bool TargetsAlive
    {
        get
        {
            foreach (var item in _items)
            {
                if (item.Tween is { } tween && (!tween.IsLinkAlive || !tween.TargetsAlive))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Adds a tweener at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => AddTween(Length, tween);

    /// <summary>Adds a tweener that starts together with the last tweener, interval or callback added.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastStart, tween);

    /// <summary>Adds a tweener at a time of the timeline, in seconds from its start.</summary>
    public Sequence Insert(float time, Tween tween) => AddTween(RequireTime(time), tween);

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RequireBuildable();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be a finite number of seconds, 0 or more.");
        }
        _lastStart = Length;
        Length += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(Length, callback);

    /// <summary>Adds a callback at a time of the timeline; it may lie beyond the end, which lengthens the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback) => AddCallback(RequireTime(time), callback);

    internal override string Describe() => $"a sequence of {_items.Count} items";

    private protected override void RequireLoopTypeSupported(LoopType loopType)
    {
        if (loopType == LoopType.Incremental)
        {
            throw new ArgumentException("A sequence loops with Restart or Yoyo.", nameof(loopType));
        }
    }

    private protected override bool Begin() => TargetsAlive;

    private protected override void ResetTimeline()
    {
        _position = 0d;
        _pass = 0;
        _passFresh = true;
        _passDone = false;
        foreach (var item in _items)
        {
            item.Tween?.ResetPlayback();
        }
    }

    private protected override void MoveTo(double position)
    {
        var duration = Length;
        if (duration <= 0d)
        {
            PlayZeroLength();
            return;
        }
        while (IsActive)
        {
            if (_passDone)
            {
                if (position <= _position)
                {
                    return;
                }
                StartNextPass();
            }
            var passStart = _pass * duration;
            var passEnd = passStart + duration;
            var target = Math.Min(position, passEnd);
            var fresh = _passFresh;
            _passFresh = false;
            RenderSegment(PlayheadAt(_position - passStart), PlayheadAt(target - passStart), fresh);
            _position = target;
            if (!IsActive)
            {
                return;
            }
            if (target >= passEnd)
            {
                _passDone = true;
                CompletedLoops++;
                Invoke(StepCallback);
                if (Loops > 0 && CompletedLoops >= Loops)
                {
                    return;
                }
            }
            if (target >= position)
            {
                return;
            }
        }
    }

    private void StartNextPass()
    {
        _pass++;
        _passDone = false;
        if (LoopType == LoopType.Yoyo)
        {
            // The turning point's callbacks ran as the last pass reached it.
            _passFresh = false;
            return;
        }
        Rewind();
        _passFresh = true;
    }

    private void PlayZeroLength()
    {
        if (_passDone)
        {
            return;
        }
        _passDone = true;
        RenderSegment(0d, 0d, includeStart: true);
        while (IsActive && CompletedLoops < Loops)
        {
            CompletedLoops++;
            Invoke(StepCallback);
        }
    }

    /// <summary>The playhead for a time into the current pass: reverse passes of a yoyo run from the end back.</summary>
    private double PlayheadAt(double timeIntoPass)
    {
        var duration = Length;
        var local = Math.Clamp(timeIntoPass, 0d, duration);
        return LoopType == LoopType.Yoyo && (_pass & 1) == 1 ? duration - local : local;
    }

    /// <summary>Moves the playhead from <paramref name="from"/> to <paramref name="to"/> within one pass.</summary>
    private void RenderSegment(double from, double to, bool includeStart)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count && IsActive; i++)
            {
                var item = _items[i];
                if (item.Tween is { } tween)
                {
                    if (item.Start <= to && item.End >= from)
                    {
                        tween.SeekNested(item.LocalPosition(to));
                    }
                }
                else if (item.Start <= to && (item.Start > from || (includeStart && item.Start == from)))
                {
                    Invoke(item.Callback);
                }
            }
            return;
        }
        for (var i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            var item = _items[i];
            if (item.Tween is { } tween)
            {
                if (item.Start <= from && item.End >= to)
                {
                    tween.SeekNested(item.LocalPosition(to));
                }
            }
            else if (item.Start >= to && (item.Start < from || (includeStart && item.Start == from)))
            {
                Invoke(item.Callback);
            }
        }
    }

    /// <summary>Takes every tweener that has begun back to its start, the latest first, so the earliest start value shows.</summary>
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { HasBegun: true } tween)
            {
                tween.SeekNested(0d);
            }
        }
    }

    private Sequence AddTween(double time, Tween tween)
    {
        RequireBuildable();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween is not Tweener tweener)
        {
            throw new ArgumentException("A sequence holds tweeners and callbacks, not other sequences.", nameof(tween));
        }
        if (!ReferenceEquals(tweener.Runner, Runner))
        {
            throw new ArgumentException($"{tweener.Describe()} belongs to another engine.", nameof(tween));
        }
        if (tweener.Parent is not null)
        {
            throw new ArgumentException($"{tweener.Describe()} is already in a sequence.", nameof(tween));
        }
        if (!tweener.IsActive || tweener.HasStarted)
        {
            throw new ArgumentException($"{tweener.Describe()} has already started or ended; add tweens to a sequence as they are created.", nameof(tween));
        }
        if (tweener.Loops < 0)
        {
            throw new ArgumentException($"{tweener.Describe()} loops endlessly, so it cannot take a place on a sequence's timeline.", nameof(tween));
        }
        tweener.AttachTo(this);
        var start = time + tweener.Delay;
        Insert(new Item(start, start + tweener.TimelineLength, tweener, null));
        _lastStart = time;
        Length = Math.Max(Length, start + tweener.TimelineLength);
        return this;
    }

    private Sequence AddCallback(double time, Action callback)
    {
        RequireBuildable();
        ArgumentNullException.ThrowIfNull(callback);
        Insert(new Item(time, time, null, callback));
        _lastStart = time;
        Length = Math.Max(Length, time);
        return this;
    }

    /// <summary>Keeps the items ordered by start time, later additions after earlier ones at the same time.</summary>
    private void Insert(Item item)
    {
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
        {
            index--;
        }
        _items.Insert(index, item);
    }

    private void RequireBuildable()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence is built in the frame it is created, before it starts playing.");
        }
        if (!IsActive)
        {
            throw new InvalidOperationException("The sequence has been killed.");
        }
    }

    private static float RequireTime(float time) =>
        float.IsFinite(time) && time >= 0f
            ? time
            : throw new ArgumentOutOfRangeException(nameof(time), time, "A time on a sequence must be a finite number of seconds, 0 or more.");

    private sealed record Item(double Start, double End, Tweener? Tween, Action? Callback)
    {
        /// <summary>The tweener's own position for a playhead; its ends exactly at the item's ends.</summary>
        public double LocalPosition(double playhead)
        {
            if (playhead <= Start)
            {
                return 0d;
            }
            var length = Tween!.TimelineLength;
            return playhead >= End ? length : Math.Min(playhead - Start, length);
        }
    }
}
