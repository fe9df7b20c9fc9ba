namespace Gearpath.Platform.Tweening;

/// <summary>
/// A tween of one value from its starting value (read when the tween begins) to a target, shaped by an ease.
/// The ease is <see cref="Ease.OutQuad"/> unless set, as in the common tween libraries.
/// </summary>
public abstract class Tweener : Tween
{
    private double _position = -1d;

    private protected Tweener(TweenRunner runner, float duration)
        : base(runner, duration)
    {
    }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The target is an offset from the starting value rather than an absolute value.</summary>
    public bool IsRelative { get; private set; }

    private protected override void ResetTimeline() => _position = -1d;

    internal void ConfigureEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
        RequireEditable("its ease");
        Ease = ease;
    }

    internal void ConfigureRelative(bool relative)
    {
        RequireEditable("whether it is relative");
        IsRelative = relative;
    }

    /// <summary>Shows a tween inside a sequence at a position of its own timeline (its delay excluded).</summary>
    internal void SeekNested(double position)
    {
        if (BeginNested())
        {
            MoveTo(position);
        }
    }

    private protected sealed override void MoveTo(double position)
    {
        var previous = _position;
        _position = position;
        var duration = Length;
        int pass;
        float fraction;
        if (duration <= 0d)
        {
            pass = Math.Max(Loops, 1) - 1;
            fraction = 1f;
        }
        else
        {
            // A position exactly on a loop boundary shows the end of the loop just finished.
            var passes = position / duration;
            pass = position <= 0d ? 0 : (int)Math.Min(Math.Ceiling(passes) - 1d, int.MaxValue - 1);
            if (Loops > 0 && pass >= Loops)
            {
                pass = Loops - 1;
            }
            fraction = Math.Clamp((float)(passes - pass), 0f, 1f);
        }
        var backwardPass = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        if (backwardPass)
        {
            fraction = 1f - fraction;
        }
        var movingBack = position < previous;
        Evaluate(EaseFunctions.Evaluate(Ease, fraction), LoopType == LoopType.Incremental ? pass : 0, backwardPass != movingBack);

        var done = CompletedLoopsAt(position);
        if (movingBack)
        {
            // A sequence playing backwards or rewinding: loops are undone silently.
            CompletedLoops = done;
            return;
        }
        while (CompletedLoops < done && IsActive)
        {
            CompletedLoops++;
            Invoke(StepCallback);
        }
        if (Parent is not null && previous < TimelineLength && position >= TimelineLength)
        {
            Invoke(CompleteCallback);
        }
    }

    /// <summary>Shows the value at an eased fraction of the change.</summary>
    /// <param name="eased">The eased fraction of one loop, usually 0 to 1 (some eases overshoot).</param>
    /// <param name="loopOffset">Incremental loops: how many whole changes to add on.</param>
    /// <param name="travellingBackward">The value is heading back towards its start.</param>
    private protected abstract void Evaluate(float eased, int loopOffset, bool travellingBackward);

    private int CompletedLoopsAt(double position)
    {
        if (Length <= 0d)
        {
            return position >= 0d ? Math.Max(Loops, 1) : 0;
        }
        var completed = Math.Floor(position / Length);
        return (int)Math.Clamp(completed, 0d, Loops < 0 ? int.MaxValue : Loops);
    }
}
