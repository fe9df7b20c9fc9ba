using Gearpath.Platform.Core;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// A crossing the agent takes off the mesh (a jump, a drop) from <see cref="Start"/> to <see cref="End"/>. While
/// enabled it is part of the navigation mesh; moving either end rebuilds the mesh once the end has come to rest.
/// A link missing an end is left out, with a warning.
/// </summary>
public sealed class OffMeshLink : Component
{
    /// <summary>Where the crossing begins. (It hides the unused start callback, which this component never needs.)</summary>
    public new Transform? Start;

    public Transform? End;

    /// <summary>Whether agents may also cross from <see cref="End"/> to <see cref="Start"/>.</summary>
    public bool Bidirectional = true;

    protected internal override void OnEnable() => NavigationSystem.Of(Engine).Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationSystem>()?.Remove(this);
}
