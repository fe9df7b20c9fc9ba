namespace Gearpath.Platform.Animation;

/// <summary>A component the animation system advances every frame while it is enabled.</summary>
internal interface IAnimated
{
    bool IsActiveAndEnabled { get; }

    void AdvanceAnimation(float deltaTime);
}
