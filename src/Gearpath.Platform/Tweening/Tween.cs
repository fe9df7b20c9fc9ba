using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tweening;

/// <summary>
/// A handle on something animated over game time: a <see cref="Tweener"/> changes one value, a
/// <see cref="Sequence"/> plays tweeners and callbacks on a timeline. A tween starts playing when it is created,
/// reads its starting values when its delay is over, and ends by completing or by being killed; a tween whose
/// target (or linked object) is destroyed ends silently. Set its options right after creating it.
/// </summary>
public abstract class Tween
{
    private TweenState _state;
    private bool _paused;
    private double _elapsed;
    private bool _busy;
    private bool _completeRequested;
    private EngineObject? _link;

    /// <summary>A tween restarted while the runner advances waits for the next frame, as a new one does.</summary>
    private int _holdUntilFrame;

    private protected Tween(TweenRunner runner, float duration)
    {
        Runner = runner;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }
        Length = duration;
    }

    private enum TweenState
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)Length;

    /// <summary>Seconds of game time before the tween begins.</summary>
    public float Delay { get; private set; }

    /// <summary>How many times the tween plays; -1 loops endlessly.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private protected set; }

    /// <summary>True until the tween completes or is killed (a tween inside a sequence follows its sequence).</summary>
    public bool IsActive => Parent?.IsActive ?? _state is TweenState.Waiting or TweenState.Running;

    /// <summary>Active and not paused; a tween waiting out its delay counts as playing.</summary>
    public bool IsPlaying => Parent?.IsPlaying ?? (IsActive && !_paused);

    /// <summary>True once the tween has played to its end (or was completed early).</summary>
    public bool IsComplete => Parent?.IsComplete ?? _state == TweenState.Completed;

    internal TweenRunner Runner { get; }

    /// <summary>Seconds of one loop, kept in double so that a sequence's timeline adds up exactly.</summary>
    internal double Length { get; private protected set; }

    internal Sequence? Parent { get; private set; }

    /// <summary>True while the runner lists the tween.</summary>
    internal bool InRunner { get; set; }

    /// <summary>True once the starting values have been read.</summary>
    internal bool HasBegun { get; private set; }

    /// <summary>True once the runner has advanced it (even within its delay) or it has begun.</summary>
    internal bool HasStarted => HasBegun || _elapsed > 0d;

    internal Action? CompleteCallback { get; set; }

    internal Action? StepCallback { get; set; }

    /// <summary>Seconds from the end of the delay to the end of the last loop; endless tweens never end.</summary>
    internal double TimelineLength => Loops < 0 ? double.PositiveInfinity : Loops * Length;

    /// <summary>True while the linked object, if any, has not been destroyed.</summary>
    internal bool IsLinkAlive => _link is null || _link.IsAlive;

    /// <summary>False once an object the tween changes has been destroyed.</summary>
    internal abstract bool TargetsAlive { get; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        RequireTopLevel(nameof(Kill));
        if (complete)
        {
            Complete();
        }
        else if (IsActive)
        {
            _state = TweenState.Killed;
        }
    }

    /// <summary>
    /// Jumps to the end (an endless tween to the end of its current loop), running the callbacks it passes over,
    /// then its completion. Called from one of the tween's own callbacks, it happens once that callback returns.
    /// </summary>
    public void Complete()
    {
        RequireTopLevel(nameof(Complete));
        if (!IsActive)
        {
            return;
        }
        if (_busy)
        {
            _completeRequested = true;
            return;
        }
        if (!IsLinkAlive || !TargetsAlive)
        {
            _state = TweenState.Killed;
            return;
        }
        if (!HasBegun && !BeginNow())
        {
            return;
        }
        Seek(Loops < 0 ? EndOfCurrentLoop() : TimelineLength);
        if (_state == TweenState.Running)
        {
            Finish();
        }
    }

    public void Pause()
    {
        RequireTopLevel(nameof(Pause));
        _paused = true;
    }

    public void Play()
    {
        RequireTopLevel(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Plays the tween again from the start of its delay, ended or not, as a new tween with the same settings
    /// would play: its values are read anew when it begins. A tween whose target or linked object is gone stays
    /// ended. Replaying one tween spares building a new one each time.
    /// </summary>
    public void Restart()
    {
        RequireTopLevel(nameof(Restart));
        if (_busy)
        {
            throw new InvalidOperationException($"Restart: {Describe()} is running one of its own callbacks.");
        }
        if (!IsLinkAlive || !TargetsAlive)
        {
            _state = TweenState.Killed;
            return;
        }
        _state = TweenState.Waiting;
        _paused = false;
        _elapsed = 0d;
        _completeRequested = false;
        ResetPlayback();
        _holdUntilFrame = Runner.Readmit(this);
    }

    /// <summary>Advances a top-level tween by a frame of game time.</summary>
    internal void Advance(double deltaTime)
    {
        if (!IsActive || _paused || Runner.Engine.Time.FrameCount < _holdUntilFrame)
        {
            return;
        }
        if (!IsLinkAlive || !TargetsAlive)
        {
            _state = TweenState.Killed;
            return;
        }
        _elapsed += deltaTime;
        if (_elapsed < Delay)
        {
            return;
        }
        if (!HasBegun && !BeginNow())
        {
            return;
        }
        var length = TimelineLength;
        Seek(Math.Min(_elapsed - Delay, length));
        if (_state != TweenState.Running)
        {
            return;
        }
        if (_completeRequested)
        {
            Complete();
        }
        else if (_elapsed - Delay >= length)
        {
            Finish();
        }
    }

    /// <summary>Ends the tween without running anything; for destroyed targets and failed updates.</summary>
    internal void KillQuietly() => _state = TweenState.Killed;

    internal void ConfigureDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, 0 or more.");
        }
        RequireEditable("its delay");
        Delay = seconds;
    }

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        }
        if (!Enum.IsDefined(loopType))
        {
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Unknown loop type.");
        }
        RequireLoopTypeSupported(loopType);
        RequireEditable("its loops");
        Loops = loops;
        LoopType = loopType;
    }

    internal void ConfigureLink(EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _link = owner;
    }

    /// <summary>Puts the tween under a sequence, which drives it from then on.</summary>
    internal void AttachTo(Sequence parent) => Parent = parent;

    /// <summary>Reads the starting values of a tween inside a sequence when the sequence first reaches it.</summary>
    internal bool BeginNested()
    {
        if (!HasBegun)
        {
            HasBegun = true;
            return Begin();
        }
        return true;
    }

    /// <summary>Back to before its first step: starting values unread, no loop played.</summary>
    internal void ResetPlayback()
    {
        HasBegun = false;
        CompletedLoops = 0;
        ResetTimeline();
    }

    /// <summary>A short description for the log.</summary>
    internal abstract string Describe();

    private protected void RequireEditable(string what)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"Set {what} before adding the tween to a sequence.");
        }
        if (HasBegun)
        {
            throw new InvalidOperationException($"Set {what} before the tween begins (right after creating it).");
        }
    }

    private protected virtual void RequireLoopTypeSupported(LoopType loopType)
    {
    }

    /// <summary>Forgets where on its timeline the tween was.</summary>
    private protected virtual void ResetTimeline()
    {
    }

    /// <summary>Reads the starting values; false when the target is gone.</summary>
    private protected abstract bool Begin();

    /// <summary>Shows the tween at a position of its timeline (delay excluded) and runs the callbacks passed on the way.</summary>
    private protected abstract void MoveTo(double position);

    /// <summary>Runs a callback; an exception it throws is logged and the tween goes on.</summary>
    private protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Runner.Engine.Log.Exception(exception, "a callback of " + Describe());
        }
    }

    private bool BeginNow()
    {
        HasBegun = true;
        if (Length <= 0d && Loops < 0)
        {
            // Endless loops of nothing would never end: a zero-length tween plays once.
            Loops = 1;
        }
        if (!Begin())
        {
            _state = TweenState.Killed;
            return false;
        }
        _state = TweenState.Running;
        return true;
    }

    /// <summary>Where the loop playing now ends; on a loop boundary, the loop just played.</summary>
    private double EndOfCurrentLoop()
    {
        var position = Math.Max(0d, _elapsed - Delay);
        return Math.Max(Math.Ceiling(position / Length), 1d) * Length;
    }

    private void Seek(double position)
    {
        _busy = true;
        try
        {
            MoveTo(position);
        }
        finally
        {
            _busy = false;
        }
    }

    private void Finish()
    {
        _state = TweenState.Completed;
        _completeRequested = false;
        Invoke(CompleteCallback);
    }

    private void RequireTopLevel(string action)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"{action}: {Describe()} plays inside a sequence; control the sequence instead.");
        }
    }
}
