using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Tweening;

namespace Gearpath.Game.Flow;

/// <summary>
/// A tutorial step's pointing hand: taps with a wave of rings, spins, rises or sinks to draw the eye, faces the
/// camera, and advances the tutorial when the character walks into its trigger.
/// </summary>
public sealed class Hand_Ring_move : Component
{
    /// <summary>
    /// Local heights, measured from the parent of the object being moved, since RiseOrSink uses
    /// LocalMoveY.
    /// </summary>
    public const float RiseY = 4.55f;
    public const float SinkY = -0.4f;

    public Demo_script? mainScript;
    public Transform? hand;
    public Transform? ring1;
    public Transform? ring2;
    public Transform? ring3;
    public float handUpY = 4.5f;
    public float handDownY = 2f;
    public float handDuration = 0.5f;
    public float ringDuration = 0.4f;
    public Transform? Join_Obj;
    /// <summary>
    /// 0 taps with rings, 1 spins, 2 rises and 3 sinks; any other value starts no animation.
    /// </summary>
    public int Anim_Type;
    [NonSerialized] public Material? mat1;
    [NonSerialized] public Material? mat2;
    [NonSerialized] public Material? mat3;
    /// <summary>
    /// One entry per distinct ring, material and delay, filled by AnimateRing the first time it
    /// meets that combination.
    /// </summary>
    [NonSerialized] private readonly List<(Transform Ring, Material? Material, float Delay, Sequence Wave)> _waves = [];

    protected override void Start()
    {
        // ring1 stands for the whole set: without it no material is fetched, and any other ring
        // would grow without fading.
        if (ring1 != null)
        {
            mat1 = OwnMaterial(ring1);
            mat2 = OwnMaterial(ring2);
            mat3 = OwnMaterial(ring3);
        }
        switch (Anim_Type)
        {
            case 0:
                AnimateHandAndRing();
                break;
            case 1:
                // A full turn ends at the angle it began with, and linear easing keeps the speed
                // constant, so the restart every 3.5 s does not show.
                Transform.RotateBy(new Vector3(0f, -360f, 0f), 3.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                break;
            case 2:
                MoveY_Up();
                break;
            case 3:
                MoveY_Down();
                break;
        }
    }

    protected override void Update()
    {
        if (Anim_Type is 2 or 3 || hand == null)
        {
            return;
        }
        var camera = Camera.Main(Engine);
        if (camera == null)
        {
            return;
        }
        var dx = camera.Transform.Position.X - hand.Position.X;
        var dz = camera.Transform.Position.Z - hand.Position.Z;
        // Squared horizontal distance, so the limit is about 0.03 units. With the camera almost
        // straight above or below, the direction is too short to give a steady yaw, and the hand
        // keeps its last one.
        if ((dx * dx) + (dz * dz) <= 0.001f)
        {
            return;
        }
        var euler = hand.EulerAngles;
        // X goes first in Atan2, so yaw is measured from +Z: a camera at dx 1, dz 0 gives 90° and
        // one at dx 0, dz 1 gives 0°. Pitch and roll are kept.
        var yaw = Rotations.WrapDegrees(MathF.Atan2(dx, dz) * Rotations.Rad2Deg);
        hand.EulerAngles = new Vector3(euler.X, yaw, euler.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        // Switched off before the step advances, so walking in again cannot skip a step.
        var own = GetComponent<Collider>();
        if (own != null)
        {
            own.Enabled = false;
        }
        if (mainScript != null)
        {
            mainScript.DemoPlus();
        }
    }

    public void MoveY_Up()
    {
        AnimateObject(hand);
        AnimateObject(Join_Obj);
    }

    public void MoveY_Down()
    {
        AnimateObject_Down(hand);
        AnimateObject_Down(Join_Obj);
    }

    /// <summary>The tap: down, a ring wave, up, back and forth for ever; the reverse pass runs the callbacks again.</summary>
    public void AnimateHandAndRing()
    {
        if (hand == null)
        {
            return;
        }
        var local = hand.LocalPosition;
        hand.LocalPosition = new Vector3(local.X, handUpY, local.Z);
        // With the default 0.5 s strokes a pass lasts 1 s and has its wave in the middle. As the
        // yoyo's return pass mirrors it, waves start at 0.5 s, 1.5 s, 2.5 s and so on.
        Engine.Tweens().Sequence()
            .Append(hand.LocalMoveY(handDownY, handDuration).SetEase(Ease.InOutSine))
            .AppendCallback(StartWave)
            .Append(hand.LocalMoveY(handUpY, handDuration).SetEase(Ease.InOutSine))
            .AppendCallback(() =>
            {
                if (ring1 != null)
                {
                    ring1.LocalScale = Vector3.Zero;
                }
            })
            .SetLoops(-1, LoopType.Yoyo);
    }

    public void StartWave()
    {
        // Starts are half a growth time apart: 0, 0.2 and 0.4 s with the default ringDuration of
        // 0.4.
        AnimateRing(ring1, mat1, 0f);
        AnimateRing(ring2, mat2, ringDuration * 0.5f);
        AnimateRing(ring3, mat3, ringDuration);
    }

    /// <summary>
    /// One ring: from nothing it grows to 2.5 after its delay while its material fades out. Each ring's sequence
    /// is built once and played again at every tap, so the endless taps allocate nothing; a new wave cuts the
    /// previous one short, so no two fades act on one material.
    /// </summary>
    public void AnimateRing(Transform? ring, Material? material, float delay)
    {
        if (ring == null)
        {
            return;
        }
        ring.LocalScale = Vector3.Zero;
        if (material is not null)
        {
            var color = material.Color;
            material.Color = new Vector4(color.X, color.Y, color.Z, 1f);
        }
        foreach (var (builtRing, builtMaterial, builtDelay, wave) in _waves)
        {
            if (ReferenceEquals(builtRing, ring) && ReferenceEquals(builtMaterial, material) && builtDelay == delay)
            {
                wave.Restart();
                return;
            }
        }
        BuildRing(ring, material, delay);
    }

    /// <summary>
    /// Made at the tutorial's load, since the hand is shown in play: the rings' own materials and their wave
    /// sequences, which wait paused until the first tap plays them as new ones.
    /// </summary>
    internal void PrepareWave()
    {
        if (ring1 == null)
        {
            return;
        }
        mat1 = OwnMaterial(ring1);
        mat2 = OwnMaterial(ring2);
        mat3 = OwnMaterial(ring3);
        if (Anim_Type != 0)
        {
            return;
        }
        BuildRing(ring1, mat1, 0f)?.Pause();
        BuildRing(ring2, mat2, ringDuration * 0.5f)?.Pause();
        BuildRing(ring3, mat3, ringDuration)?.Pause();
    }

    private Sequence? BuildRing(Transform? ring, Material? material, float delay)
    {
        if (ring == null)
        {
            return null;
        }
        var sequence = Engine.Tweens().Sequence();
        if (delay > 0f)
        {
            sequence.AppendInterval(delay);
        }
        sequence.Append(ring.ScaleTo(2.5f, ringDuration).SetEase(Ease.OutSine));
        if (material is not null)
        {
            sequence.Join(Engine.Tweens().FadeTo(material, 0f, 1f).SetLink(ring.GameObject));
        }
        _waves.Add((ring, material, delay, sequence));
        return sequence;
    }

    public void AnimateObject(Transform? target) => RiseOrSink(target, RiseY);

    public void AnimateObject_Down(Transform? target) => RiseOrSink(target, SinkY);

    /// <summary>
    /// Moves for 1 s, holds for 0.8 s, then jumps back to the starting height and repeats, a cycle
    /// of 1.8 s. A missing target is skipped, so Join_Obj is optional.
    /// </summary>
    private void RiseOrSink(Transform? target, float height)
    {
        if (target == null)
        {
            return;
        }
        Engine.Tweens().Sequence()
            .Append(target.LocalMoveY(height, 1f).SetEase(Ease.InOutSine))
            .AppendInterval(0.8f)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// Gives null for a missing ring or one without a MeshRenderer; AnimateRing then scales the
    /// ring and leaves out the fade.
    /// </summary>
    private static Material? OwnMaterial(Transform? ring)
    {
        var renderer = ring != null ? ring.GameObject.GetComponent<MeshRenderer>() : null;
        return renderer != null ? renderer.Material : null;
    }
}
