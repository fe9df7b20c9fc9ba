using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Services;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>Which way a drag frame turned a rotator, by the turn direction rule.</summary>
internal enum RotatorTurn
{
    None,
    Raise,
    Lower,
}

/// <summary>
/// What every piece turned by circling the finger around it has in common: the finger angle about the piece's
/// screen point, the start rules, the signed change of the incremental kind, the absolute turn about the
/// reversed z axis, the turn direction rule with its log lines, the ratchet click, the lift step, the knobs'
/// winding, the hold on the character's walking and the camera flags.
/// </summary>
internal static class DragRotator
{
    public const string ClockwiseLine = "Clockwise";
    public const string CounterClockwiseLine = "CounterClockwise";

    /// <summary>Degrees per radian, as the finger angles are measured.</summary>
    public const float DegreesPerRadian = 57.29578f;

    /// <summary>The ratchet clip restarts at most once in this many seconds.</summary>
    public const float RatchetSeconds = 0.13f;

    /// <summary>An absolute rotator clicks when its euler z moved by more than this in a frame.</summary>
    public const float RatchetStep = 2f;

    /// <summary>The volume a crank's ratchet source gets when the crank first runs.</summary>
    public const float RatchetVolume = 0.15f;

    /// <summary>The lift step covers this fraction of its way per second of frame time.</summary>
    public const float LiftRate = 0.05f;

    /// <summary>The axis absolute rotators turn about, in the frame of their original rotation.</summary>
    public static readonly Vector3 TurnAxis = new(0f, 0f, -1f);

    /// <summary>The axis a geared counter-turn runs about: the turn axis reversed.</summary>
    public static readonly Vector3 CounterTurnAxis = new(0f, 0f, 1f);

    /// <summary>The pointer's angle about the piece's screen point, degrees in -180..180; 0 is to the right, 90 above.</summary>
    public static float FingerAngle(Transform piece)
    {
        var (screenPoint, pointer) = Points(piece);
        return MathF.Atan2(pointer.Y - screenPoint.Y, pointer.X - screenPoint.X) * DegreesPerRadian;
    }

    /// <summary>The piece's screen point seen from the pointer: the finger angle turned half round.</summary>
    public static float ReversedFingerAngle(Transform piece)
    {
        var (screenPoint, pointer) = Points(piece);
        return MathF.Atan2(screenPoint.Y - pointer.Y, screenPoint.X - pointer.X) * DegreesPerRadian;
    }

    /// <summary>The angle of the piece's world right axis in the world's x-y plane.</summary>
    public static float RightAxisAngle(Transform piece)
    {
        var right = piece.Right;
        return MathF.Atan2(right.Y, right.X) * DegreesPerRadian;
    }

    /// <summary>The euler start: the piece's world euler z.</summary>
    public static float EulerStart(Transform piece) => piece.EulerAngles.Z;

    /// <summary>The grab offset: the finger angle less the right-axis angle.</summary>
    public static float GrabOffset(Transform piece) => FingerAngle(piece) - RightAxisAngle(piece);

    /// <summary>
    /// The incremental step: the signed change from <paramref name="startAngle"/> to <paramref name="angle"/>
    /// in -180..180, after which <paramref name="angle"/> is the new start, whatever the caller does with the change.
    /// </summary>
    public static float Advance(ref float startAngle, float angle)
    {
        var change = SignedChange(startAngle, angle);
        startAngle = angle;
        return change;
    }

    public static float SignedChange(float from, float to)
    {
        var t = to - from;
        t -= MathF.Floor(t / 360f) * 360f;
        t = Math.Clamp(t, 0f, 360f);
        return t > 180f ? t - 360f : t;
    }

    /// <summary>
    /// The absolute rotation: <paramref name="originalRotation"/> turned by the unwrapped angle from
    /// <paramref name="startAngle"/> to <paramref name="angle"/> about <paramref name="axis"/> in its own frame.
    /// </summary>
    public static Quaternion AbsoluteRotation(Quaternion originalRotation, float angle, float startAngle, Vector3 axis)
    {
        var half = (angle - startAngle) * Rotations.Deg2Rad * 0.5f;
        var sin = MathF.Sin(half);
        return originalRotation * new Quaternion(axis.X * sin, axis.Y * sin, axis.Z * sin, MathF.Cos(half));
    }

    public static Quaternion AbsoluteRotation(Quaternion originalRotation, float angle, float startAngle) =>
        AbsoluteRotation(originalRotation, angle, startAngle, TurnAxis);

    public static float EulerZ(Quaternion rotation) => Rotations.ToEuler(rotation).Z;

    /// <summary>Whether a frame's change of euler z from <paramref name="before"/> to <paramref name="after"/> starts a click; no wrap is undone.</summary>
    public static bool RatchetDue(float before, float after, bool isDragg) =>
        (after > before + RatchetStep || after < before - RatchetStep) && !isDragg;

    /// <summary>
    /// The turn direction rule on the euler z read before and after the frame's set: a rise logs "Clockwise",
    /// a fall "CounterClockwise", no change logs nothing. The wrap flags tell a pass across 0 but never change the branch.
    /// </summary>
    public static RotatorTurn Direction(DebugLog log, float before, float after, out bool clockwise, out bool anticlockwise)
    {
        clockwise = before > 350f && after < 5f;
        anticlockwise = before < 5f && after > 350f;
        if (before < after || anticlockwise)
        {
            log.Info(ClockwiseLine);
            return RotatorTurn.Raise;
        }
        if (before > after || clockwise)
        {
            log.Info(CounterClockwiseLine);
            return RotatorTurn.Lower;
        }
        return RotatorTurn.None;
    }

    /// <summary>
    /// The drag frame of a crank that sets its own local rotation to <paramref name="rot"/>: the ratchet test
    /// compares the world euler z after the set with the local one before it, the turn direction rule the local
    /// ones. Returns the turn and whether a click is due.
    /// </summary>
    public static (RotatorTurn Turn, bool Click) TurnLocally(Transform crank, Quaternion rot, bool isDragg, out bool clockwise, out bool anticlockwise)
    {
        var before = crank.LocalEulerAngles.Z;
        crank.LocalRotation = rot;
        var click = RatchetDue(before, crank.EulerAngles.Z, isDragg);
        var turn = Direction(crank.GameObject.Engine.Log, before, crank.LocalEulerAngles.Z, out clockwise, out anticlockwise);
        return (turn, click);
    }

    /// <summary>
    /// The lift step: while <paramref name="gate"/> holds and the moving coordinate is strictly inside the bound it
    /// heads for (or at the upper bound, when <paramref name="upperInclusive"/>), <paramref name="movable"/>'s
    /// local position moves toward that coordinate plus or minus <paramref name="angle"/> × <paramref name="heightValue"/>
    /// by the frame time × 0.05 of the way. The bound is tested before the step, so one step may end past it.
    /// </summary>
    public static void LiftStep(GameObject? movable, int axis, float[] clampValue, RotatorTurn turn, bool gate, float angle, float heightValue, bool upperInclusive = false)
    {
        if (movable == null || turn == RotatorTurn.None || !gate || clampValue.Length < 2)
        {
            return;
        }
        var transform = movable.Transform;
        var position = transform.LocalPosition;
        var c = position[axis];
        var raising = turn == RotatorTurn.Raise;
        var blocked = raising ? (upperInclusive ? c > clampValue[1] : c >= clampValue[1]) : c <= clampValue[0];
        if (blocked)
        {
            return;
        }
        var target = position;
        target[axis] = c + ((raising ? angle : -angle) * heightValue);
        var t = Math.Clamp(movable.Engine.Time.DeltaTime * LiftRate, 0f, 1f);
        transform.LocalPosition = position + ((target - position) * t);
    }

    /// <summary>
    /// The drag frame of a wheel that sets its own world rotation to <paramref name="rot"/>: the ratchet test
    /// compares the world euler z after the set with the euler z before it, the turn direction rule the euler z
    /// before and after it, both read locally when <paramref name="localReadings"/> and in the world otherwise.
    /// </summary>
    public static (RotatorTurn Turn, bool Click) TurnInWorld(Transform wheel, Quaternion rot, bool localReadings, bool isDragg, out bool clockwise, out bool anticlockwise)
    {
        float Reading() => localReadings ? wheel.LocalEulerAngles.Z : wheel.EulerAngles.Z;
        var before = Reading();
        wheel.Rotation = rot;
        var click = RatchetDue(before, wheel.EulerAngles.Z, isDragg);
        var turn = Direction(wheel.GameObject.Engine.Log, before, Reading(), out clockwise, out anticlockwise);
        return (turn, click);
    }

    /// <summary>
    /// The drag frame of a knob that sets its own local rotation to <paramref name="rot"/>: the ratchet test and the
    /// turn direction rule both on its local euler z before and after the set. Returns the turn, whether a click is
    /// due and the knob's local euler z after the set.
    /// </summary>
    public static (RotatorTurn Turn, bool Click, float After) TurnKnob(Transform knob, Quaternion rot, bool isDragg, out bool clockwise, out bool anticlockwise)
    {
        var before = knob.LocalEulerAngles.Z;
        knob.LocalRotation = rot;
        var after = knob.LocalEulerAngles.Z;
        var turn = Direction(knob.GameObject.Engine.Log, before, after, out clockwise, out anticlockwise);
        return (turn, RatchetDue(before, after, isDragg), after);
    }

    /// <summary>
    /// The drag frame of a piece that sets its own local rotation to <paramref name="rot"/> and only logs which way
    /// it turned: the turn direction rule on its local euler z before and after the set.
    /// </summary>
    public static RotatorTurn TurnAndLog(Transform piece, Quaternion rot, out bool clockwise, out bool anticlockwise)
    {
        var before = piece.LocalEulerAngles.Z;
        piece.LocalRotation = rot;
        return Direction(piece.GameObject.Engine.Log, before, piece.LocalEulerAngles.Z, out clockwise, out anticlockwise);
    }

    /// <summary>Gives a linked object <paramref name="rotation"/> as its local rotation.</summary>
    public static void CopyLocal(GameObject? linked, Quaternion rotation)
    {
        if (linked != null)
        {
            linked.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>
    /// A knob's winding: the linked object's local yaw moves toward itself plus or minus <paramref name="knobAngle"/> ×
    /// <paramref name="gain"/> by the frame time (at most 1) of the way, in the branch the turn direction rule took.
    /// </summary>
    public static void Wind(GameObject? wound, float gain, RotatorTurn turn, float knobAngle)
    {
        if (wound == null || turn == RotatorTurn.None)
        {
            return;
        }
        var transform = wound.Transform;
        var euler = transform.LocalEulerAngles;
        var step = (turn == RotatorTurn.Raise ? knobAngle : -knobAngle) * gain;
        var f = Math.Clamp(wound.Engine.Time.DeltaTime, 0f, 1f);
        transform.LocalEulerAngles = euler with { Y = euler.Y + (step * f) };
    }

    /// <summary>The piece's own audio source, given the crank volume when <paramref name="setVolume"/> asks for it.</summary>
    public static AudioSource? FetchSource(Component piece, bool setVolume)
    {
        var source = piece.GetComponent<AudioSource>();
        if (setVolume && source != null)
        {
            source.Volume = RatchetVolume;
        }
        return source;
    }

    /// <summary>The ratchet routine: the gate closes and the clip restarts at once; the gate opens 0.13 s later.</summary>
    public static IEnumerator Ratchet(AudioSource? source, Action<bool> setGate)
    {
        setGate(true);
        if (source != null)
        {
            source.Play();
        }
        yield return new WaitForSeconds(RatchetSeconds);
        setGate(false);
    }

    /// <summary>The release's sound steps: the clip stops, the running ratchet routine ends and the gate opens.</summary>
    public static void StopRatchet(AudioSource? source, ref Routine? ratchet, ref bool isDragg)
    {
        if (source != null)
        {
            source.Stop();
        }
        ratchet?.Stop();
        ratchet = null;
        isDragg = false;
    }

    /// <summary>The agent hold's switch-off: while the character rides a moving piece its walking is off.</summary>
    public static void HoldAgent(AgentMove? navAgent)
    {
        var level = LevelManager.insta;
        if (level != null && level.isEnter)
        {
            SwitchAgent(navAgent, false);
        }
    }

    /// <summary>The release's switch-on, whether or not the drag switched the agent off.</summary>
    public static void ReleaseAgent(AgentMove? navAgent) => SwitchAgent(navAgent, true);

    /// <summary>The character's walking component taken at once from the level manager's <c>player</c>.</summary>
    public static AgentMove? PlayerAgent()
    {
        var level = LevelManager.insta;
        return level != null ? AxisDrag.AgentOf(level.player) : null;
    }

    /// <summary>The late lookup: once the level manager exists and half a second more has passed, the agent of its <c>player_Obj</c>.</summary>
    public static IEnumerator SetAgent(Action<AgentMove?> found) => AxisDrag.LateAgentLookup(found);

    /// <summary>While a crank is held the camera orbit stands still and the play manager does not aim the camera.</summary>
    public static void HoldCamera()
    {
        var camera = CameraController.Instance;
        if (camera != null)
        {
            camera.Is_Move = false;
        }
    }

    /// <summary>At the release the orbit resumes and the play manager eases the camera back onto the character.</summary>
    public static void ReleaseCamera()
    {
        var camera = CameraController.Instance;
        if (camera != null)
        {
            camera.Is_Move = true;
            camera.Is_Slow = true;
        }
    }

    private static void SwitchAgent(AgentMove? navAgent, bool on)
    {
        // A walking component removed on landing (the carousel car) still names the character's navigation
        // agent, which must stay off for the ride; before the lookup, or once a hazard took the agent, there is
        // nothing to switch.
        var agent = navAgent is null ? null : navAgent.agent;
        if (agent != null)
        {
            agent.Enabled = on;
        }
    }

    private static (Vector3 ScreenPoint, Vector2 Pointer) Points(Transform piece)
    {
        var engine = piece.GameObject.Engine;
        var camera = Camera.Main(engine) ?? throw new InvalidOperationException($"'{piece.Name}' is turned without a main camera.");
        return (camera.WorldToScreenPoint(piece.Position), engine.Input.MousePosition);
    }
}
