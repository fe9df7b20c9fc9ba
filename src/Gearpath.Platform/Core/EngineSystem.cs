namespace Gearpath.Platform.Core;

/// <summary>
/// A subsystem that hooks into fixed points of the main loop (physics, pointer picking, tweens, animation,
/// navigation, drawing). Systems run in ascending <see cref="Order"/> within each hook.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After the system has been added to an engine.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>At the top of the frame, right after time advances: reports queued by other threads land here.</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>Before the old scene's objects are destroyed for a load.</summary>
    protected internal virtual void BeforeSceneUnload()
    {
    }

    /// <summary>After a new scene has been built and woken.</summary>
    protected internal virtual void AfterSceneLoad()
    {
    }

    /// <summary>One fixed step, after the components' physics-step calls.</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After input has been sampled: pointer callbacks.</summary>
    protected internal virtual void AfterInput()
    {
    }

    /// <summary>After the per-frame calls, routines and timed calls: tweens, animations, agents.</summary>
    protected internal virtual void Advance(float deltaTime)
    {
    }

    /// <summary>After the late per-frame calls, before drawing.</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>At the very end of the frame, after deferred destruction.</summary>
    protected internal virtual void EndOfFrame()
    {
    }
}
