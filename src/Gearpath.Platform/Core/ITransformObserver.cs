namespace Gearpath.Platform.Core;

/// <summary>Hears that a transform's world pose (own or inherited) changed.</summary>
internal interface ITransformObserver
{
    void TransformChanged();
}
