/*
 * Animates a value reachable only through two delegates: Begin calls the getter once for the
 * start, and Evaluate passes each new value to the setter.
 */
namespace Gearpath.Platform.Tweening;

/// <summary>Tweens any float through a getter and a setter; link it to an object so that it ends with it.</summary>
internal sealed class FloatTween : Tweener
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    private float _start;
    private float _change;

    public FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(end))
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, "A tween's target value must be finite.");
        }
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>
    /// The delegates reveal nothing about the object behind them, so this tween cannot end itself
    /// when that object goes.
    /// </summary>
    internal override bool TargetsAlive => true;

    internal override string Describe() => "a value tween";

    private protected override bool Begin()
    {
        _start = _getter();
        // Starting at 5 with a target of 3, the change is -2, or +3 when relative, ending at 8.
        _change = IsRelative ? _end : _end - _start;
        return true;
    }

    /// <summary>
    /// The result is not clamped, so the setter can receive values past the target with an
    /// overshooting ease.
    /// </summary>
    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward) =>
        _setter(_start + (_change * (eased + loopOffset)));
}
