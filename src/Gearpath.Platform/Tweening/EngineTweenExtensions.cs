using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tweening;

public static class EngineTweenExtensions
{
    /// <summary>The engine's tween runner, added on first use.</summary>
    public static TweenRunner Tweens(this Engine engine) => engine.RequireSystem<TweenRunner>();
}
