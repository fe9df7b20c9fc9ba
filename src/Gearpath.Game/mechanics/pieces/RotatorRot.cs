using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank that turns with every bit of the finger's circling and turns its linked object about its local
/// vertical by half the geared turn, within a range when one is given. While it is held the camera stands
/// still; at the release the camera eases back. In the tutorial, grabbing it while its hand is up hides the hands.
/// </summary>
public sealed class RotatorRot : Component
{
    /// <summary>The tutorial hand that points at the crank.</summary>
    public const int PointingHand = 1;

    public GameObject? rotateObj;
    public float[] clampValue = [];
    public float heightValue;
    public Demo_script? Demoscript;
    public AgentMove? navAgent;
    private float startAngle;
    private bool isDragg;
    private AudioSource? source;

    private Routine? _ratchet;

    protected override void Start()
    {
        source = DragRotator.FetchSource(this, setVolume: true);
        StartCoroutine(Set_Agent());
    }

    protected override void OnPointerDown()
    {
        DragRotator.HoldCamera();
        startAngle = DragRotator.ReversedFingerAngle(Transform);
        if (Demoscript != null && PointingHand < Demoscript.Hand.Count && Demoscript.Hand[PointingHand] != null
            && Demoscript.Hand[PointingHand].ActiveInHierarchy)
        {
            Demoscript.Demo_Off();
        }
    }

    protected override void OnPointerDrag()
    {
        DragRotator.HoldAgent(navAgent);
        var d = DragRotator.Advance(ref startAngle, DragRotator.ReversedFingerAngle(Transform));
        if (MathF.Abs(d) <= Rotator.DeadZone)
        {
            return;
        }
        Transform.Rotate(Vector3.UnitZ, -d);
        if (rotateObj != null)
        {
            var euler = rotateObj.Transform.LocalEulerAngles;
            var y = euler.Y + (d * heightValue * 0.5f);
            if (clampValue.Length >= 2)
            {
                y = Math.Max(Math.Min(y, clampValue[1]), clampValue[0]);
            }
            rotateObj.Transform.LocalEulerAngles = euler with { Y = y };
        }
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
}
