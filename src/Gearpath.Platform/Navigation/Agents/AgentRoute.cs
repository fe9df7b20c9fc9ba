using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The path an agent follows: the corners it steers at, the length left from each to the end, and the corner it is
/// heading for. A link's take-off corner is moved onto the mesh (links may begin a little off it, beyond the agent
/// radius the mesh keeps from edges), so the agent can walk right up to it; landings stay where the link puts them.
/// </summary>
internal sealed class AgentRoute
{
    private Vector3[] _targets = new Vector3[16];
    private float[] _remaining = new float[16];

    /// <summary>The path as found; refilled in place by every plan.</summary>
    public NavPath Path { get; } = new();

    public int Count { get; private set; }

    /// <summary>Index of the corner the agent is heading for.</summary>
    public int Next { get; set; }

    public bool HasPath => Count > 0;

    public Vector3 this[int index] => _targets[index];

    public Vector3 End => _targets[Count - 1];

    /// <summary>Takes over <see cref="Path"/> after a query; an invalid path leaves the route empty.</summary>
    public void Load(NavMeshGround ground, float linkReach, float step)
    {
        var corners = Path.Corners;
        Count = Path.Status == NavPathStatus.Invalid ? 0 : corners.Length;
        if (_targets.Length < Count)
        {
            _targets = new Vector3[Math.Max(Count, _targets.Length * 2)];
            _remaining = new float[_targets.Length];
        }
        corners.CopyTo(_targets);
        foreach (var link in Path.Links)
        {
            if (ground.TryFind(corners[link.CornerIndex], linkReach, step, step, out var takeOff))
            {
                _targets[link.CornerIndex] = takeOff;
            }
        }
        if (Count > 0)
        {
            _remaining[Count - 1] = 0f;
        }
        for (var i = Count - 2; i >= 0; i--)
        {
            _remaining[i] = _remaining[i + 1] + Vector3.Distance(_targets[i], _targets[i + 1]);
        }
        // A path that begins with a crossing heads for its take-off, not past it to the landing.
        Next = Count > 1 && !IsTakeOff(0) ? 1 : 0;
    }

    /// <summary>Moves every corner with a carrier that turned by <paramref name="turn"/> about <paramref name="pivot"/>, then moved by <paramref name="shift"/>.</summary>
    public void Carry(Vector3 pivot, Quaternion turn, Vector3 shift)
    {
        for (var i = 0; i < Count; i++)
        {
            _targets[i] = pivot + shift + Vector3.Transform(_targets[i] - pivot, turn);
        }
    }

    public void Clear()
    {
        Path.Clear();
        Count = 0;
        Next = 0;
    }

    /// <summary>Length from <paramref name="position"/> along the route to its end.</summary>
    public float RemainingFrom(Vector3 position) => Count == 0 ? 0f : Vector3.Distance(position, _targets[Next]) + _remaining[Next];

    /// <summary>The first corner from <see cref="Next"/> on where the agent must stop: a link's take-off or the end.</summary>
    public int NextStop()
    {
        var stop = Count - 1;
        foreach (var link in Path.Links)
        {
            if (link.CornerIndex >= Next && link.CornerIndex < stop)
            {
                stop = link.CornerIndex;
            }
        }
        return stop;
    }

    /// <summary>Length from <paramref name="position"/> along the route to corner <paramref name="stop"/> (at or after <see cref="Next"/>).</summary>
    public float DistanceTo(Vector3 position, int stop) => RemainingFrom(position) - _remaining[stop];

    public bool IsTakeOff(int corner) => Path.TryGetLinkAt(corner, out _);
}
