namespace Gearpath.Platform.Core;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object compares equal to null, so fields that
/// point at objects of an unloaded scene read as empty without extra bookkeeping.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject()
    {
    }

    /// <summary>False once the object has been destroyed.</summary>
    public virtual bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Alive(EngineObject? value) => value is not null && value.IsAlive;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAlive = Alive(left);
        var rightAlive = Alive(right);
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? value) => Alive(value);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
