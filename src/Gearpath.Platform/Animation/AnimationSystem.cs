using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>Advances every enabled clip player and animator once a frame on game time, after the tweens.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimated> _animated = [];
    private IAnimated[] _walk = new IAnimated[16];

    public override int Order => 200;

    internal void Add(IAnimated animated)
    {
        if (!_animated.Contains(animated))
        {
            _animated.Add(animated);
        }
    }

    internal void Remove(IAnimated animated) => _animated.Remove(animated);

    /// <summary>The scene's clip players, those of inactive objects too, bind their clips now rather than in play.</summary>
    protected internal override void AfterSceneLoad()
    {
        foreach (var root in Engine.SceneRoots)
        {
            foreach (var player in root.GameObject.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            {
                player.PrepareClips();
            }
        }
    }

    protected internal override void Advance(float deltaTime)
    {
        // A copy to walk, so that events may switch animations on and off while it runs.
        var count = _animated.Count;
        if (_walk.Length < count)
        {
            _walk = new IAnimated[Math.Max(count, _walk.Length * 2)];
        }
        _animated.CopyTo(_walk);
        for (var i = 0; i < count; i++)
        {
            var animated = _walk[i];
            if (!animated.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                animated.AdvanceAnimation(deltaTime);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, animated.ToString() ?? nameof(AnimationSystem));
            }
        }
        // Let go of components destroyed meanwhile.
        Array.Clear(_walk, 0, count);
    }
}
