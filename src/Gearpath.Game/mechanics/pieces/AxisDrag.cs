using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// What the blocks dragged along one axis have in common: the finger point at the depth of the press, the
/// follow toward it, the clamp, the drag sound and the hold on the character's walking while it rides.
/// </summary>
internal static class AxisDrag
{
    /// <summary>The moving axes, as indices of a position.</summary>
    public const int X = 0;
    public const int Y = 1;
    public const int Z = 2;

    /// <summary>A frame's move must be more than this to start the drag sound.</summary>
    public const float SoundStep = 0.05f;

    /// <summary>A piece starts at most one drag sound in this many seconds while it is held.</summary>
    public const float SoundGateSeconds = 4f;

    /// <summary>The grid block's step height.</summary>
    public const float GridStep = 0.3175f;

    /// <summary>How long the late agent lookup waits after the level manager exists.</summary>
    public const float AgentLookupDelay = 0.5f;

    /// <summary>The piece's screen point and its offset from the finger point, both taken at the press.</summary>
    public static (Vector3 ScreenPoint, Vector3 Offset) Press(Transform piece)
    {
        var screenPoint = MainCamera(piece).WorldToScreenPoint(piece.Position);
        return (screenPoint, piece.Position - FingerPoint(piece, screenPoint));
    }

    /// <summary>The world point under the pointer at the depth the piece had at the press.</summary>
    public static Vector3 FingerPoint(Transform piece, Vector3 screenPoint)
    {
        var pointer = piece.GameObject.Engine.Input.MousePosition;
        return FingerPoint(piece, pointer.X, pointer.Y, screenPoint.Z);
    }

    public static Vector3 FingerPoint(Transform piece, float x, float y, float depth) =>
        MainCamera(piece).ScreenToWorldPoint(new Vector3(x, y, depth));

    /// <summary>
    /// The follow of a drag frame: the piece moves toward the finger point plus the offset on its moving
    /// <paramref name="axis"/> and toward 0 on the other two, by frame time times
    /// <paramref name="rate"/>, at most all the way. Returns the frame-start coordinate.
    /// </summary>
    public static float FollowFinger(Transform piece, Vector3 screenPoint, Vector3 offset, int axis, float rate)
    {
        var finger = FingerPoint(piece, screenPoint);
        var start = piece.Position[axis];
        var target = Vector3.Zero;
        target[axis] = finger[axis] + offset[axis];
        piece.Position = Follow(piece.Position, target, piece.GameObject.Engine.Time.DeltaTime, rate);
        return start;
    }

    public static Vector3 Follow(Vector3 from, Vector3 target, float deltaTime, float rate) =>
        from + ((target - from) * Math.Clamp(deltaTime * rate, 0f, 1f));

    /// <summary>
    /// Clamps the moving coordinate, read again from the position, and writes the position back; with
    /// <paramref name="snapDepth"/> its z becomes 0, otherwise the other coordinates keep their values.
    /// </summary>
    public static void ClampOn(Transform piece, int axis, float[] limits, bool snapDepth)
    {
        var position = piece.Position;
        position[axis] = Clamp(position[axis], limits);
        if (snapDepth)
        {
            position.Z = 0f;
        }
        piece.Position = position;
    }

    /// <summary>
    /// The value held inside [limits[0], limits[1]], the lower limit tested first. Without two limits the
    /// value is left as it is.
    /// </summary>
    public static float Clamp(float value, float[] limits)
    {
        if (limits.Length < 2)
        {
            return value;
        }
        if (value < limits[0])
        {
            return limits[0];
        }
        return value > limits[1] ? limits[1] : value;
    }

    /// <summary>A partner piece's world coordinate on <paramref name="axis"/>, read now; none when the partner is absent.</summary>
    public static float? Partner(GameObject? partner, int axis) => partner != null ? partner.Transform.Position[axis] : null;

    /// <summary>Writes both limits, making room for them when the scene gave fewer.</summary>
    public static void SetLimits(ref float[] limits, float lower, float upper)
    {
        if (limits.Length < 2)
        {
            limits = new float[2];
        }
        limits[0] = lower;
        limits[1] = upper;
    }

    /// <summary>
    /// The drag-sound check of coordinate <paramref name="now"/> against the frame's start <paramref name="start"/>:
    /// true when the piece must start its sound routine; a piece that did not move pauses the sound player.
    /// </summary>
    public static bool CheckSound(Transform piece, int axis, float start, bool isDragg) => CheckSound(piece.Position[axis], start, isDragg);

    public static bool CheckSound(float now, float start, bool isDragg)
    {
        if (now > start + SoundStep || now < start - SoundStep)
        {
            return !isDragg;
        }
        if (now == start)
        {
            var player = SoundFX.sound;
            if (player != null)
            {
                player.PauseSound();
            }
        }
        return false;
    }

    /// <summary>A piece's sound routine: the gate closes and the drag sound plays at once; the gate opens 4 s later.</summary>
    public static IEnumerator SoundRoutine(Action<bool> setGate)
    {
        setGate(true);
        SoundFX.PlayEffect(SoundEffect.DragSlide);
        yield return new WaitForSeconds(SoundGateSeconds);
        setGate(false);
    }

    /// <summary>The release: the sound routine ends and the gate opens, the sound player stops and the character may walk again.</summary>
    public static void Release(ref Routine? sound, ref bool isDragg, AgentMove? navAgent)
    {
        sound?.Stop();
        sound = null;
        isDragg = false;
        var player = SoundFX.sound;
        if (player != null)
        {
            player.StopSound();
        }
        SetWalking(navAgent, true);
    }

    /// <summary>While the character stands on a moving piece, its navigation agent stays off during the drag.</summary>
    public static void HoldAgent(AgentMove? navAgent)
    {
        var level = LevelManager.insta;
        if (level != null && level.isEnter)
        {
            SetWalking(navAgent, false);
        }
    }

    public static AgentMove? AgentOf(GameObject? character) => character != null ? character.GetComponent<AgentMove>() : null;

    /// <summary>Once the level manager exists and half a second more has passed, hands over the character's walking component.</summary>
    public static IEnumerator LateAgentLookup(Action<AgentMove?> found)
    {
        yield return new WaitUntil(static () => LevelManager.insta != null);
        yield return new WaitForSeconds(AgentLookupDelay);
        var level = LevelManager.insta;
        found(level != null ? AgentOf(level.player_Obj) : null);
    }

    private static void SetWalking(AgentMove? navAgent, bool on)
    {
        // Before its lookup has run, or in a level without a character, a piece has no agent to switch.
        if (navAgent != null && navAgent.agent != null)
        {
            navAgent.agent.Enabled = on;
        }
    }

    private static Camera MainCamera(Transform piece) =>
        Camera.Main(piece.GameObject.Engine) ?? throw new InvalidOperationException($"'{piece.Name}' is dragged without a main camera.");
}
