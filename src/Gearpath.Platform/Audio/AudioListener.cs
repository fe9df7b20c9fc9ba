using Gearpath.Platform.Core;

namespace Gearpath.Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera: while none is enabled, nothing is heard.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.RequireSystem<AudioSystem>().Add(this);

    protected internal override void OnDisable() => Engine.RequireSystem<AudioSystem>().Remove(this);
}
