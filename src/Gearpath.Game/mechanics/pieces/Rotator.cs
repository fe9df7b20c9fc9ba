using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank that turns with every bit of the finger's circling and raises or lowers its linked object by the
/// turn, within a range. While it is held the camera stands still; at the release the camera eases back.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>Changes of the finger angle this small, in degrees, turn nothing.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>The linked object covers this fraction of the way to its new height per second of frame time.</summary>
    public const float FollowRate = 10f;

    public GameObject? movableObj;
    public float[] clampValue = [];
    public float heightValue;
    public AgentMove? navAgent;
    private float startAngle;
    private bool isDragg;
    private AudioSource? source;

    private Routine? _ratchet;

    protected override void Start()
    {
        StartCoroutine(Set_Agent());
        source = DragRotator.FetchSource(this, setVolume: true);
    }

    protected override void OnPointerDown()
    {
        DragRotator.HoldCamera();
        startAngle = DragRotator.FingerAngle(Transform);
    }

    protected override void OnPointerDrag()
    {
        DragRotator.HoldAgent(navAgent);
        var d = DragRotator.Advance(ref startAngle, DragRotator.FingerAngle(Transform));
        if (MathF.Abs(d) <= DeadZone)
        {
            return;
        }
        Transform.Rotate(Vector3.UnitZ, -d);
        Log.Info(d > 0f ? DragRotator.ClockwiseLine : DragRotator.CounterClockwiseLine);
        Lift(d);
        if (!isDragg)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp()
    {
        DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);
        DragRotator.ReleaseAgent(navAgent);
        DragRotator.ReleaseCamera();
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);

    /// <summary>Once the level manager exists and half a second has passed, takes the character's walking component.</summary>
    public IEnumerator Set_Agent() => DragRotator.SetAgent(agent => navAgent = agent);

    /// <summary>Heads the linked object for its height plus the turn, inside the range, and covers a frame's share of the way.</summary>
    private void Lift(float d)
    {
        if (movableObj == null)
        {
            return;
        }
        var position = movableObj.Transform.LocalPosition;
        var y = AxisDrag.Clamp(position.Y + (d * heightValue), clampValue);
        var f = Math.Clamp(Time.DeltaTime * FollowRate, 0f, 1f);
        position.Y += (y - position.Y) * f;
        movableObj.Transform.LocalPosition = position;
    }
}
