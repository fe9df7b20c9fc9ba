using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tweening;

/// <summary>
/// The chainable options of tweens, typed so that a chain keeps the tween's own type. Set them right after
/// creating the tween: the ones that shape its timeline are refused once it has begun or joined a sequence.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tweener
    {
        tween.ConfigureEase(ease);
        return tween;
    }

    /// <summary>Waits this many seconds of game time before beginning (and reading the starting values).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    /// <summary>Takes the target as an offset from the starting value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tweener
    {
        tween.ConfigureRelative(relative);
        return tween;
    }

    /// <summary>Runs once the tween has played to its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs each time a loop ends, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCallback = callback;
        return tween;
    }

    /// <summary>Ends the tween silently once <paramref name="owner"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, EngineObject owner)
        where T : Tween
    {
        tween.ConfigureLink(owner);
        return tween;
    }
}
