using System.Collections;
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A crank geared to a wheel that turns against it and to two followers, one about its x axis and one about
/// its z axis at half the gearing; it clicks for as long as it is held.
/// </summary>
public sealed class MultiRotate : Component
{
    public GameObject? chakkar;
    public GameObject? rotableObj;
    public GameObject? rotableObj1;
    public float heightValue;
    public AgentMove? navAgent;
    private float startAngle;
    private bool isDragg;
    private AudioSource? source;

    private Routine? _ratchet;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        navAgent = DragRotator.PlayerAgent();
        if (source != null)
        {
            source.Volume = DragRotator.RatchetVolume;
        }
    }

    protected override void OnPointerDown() => startAngle = DragRotator.FingerAngle(Transform);

    protected override void OnPointerDrag()
    {
        DragRotator.HoldAgent(navAgent);
        var d = DragRotator.Advance(ref startAngle, DragRotator.FingerAngle(Transform));
        Transform.Rotate(Vector3.UnitZ, d);
        Turn(chakkar, Vector3.UnitZ, -d);
        Turn(rotableObj, Vector3.UnitX, d * heightValue);
        Turn(rotableObj1, Vector3.UnitZ, d * heightValue * 0.5f);
        if (!isDragg)
        {
            _ratchet = StartCoroutine(PlaySound());
        }
    }

    protected override void OnPointerUp()
    {
        DragRotator.StopRatchet(source, ref _ratchet, ref isDragg);
        // Once the character has landed on the carousel's plane it rides and walks no more.
        var input = InputManager.insta;
        if (input == null || !input.isDown)
        {
            DragRotator.ReleaseAgent(navAgent);
        }
    }

    /// <summary>The ratchet click, then a 0.13 s gate before the next.</summary>
    public IEnumerator PlaySound() => DragRotator.Ratchet(source, gate => isDragg = gate);

    private static void Turn(GameObject? linked, Vector3 axis, float degrees)
    {
        if (linked != null)
        {
            linked.Transform.Rotate(axis, degrees);
        }
    }
}
