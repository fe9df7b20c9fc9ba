using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The collider an agent stands on, and where it was when last looked at: when it has moved since (a lift, a
/// sliding block, a turning disc, however it is driven), the move is handed over as a turn about its old place
/// and a shift, so that the agent and what it holds can go along with it.
/// </summary>
internal sealed class AgentCarrier
{
    private SourcePose _anchor;

    public Collider? Collider { get; private set; }

    /// <summary>Whether the carrier has moved the agent since the mesh was last built.</summary>
    public bool HasCarried { get; private set; }

    /// <summary>The mesh build during which the carrier last moved the agent.</summary>
    public int CarriedDuringBuild { get; private set; }

    /// <summary>Takes <paramref name="collider"/> as what the agent stands on; the same one again keeps where it was last seen.</summary>
    public void StandOn(Collider? collider)
    {
        if (ReferenceEquals(collider, Collider))
        {
            return;
        }
        Collider = collider;
        if (collider is not null)
        {
            _anchor = SourcePose.Of(collider.Transform);
        }
    }

    /// <summary>
    /// Whether the carrier has moved since last looked at; if so, a point carried along goes to
    /// <c>pivot + shift + turn (point - pivot)</c>. Movements within the pose tolerance add up until they count.
    /// </summary>
    public bool TryTakeMove(int build, out Vector3 pivot, out Quaternion turn, out Vector3 shift)
    {
        pivot = default;
        turn = Quaternion.Identity;
        shift = default;
        if (Collider is null)
        {
            return false;
        }
        if (!EngineObject.Alive(Collider))
        {
            Clear();
            return false;
        }
        var pose = SourcePose.Of(Collider.Transform);
        if (pose.IsNear(_anchor))
        {
            return false;
        }
        pivot = _anchor.Position;
        turn = Quaternion.Normalize(pose.Rotation * Quaternion.Conjugate(_anchor.Rotation));
        shift = pose.Position - _anchor.Position;
        _anchor = pose;
        HasCarried = true;
        CarriedDuringBuild = build;
        return true;
    }

    /// <summary>The agent has been put on a mesh built since the last move.</summary>
    public void Settled() => HasCarried = false;

    /// <summary>Whether <paramref name="transform"/> hangs under the carrier's object, which then moves it by itself.</summary>
    public bool Holds(Transform transform)
    {
        var carrier = Collider?.Transform;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, carrier))
            {
                return true;
            }
        }
        return false;
    }

    public void Clear()
    {
        Collider = null;
        HasCarried = false;
    }
}
