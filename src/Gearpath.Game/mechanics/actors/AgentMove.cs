/*
 * Turns short taps into navigation targets and keeps the character's motion, footsteps and link
 * crossing in step with its agent. Start fetches the components the rest relies on and tunes the
 * agent. While MyManager reports play as started, Update judges the tap first, then runs
 * MoveRequest, Footsteps and CrossLink, so a new destination is set before they read the agent.
 * They share the agent's state, which other components also change: AnimatedObjectAgentMove
 * switches it on and off, and Enemy_Rotate stops it before calling OnDeath.
 */
using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.UI;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// The character's tap-to-walk component: a short tap on a walk target (layer "Box") sends the character to the
/// target's stand point when a complete path leads to where the tap met the target. A tap pressed or released
/// over the UI belongs to the UI (a HUD button, a dialog) and sends the character nowhere.
/// </summary>
public sealed class AgentMove : Component
{
    public const float ShortTapSeconds = 0.5f;
    public const float TapRayLength = 500f;

    [NonSerialized] public NavMeshAgent? agent;
    public GameObject? particle;
    public GameObject? crossSign;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public float startTime;
    /// <summary>
    /// Stand point of the last tap that hit a "Box" collider, stored even when no complete path was
    /// found.
    /// </summary>
    [NonSerialized] public Vector3 spawnPos;
    public ThirdPersonCharacter? character;
    [NonSerialized] public AudioSource? source;
    /// <summary>
    /// True from the start of a footstep until its 0.7 s wait ends or the agent stands still; it
    /// keeps Footsteps from starting a clip every frame.
    /// </summary>
    [NonSerialized] public bool isRunning;
    public bool Is_Set;
    public bool Is_kinenametic;

    [NonSerialized] private readonly NavPath _path = new();
    [NonSerialized] private Routine? _footsteps;
    [NonSerialized] private bool _pressedOnUi;

    protected override void Start()
    {
        Log.Info("NAME" + GameObject.Name);
        agent = GetComponent<NavMeshAgent>();
        source = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        if (agent != null)
        {
            agent.Radius = 0.45f;
            agent.UpdateRotation = false;
            agent.Speed = 5f;
            agent.AngularSpeed = 360f;
            agent.Acceleration = 25f;
        }
        if (crossSign != null)
        {
            crossSign.SetActive(false);
        }
        Invoke(nameof(Late_Call), 1.2f);
    }

    protected override void Update()
    {
        var manager = MyManager.Instance;
        if (manager == null || !manager.IsStart)
        {
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            startTime = Time.Time;
            _pressedOnUi = IsPointerOverUi();
        }
        // A press at 10.0 s released at 10.4 s is a tap; released at 10.5 s it is not, as the
        // limit itself is excluded.
        if (Input.GetMouseButtonUp(0) && Time.Time - startTime < ShortTapSeconds && !_pressedOnUi && !IsPointerOverUi())
        {
            HandleTap();
        }
        MoveRequest();
        Footsteps();
        CrossLink();
    }

    public void OnDeath()
    {
        if (animator != null)
        {
            animator.SetTrigger("Death");
        }
    }

    /// <summary>
    /// Runs once, 1.2 s after Start, and is scheduled by name. Is_Set freezes the body's position
    /// and rotation; Is_kinenametic makes the body non-kinematic.
    /// </summary>
    public void Late_Call()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            return;
        }
        if (Is_Set)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        if (Is_kinenametic)
        {
            body.IsKinematic = false;
        }
    }

    public void HideCrossSign()
    {
        if (crossSign != null)
        {
            crossSign.SetActive(false);
        }
    }

    /// <summary>The footsteps: the clip from its start, then 0.7 s before the next may start.</summary>
    public IEnumerator PlaySound()
    {
        isRunning = true;
        if (source != null)
        {
            source.Play();
        }
        yield return new WaitForSeconds(0.7f);
        isRunning = false;
    }

    private void HandleTap()
    {
        var camera = Camera.Main(Engine);
        Log.Info("Path_Set");
        if (camera == null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var physics = PhysicsWorld.Of(Engine);
        // This unmasked cast only feeds the log; the masked one below decides the tap, so
        // colliders on other layers don't block it.
        if (physics.Raycast(ray, out var seen, TapRayLength))
        {
            Log.Info(seen.GameObject.Name);
        }
        if (!physics.Raycast(ray, out var hit, TapRayLength, Scenes.List.Layers.GetMask("Box")))
        {
            return;
        }
        var standPoint = hit.Transform.ChildCount > 0 ? hit.Transform.GetChild(0) : hit.Transform;
        // The path is tested to the tapped point, while the walk goes to the stand point: the
        // target's first child, or the target itself if it has none.
        var complete = agent != null && agent.CalculatePath(hit.Point, _path) && _path.Status == NavPathStatus.Complete;
        spawnPos = standPoint.Position;
        if (complete)
        {
            SoundFX.PlayEffect(SoundEffect.PathSet);
            Shown.Set(crossSign, false);
            Shown.Set(particle, true);
            PlaceMarker(particle, standPoint, 0.5f);
            agent!.Destination = spawnPos;
        }
        else
        {
            // The agent's destination is left alone here, so a walk already under way goes on.
            Shown.Set(particle, false);
            Shown.Set(crossSign, true);
            Invoke(nameof(HideCrossSign), 1f);
            PlaceMarker(crossSign, standPoint, 1f);
        }
    }

    /// <summary>
    /// Without a UiInput system the comparison with true yields false, so the tap counts as off the
    /// UI.
    /// </summary>
    private bool IsPointerOverUi() => Engine.GetSystem<UiInput>()?.IsPointerOverUi == true;

    private void MoveRequest()
    {
        if (character == null)
        {
            return;
        }
        // On arrival, or with the agent disabled, the character still gets a Move call each frame,
        // with zero velocity.
        var walking = agent != null && agent.Enabled && agent.RemainingDistance >= agent.StoppingDistance;
        character.Move(walking ? agent!.DesiredVelocity : Vector3.Zero, crouch: false, jump: false);
    }

    private void Footsteps()
    {
        if (agent == null)
        {
            return;
        }
        // Compares squared speed, so the threshold is a speed of 0.00001.
        var moving = agent.Velocity.LengthSquared() >= 1e-10f;
        if (moving && !isRunning)
        {
            _footsteps = StartCoroutine(PlaySound());
        }
        else if (!moving)
        {
            if (source != null)
            {
                source.Stop();
            }
            StopCoroutine(_footsteps);
            _footsteps = null;
            // The stopped coroutine never reaches its own reset, so without this line no footstep
            // would sound on the next walk.
            isRunning = false;
        }
    }

    private void CrossLink()
    {
        if (agent == null || !agent.IsOnOffMeshLink)
        {
            return;
        }
        var target = agent.CurrentOffMeshLinkEndPosition + (Vector3.UnitY * agent.BaseOffset);
        Transform.LookAt(target);
        // Each frame covers speed times frame time, e.g. 5 × 0.02 = 0.1 units, without passing the
        // target, so the distance check below can be met.
        Transform.Position = Platform.Mathematics.MathUtil.MoveTowards(Transform.Position, target, agent.Speed * Time.DeltaTime);
        if (Vector3.DistanceSquared(Transform.Position, target) < 1e-10f)
        {
            agent.CompleteOffMeshLink();
        }
    }

    private static void PlaceMarker(GameObject? marker, Transform standPoint, float scale)
    {
        if (marker == null)
        {
            return;
        }
        marker.Transform.Position = standPoint.Position;
        // Parenting makes the marker follow a moving stand point. Rotation and scale are set
        // afterwards because keeping the world pose recomputes the local values.
        marker.Transform.SetParent(standPoint, worldPositionStays: true);
        marker.Transform.LocalRotation = Quaternion.Identity;
        marker.Transform.LocalScale = new Vector3(scale);
    }
}
