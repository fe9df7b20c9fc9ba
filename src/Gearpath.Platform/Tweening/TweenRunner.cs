using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tweening;

/// <summary>
/// Advances every top-level tween of an engine once a frame, on game time, after the routines and timed calls.
/// A tween created during a frame's advance (in a callback) takes its first step in the next frame. After a
/// scene load, tweens whose targets went with the old scene are dropped; tweens of kept objects go on.
/// Get it with <c>engine.Tweens()</c>.
/// </summary>
public sealed class TweenRunner : EngineSystem
{
    private readonly List<Tween> _tweens = new(256);
    private bool _advancing;

    public override int Order => 100;

    /// <summary>Top-level tweens (sequences count once) that have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.Parent is null && tween.IsActive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>An empty sequence; fill it in the same frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Tweens any float value through a getter and a setter.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(this, getter, setter, endValue, duration));

    /// <summary>Fades a material's colour alpha; it ends with the object it is linked to, if any.</summary>
    public Tweener FadeTo(Material material, float alpha, float duration) => Add(new FadeTween(this, material, alpha, duration));

    internal T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        tween.InRunner = true;
        return tween;
    }

    /// <summary>Lists a restarted tween again if it had ended; returns the first frame in which it may advance.</summary>
    internal int Readmit(Tween tween)
    {
        if (!tween.InRunner)
        {
            Add(tween);
        }
        var frame = Engine.Time.FrameCount;
        return _advancing ? frame + 1 : frame;
    }

    protected internal override void Advance(float deltaTime)
    {
        // Tweens added while this loop runs wait for the next frame.
        _advancing = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.Parent is not null || !tween.IsActive)
                {
                    continue;
                }
                try
                {
                    tween.Advance(deltaTime);
                }
                catch (Exception exception)
                {
                    Engine.Log.Exception(exception, tween.Describe());
                    tween.KillQuietly();
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        RemoveEnded();
    }

    protected internal override void AfterSceneLoad()
    {
        foreach (var tween in _tweens)
        {
            if (tween.Parent is null && tween.IsActive && (!tween.IsLinkAlive || !tween.TargetsAlive))
            {
                tween.KillQuietly();
            }
        }
        RemoveEnded();
    }

    /// <summary>Drops ended tweens and those a sequence has taken over, keeping the order of the rest.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is null && tween.IsActive)
            {
                _tweens[kept++] = tween;
            }
            else
            {
                tween.InRunner = false;
            }
        }
        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }
}
