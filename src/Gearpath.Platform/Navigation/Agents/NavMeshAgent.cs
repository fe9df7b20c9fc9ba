using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh. Setting a destination finds a path at once (there is no
/// pending state); each frame the agent accelerates toward <see cref="DesiredVelocity"/>, moves by its velocity,
/// stays on the mesh surface (its object <see cref="BaseOffset"/> above it), and turns toward where it goes when
/// <see cref="UpdateRotation"/> is on. It stops within <see cref="StoppingDistance"/> of the end, and at the start
/// of an off-mesh link, where it waits (<see cref="IsOnOffMeshLink"/>) until <see cref="CompleteOffMeshLink"/>.
/// <para>
/// Choices where engines differ: <see cref="RemainingDistance"/> reads 0 while there is no path and the length
/// along the path otherwise. A path is kept after arrival until a new destination, <see cref="ResetPath"/> or a
/// switch-off. Switched off (or destroyed) the agent leaves its object alone, forgets its path and refuses
/// destinations and warps; switched on it snaps onto the nearest point of the mesh and waits for a new destination. When the mesh is rebuilt, an agent
/// with a destination plans again from where it is. An object moved by something else (a moving platform it is
/// parented to) takes the agent with it: the agent re-reads its object's position every frame and writes it only
/// while it moves itself.
/// </para>
/// <para>
/// A rider stays on what carries it: while the collider whose surface the agent stands on moves (a lift, a
/// sliding block, a turning disc), the agent goes along with it (by itself when its object is not parented to
/// the collider), and so do its destination and path when they lie on that collider; a path leading off it is
/// dropped and the agent stands still. Once the collider has come to rest and the mesh has been rebuilt, the
/// agent is put on the new mesh where it stands.
/// </para>
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent turns its object, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Speeding up and braking, in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>How far the mesh keeps the agent from edges and obstacles, in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Head room the agent needs, in metres.</summary>
    public float Height = 2f;

    /// <summary>The agent stops once it is this close to the end of its path, in metres along it.</summary>
    public float StoppingDistance;

    /// <summary>Slows down ahead of the end (and of a link) so as to stop there rather than overshoot.</summary>
    public bool AutoBraking = true;

    /// <summary>Height of the object's pivot above the mesh surface, in metres.</summary>
    public float BaseOffset;

    /// <summary>Whether the agent moves its object; without it the agent moves only its own simulated position.</summary>
    public bool UpdatePosition = true;

    /// <summary>Whether the agent turns its object (about the vertical) toward its movement.</summary>
    public bool UpdateRotation = true;

    /// <summary>Whether the agent crosses off-mesh links by itself; off, the game moves the object and calls <see cref="CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink;

    // How close the agent must come to a corner to head for the next one.
    private const float CornerReach = 0.05f;

    // Braking ends closing in on a stop ever more slowly; this close, the agent is there.
    private const float ArriveTolerance = 5e-3f;

    // How far across a step may be pulled back onto the mesh (past an edge it brushed at a corner).
    private const float EdgePull = 0.5f;

    private readonly AgentRoute _route = new();

    private readonly AgentCarrier _carrier = new();

    [NonSerialized]
    private NavigationSystem? _system;

    [NonSerialized]
    private Vector3 _position;

    [NonSerialized]
    private Vector3 _writtenPosition;

    [NonSerialized]
    private Vector3 _velocity;

    [NonSerialized]
    private Vector3 _destination;

    [NonSerialized]
    private bool _hasDestination;

    [NonSerialized]
    private bool _placed;

    [NonSerialized]
    private bool _onMesh;

    [NonSerialized]
    private bool _isStopped;

    [NonSerialized]
    private int _plannedOn;

    [NonSerialized]
    private bool _onLink;

    [NonSerialized]
    private Vector3 _linkStart;

    [NonSerialized]
    private Vector3 _linkEnd;

    [NonSerialized]
    private int _nextAfterLink;

    [NonSerialized]
    private bool _reportedSetting;

    [NonSerialized]
    private bool _routeOnCarrier;

    [NonSerialized]
    private int _carrierFoundOn = -1;

    /// <summary>The destination last set, or the agent's own position while it has none.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : IsActiveAndEnabled && _placed ? _position : ObjectFoot();
        set => SetDestination(value);
    }

    /// <summary>Whether the agent holds a path (complete or partial).</summary>
    public bool HasPath => _route.HasPath;

    /// <summary>Always false: paths are found at once.</summary>
    public bool PathPending => false;

    /// <summary>The status of the current path; <see cref="NavPathStatus.Invalid"/> without one.</summary>
    public NavPathStatus PathStatus => _route.HasPath ? _route.Path.Status : NavPathStatus.Invalid;

    /// <summary>Length along the path from the agent to its end (link crossings included); 0 without a path.</summary>
    public float RemainingDistance => _route.RemainingFrom(_position);

    /// <summary>
    /// The velocity the agent wants: toward the corner it is heading for at <see cref="Speed"/>, slower ahead of
    /// the end and of a link with <see cref="AutoBraking"/>; zero without a path, when stopped, within the stopping
    /// distance, on a link or switched off.
    /// </summary>
    public Vector3 DesiredVelocity => IsActiveAndEnabled && _placed && !_onLink && !_isStopped ? Desired(Time.DeltaTime) : Vector3.Zero;

    /// <summary>The velocity the agent moves with, after acceleration.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Stopped, the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>Whether the agent last stood on the mesh (false after being put or carried off it).</summary>
    public bool IsOnNavMesh => _placed && _onMesh;

    /// <summary>True while the agent waits at an off-mesh link for the crossing to be completed.</summary>
    public bool IsOnOffMeshLink => _onLink;

    /// <summary>Where the current link begins (zero when not on one).</summary>
    public Vector3 CurrentOffMeshLinkStartPosition => _onLink ? _linkStart : Vector3.Zero;

    /// <summary>Where the current link lands (zero when not on one).</summary>
    public Vector3 CurrentOffMeshLinkEndPosition => _onLink ? _linkEnd : Vector3.Zero;

    /// <summary>The radius the mesh is built for, or -1 for a bad value.</summary>
    internal float BuildRadius => float.IsFinite(Radius) && Radius >= 0f ? Radius : -1f;

    /// <summary>The height the mesh is built for, or -1 for a bad value.</summary>
    internal float BuildHeight => float.IsFinite(Height) && Height > 0f ? Height : -1f;

    private NavigationSystem System => _system ??= NavigationSystem.Of(Engine);

    private float StepHeight => System.BuiltMesh.Settings.MaxStep + 0.05f;

    /// <summary>Finds a path to <paramref name="target"/> and follows it; false (and no path) when none can be found, and for an agent that is switched off.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target))
        {
            Log.Warning($"NavMeshAgent on '{Name}': destination {target} is not a finite point; ignored.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"NavMeshAgent on '{Name}' is switched off; destination {target} ignored.");
            return false;
        }
        _destination = target;
        _hasDestination = true;
        return Plan();
    }

    /// <summary>
    /// Finds a path from the agent to <paramref name="target"/> into <paramref name="path"/> without following it. True
    /// when a path (complete or partial) was found; <see cref="NavPath.Status"/> tells which.
    /// </summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsFinite(target))
        {
            path.Clear();
            Log.Warning($"NavMeshAgent on '{Name}': path target {target} is not a finite point.");
            return false;
        }
        System.Refresh();
        return System.BuiltMesh.CalculatePath(CurrentPosition(), target, path) != NavPathStatus.Invalid;
    }

    /// <summary>Drops the path and the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _route.Clear();
        _hasDestination = false;
    }

    /// <summary>Puts the agent (and its object) on the mesh point nearest to <paramref name="position"/>, without a path; false when no mesh is near or the agent is switched off.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Warning($"NavMeshAgent on '{Name}': cannot warp to {position}, which is not a finite point.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"NavMeshAgent on '{Name}' is switched off; it does not warp to {position}.");
            return false;
        }
        System.Refresh();
        if (!FindGroundNear(position, out var ground, out var source))
        {
            Log.Warning($"NavMeshAgent on '{Name}': no navigation mesh near {position} to warp to.");
            return false;
        }
        ResetPath();
        _onLink = false;
        _velocity = Vector3.Zero;
        _placed = true;
        StandOn(ground, source);
        return true;
    }

    /// <summary>Ends the current link crossing: the agent continues along its path from the link's landing.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink)
        {
            return;
        }
        _onLink = false;
        _position = _linkEnd;
        _onMesh = System.Ground.TryFind(_position, 0f, StepHeight, StepHeight, out _, out var source);
        TakeCarrier(source);
        if (_route.HasPath)
        {
            _route.Next = Math.Min(_nextAfterLink, _route.Count - 1);
        }
        WriteObject();
        if (_hasDestination && _plannedOn != System.BuildCount)
        {
            Plan();
        }
    }

    /// <summary>One frame of steering; the navigation system calls it for running agents.</summary>
    internal void Step(float deltaTime)
    {
        FollowObject();
        Ride();
        if (_hasDestination && !_onLink && _plannedOn != System.BuildCount)
        {
            Plan();
        }
        if (!_onLink && _route.HasPath)
        {
            // Corners already reached are passed even standing still, and a take-off the agent stands on is taken.
            var stop = _route.NextStop();
            AdvanceCorners(stop);
            if (_route.Next == stop && _route.IsTakeOff(stop) && Vector3.Distance(_position, _route[stop]) <= ArriveTolerance)
            {
                EnterLink(stop);
            }
        }
        if (_onLink)
        {
            _velocity = Vector3.Zero;
            if (AutoTraverseOffMeshLink)
            {
                Traverse(deltaTime);
            }
            return;
        }
        var desired = _isStopped ? Vector3.Zero : Desired(deltaTime);
        _velocity = MathUtil.MoveTowards(_velocity, desired, Checked(Acceleration, nameof(Acceleration)) * deltaTime);
        if (_velocity == Vector3.Zero)
        {
            return;
        }
        Move(deltaTime);
        if (UpdateRotation)
        {
            TurnToward(_velocity, deltaTime);
        }
    }

    /// <summary>Snaps the agent onto the mesh point nearest to its object; the system calls it once the mesh is ready.</summary>
    internal void PlaceOnMesh()
    {
        _placed = true;
        _velocity = Vector3.Zero;
        _position = ObjectFoot();
        if (FindGroundNear(_position, out var ground, out var source))
        {
            StandOn(ground, source);
        }
        else
        {
            _onMesh = false;
            _carrier.Clear();
            _writtenPosition = Transform.Position;
            Log.Warning($"NavMeshAgent on '{Name}' is not near the navigation mesh at {_position}.");
        }
    }

    protected internal override void Awake() => System.Wake(this);

    protected internal override void OnEnable()
    {
        _placed = false;
        System.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _route.Clear();
        _hasDestination = false;
        _onLink = false;
        _velocity = Vector3.Zero;
        _carrier.Clear();
    }

    protected internal override void OnDestroy() => _system?.Forget(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private Vector3 ObjectFoot() => Transform.Position - Vector3.UnitY * Checked(BaseOffset, nameof(BaseOffset), allowNegative: true);

    /// <summary>The agent's point on the ground: its simulated one while it runs (callers refresh the system first, which places it), its object's otherwise.</summary>
    private Vector3 CurrentPosition()
    {
        if (!IsActiveAndEnabled || !_placed)
        {
            return ObjectFoot();
        }
        FollowObject();
        return _position;
    }

    /// <summary>Takes up a position its object was given by something else.</summary>
    private void FollowObject()
    {
        if (!UpdatePosition || !_placed)
        {
            return;
        }
        var objectPosition = Transform.Position;
        if (objectPosition == _writtenPosition)
        {
            return;
        }
        _writtenPosition = objectPosition;
        _position = ObjectFoot();
        _onMesh = System.Ground.IsOver(_position, StepHeight, StepHeight);
    }

    private bool Plan()
    {
        var system = System;
        system.Refresh();
        var from = _onLink ? _linkEnd : CurrentPosition();
        if (!_onLink && _placed)
        {
            FindCarrier();
        }
        system.BuiltMesh.CalculatePath(from, _destination, _route.Path);
        _route.Load(system.Ground, system.BuiltMesh.Settings.LinkSearchDistance, StepHeight);
        _plannedOn = system.BuildCount;
        _routeOnCarrier = RouteOnCarrier();
        if (_onLink)
        {
            // Planned from the landing: after the crossing the agent heads for the new path's second corner.
            _nextAfterLink = _route.Next;
        }
        return _route.HasPath;
    }

    private Vector3 Desired(float deltaTime)
    {
        if (!_route.HasPath)
        {
            return Vector3.Zero;
        }
        var target = _route[_route.Next];
        var toTarget = target - _position;
        var distance = toTarget.Length();
        var stop = _route.NextStop();
        var atEnd = stop == _route.Count - 1;
        var stopping = atEnd ? Checked(StoppingDistance, nameof(StoppingDistance)) : 0f;
        if (distance < 1e-5f || (atEnd && _route.RemainingFrom(_position) <= stopping + ArriveTolerance))
        {
            return Vector3.Zero;
        }
        var speed = Checked(Speed, nameof(Speed));
        if (AutoBraking)
        {
            // The speed from which this frame's step and then braking at the acceleration end just at the stop.
            var left = MathF.Max(0f, _route.DistanceTo(_position, stop) - stopping);
            var braking = Checked(Acceleration, nameof(Acceleration)) * deltaTime;
            speed = MathF.Min(speed, MathF.Sqrt(braking * braking + 2f * Checked(Acceleration, nameof(Acceleration)) * left) - braking);
        }
        return toTarget * (speed / distance);
    }

    private void Move(float deltaTime)
    {
        var step = _velocity * deltaTime;
        var candidate = _position + step;
        var arrived = false;
        var stop = -1;
        if (_route.HasPath)
        {
            stop = _route.NextStop();
            // Heading for a stop and about to reach it (or creeping up the last millimetres): land on it.
            if (_route.Next == stop && step.Length() >= Vector3.Distance(_position, _route[stop]) - ArriveTolerance)
            {
                candidate = _route[stop];
                arrived = true;
            }
        }
        _position = Stand(candidate);
        if (_route.HasPath)
        {
            AdvanceCorners(stop);
        }
        if (arrived)
        {
            _velocity = Vector3.Zero;
            if (_route.IsTakeOff(stop))
            {
                EnterLink(stop);
            }
        }
        WriteObject();
    }

    /// <summary>The agent's point for a move to <paramref name="candidate"/>: on the surface under it, pulled back onto an edge it stepped past, or, off the mesh, where it is.</summary>
    private Vector3 Stand(Vector3 candidate)
    {
        if (_carrier.HasCarried)
        {
            // The mesh still shows the carrier where it was built; the carried path holds the heights meanwhile.
            return candidate;
        }
        var step = StepHeight;
        if (System.Ground.TryFind(candidate, _onMesh ? EdgePull : 0f, step, step, out var ground, out var source))
        {
            _onMesh = true;
            TakeCarrier(source);
            return ground;
        }
        _onMesh = false;
        TakeCarrier(-1);
        return candidate;
    }

    /// <summary>Puts the agent at <paramref name="ground"/>, on the surface of mesh source <paramref name="source"/>.</summary>
    private void StandOn(Vector3 ground, int source)
    {
        _position = ground;
        _onMesh = true;
        TakeCarrier(source);
        WriteObject();
    }

    /// <summary>Takes the collider of mesh source <paramref name="source"/> (none for -1) as what the agent stands on.</summary>
    private void TakeCarrier(int source)
    {
        _carrier.StandOn(System.SourceCollider(source));
        _carrierFoundOn = System.BuildCount;
    }

    /// <summary>
    /// Goes along with the collider the agent stands on when it has moved, and once the mesh has been rebuilt
    /// after such a ride, puts the agent on it where it stands.
    /// </summary>
    private void Ride()
    {
        if (!_placed || _onLink)
        {
            return;
        }
        var build = System.BuildCount;
        if (_carrier.TryTakeMove(build, out var pivot, out var turn, out var shift))
        {
            CarryAlong(pivot, turn, shift);
            return;
        }
        if (_carrier.HasCarried && build != _carrier.CarriedDuringBuild)
        {
            _carrier.Settled();
            if (FindGroundNear(_position, out var ground, out var source))
            {
                StandOn(ground, source);
            }
            else
            {
                _onMesh = false;
            }
        }
        else
        {
            FindCarrier();
        }
    }

    /// <summary>After a rebuild, which renumbers the sources, looks again at what the agent stands on.</summary>
    private void FindCarrier()
    {
        if (!_carrier.HasCarried && _carrierFoundOn != System.BuildCount)
        {
            System.Ground.TryFind(_position, 0f, StepHeight, StepHeight, out _, out var source);
            TakeCarrier(source);
        }
    }

    private void CarryAlong(Vector3 pivot, Quaternion turn, Vector3 shift)
    {
        if (!_carrier.Holds(Transform))
        {
            _position = pivot + shift + Vector3.Transform(_position - pivot, turn);
            WriteObject();
            if (UpdatePosition && turn != Quaternion.Identity)
            {
                var forward = Vector3.Transform(Transform.Forward, turn);
                Transform.Rotation = Rotations.AngleAxis(MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, Vector3.UnitY);
            }
        }
        if (_routeOnCarrier && _route.HasPath)
        {
            _route.Carry(pivot, turn, shift);
            _destination = pivot + shift + Vector3.Transform(_destination - pivot, turn);
            _velocity = Vector3.Transform(_velocity, turn);
        }
        else if (_route.HasPath || _hasDestination)
        {
            ResetPath();
            _velocity = Vector3.Zero;
        }
    }

    /// <summary>Whether the path lies wholly on the surface the agent stands on, without links: it can then go along with it.</summary>
    private bool RouteOnCarrier()
    {
        if (_carrier.Collider is null || !_route.HasPath || !_route.Path.Links.IsEmpty)
        {
            return false;
        }
        for (var i = 0; i < _route.Count; i++)
        {
            // Compared by collider: a rebuild while the carrier moves renumbers the sources.
            if (!System.Ground.TryFind(_route[i], 0f, StepHeight, StepHeight, out _, out var source)
                || !ReferenceEquals(System.SourceCollider(source), _carrier.Collider))
            {
                return false;
            }
        }
        return true;
    }

    private void AdvanceCorners(int stop)
    {
        while (_route.Next < stop)
        {
            var corner = _route[_route.Next];
            var passed = _route.Next > 0 && Vector3.Dot(_position - corner, corner - _route[_route.Next - 1]) > 0f;
            if (!passed && HorizontalDistanceSquared(_position, corner) > CornerReach * CornerReach)
            {
                return;
            }
            _route.Next++;
        }
    }

    private void EnterLink(int takeOff)
    {
        _onLink = true;
        _linkStart = _route.Path.Corners[takeOff];
        _linkEnd = _route.Path.Corners[takeOff + 1];
        _nextAfterLink = takeOff + 2;
    }

    private void Traverse(float deltaTime)
    {
        _position = MathUtil.MoveTowards(_position, _linkEnd, Checked(Speed, nameof(Speed)) * deltaTime);
        WriteObject();
        if (_position == _linkEnd)
        {
            CompleteOffMeshLink();
        }
    }

    private void TurnToward(Vector3 direction, float deltaTime)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-8f)
        {
            return;
        }
        var current = Transform.Forward;
        var currentYaw = MathF.Atan2(current.X, current.Z) * Rotations.Rad2Deg;
        var targetYaw = MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg;
        var yaw = MathUtil.MoveTowardsAngle(currentYaw, targetYaw, Checked(AngularSpeed, nameof(AngularSpeed)) * deltaTime);
        Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
    }

    private bool FindGroundNear(Vector3 position, out Vector3 ground, out int source) =>
        System.Ground.TryFind(position, NavMesh.QueryHorizontalExtent, NavMesh.QueryExtentAbove, NavMesh.QueryExtentBelow, out ground, out source);

    private void WriteObject()
    {
        if (!UpdatePosition)
        {
            return;
        }
        Transform.Position = _position + Vector3.UnitY * Checked(BaseOffset, nameof(BaseOffset), allowNegative: true);
        _writtenPosition = Transform.Position;
    }

    /// <summary>A setting as used: a value that is not a finite number (or is negative, where that means nothing) counts as 0, reported once.</summary>
    private float Checked(float value, string name, bool allowNegative = false)
    {
        if (float.IsFinite(value) && (allowNegative || value >= 0f))
        {
            return value;
        }
        if (!_reportedSetting)
        {
            _reportedSetting = true;
            Log.Warning($"NavMeshAgent on '{Name}': {name} {value} is not usable; 0 is used instead.");
        }
        return 0f;
    }
}
