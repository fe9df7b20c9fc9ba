using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The walking character's body: takes a move request (the velocity its agent wants), turns the character toward
/// it about the vertical and drives the walk animation through the animator's float parameters "Forward" (speed
/// along the facing, 0 to 1 of <see cref="RunSpeed"/>) and, where the graph has it, "Turn" (the signed turn still
/// to make, −1 to 1 for −180° to 180°). It moves nothing itself: the agent carries the object. Switched off, a move
/// request does nothing.
/// </summary>
public sealed class ThirdPersonCharacter : Component
{
    public const string ForwardParameter = "Forward";
    public const string TurnParameter = "Turn";

    /// <summary>How fast the character turns toward its movement, in degrees per second.</summary>
    public float TurnSpeed = 360f;

    /// <summary>The speed, in metres per second, at which "Forward" reads 1.</summary>
    public float RunSpeed = 5f;

    // Slower requests than this (in metres per second) count as standing still.
    private const float StillSpeed = 1e-3f;

    [NonSerialized]
    private Animator? _animator;

    [NonSerialized]
    private AnimatorGraph? _checkedGraph;

    [NonSerialized]
    private bool _graphHasTurn;

    [NonSerialized]
    private bool _reportedMove;

    /// <summary>The "Forward" value of the last move.</summary>
    public float ForwardAmount { get; private set; }

    /// <summary>The "Turn" value of the last move.</summary>
    public float TurnAmount { get; private set; }

    /// <summary>
    /// Turns toward <paramref name="move"/> (a world velocity; its height is ignored) and sets the walk animation's
    /// parameters. <paramref name="crouch"/> and <paramref name="jump"/> are accepted for callers written against
    /// the usual controller; this character neither crouches nor jumps.
    /// </summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Z))
        {
            if (!_reportedMove)
            {
                _reportedMove = true;
                Log.Warning($"ThirdPersonCharacter on '{Name}': move {move} is not finite; treated as standing still.");
            }
            move = Vector3.Zero;
        }
        var flat = new Vector3(move.X, 0f, move.Z);
        var forward = 0f;
        var turn = 0f;
        if (flat.Length() > StillSpeed)
        {
            var facing = Transform.Forward;
            var currentYaw = MathF.Atan2(facing.X, facing.Z) * Rotations.Rad2Deg;
            var targetYaw = MathF.Atan2(flat.X, flat.Z) * Rotations.Rad2Deg;
            var yaw = MathUtil.MoveTowardsAngle(currentYaw, targetYaw, NonNegative(TurnSpeed) * Time.DeltaTime);
            var rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
            Transform.Rotation = rotation;
            turn = MathUtil.DeltaAngle(yaw, targetYaw) / 180f;
            var runSpeed = NonNegative(RunSpeed);
            forward = runSpeed > 0f ? MathUtil.Clamp01(Vector3.Dot(flat, Vector3.Transform(Vector3.UnitZ, rotation)) / runSpeed) : 1f;
        }
        ForwardAmount = forward;
        TurnAmount = turn;
        Animate();
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private void Animate()
    {
        if (!EngineObject.Alive(_animator))
        {
            _animator = GetComponent<Animator>();
            if (_animator is null)
            {
                return;
            }
        }
        _animator!.SetFloat(ForwardParameter, ForwardAmount);
        if (HasTurn(_animator.Graph))
        {
            _animator.SetFloat(TurnParameter, TurnAmount);
        }
    }

    private bool HasTurn(AnimatorGraph? graph)
    {
        if (!ReferenceEquals(graph, _checkedGraph))
        {
            _checkedGraph = graph;
            _graphHasTurn = false;
            foreach (var parameter in graph?.Parameters ?? [])
            {
                _graphHasTurn |= parameter is { Name: TurnParameter, Type: AnimatorParameterType.Float };
            }
        }
        return _graphHasTurn;
    }
}
