/*
 * Sorts the character's contacts by tag and acts on its body, its parent or the shared
 * LevelManager state. Surfaces take the character as a child while contact lasts; hazards hand it
 * to physics through BecomeFallingBody and report a loss to MyManager. A win starts in EnterWin,
 * which schedules Stop_Agent and then Win. Win either reports at once or starts the run to the
 * helicopter, whose take-off makes the report instead.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Tweening;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// The character's contact rules: pickups, riding surfaces, hazards and the win trigger, decided by the tag of
/// what the character's collider meets. They act whether or not play runs and whether or not this component is on.
/// </summary>
public sealed class CarController : Component
{
    public const float HammerForce = 300f;
    public const float BlastForce = 500f;
    /// <summary>
    /// Shared by the hammer, the gas tank and the container; only the force differs between them.
    /// </summary>
    public const float BlastRadius = 10f;

    public GameObject? _Win_Screen;
    /// <summary>
    /// Indexed by lift: slot 0 plays Lift1 and Lift1Down, slot 1 the Lift2 pair and slot 2 the
    /// Lift3 pair, so the order matters.
    /// </summary>
    public GameObject[] anim = [];
    public GameObject? particle;
    public GameObject? particle1;
    public List<GameObject> PathList = [];
    public GameObject? explosionPrefab;
    /// <summary>
    /// Set by a gas tank and not cleared in this class; it makes EnterWin ignore a win trigger
    /// touched afterwards.
    /// </summary>
    [NonSerialized] public bool isBlast;
    public bool Is_Helicopter;

    protected override void OnTriggerEnter(Collider other)
    {
        var level = LevelManager.insta;
        var target = other.GameObject;
        switch (other.Tag)
        {
            case "Particle":
                // Without a level there is no counter, so the pickup stays visible and the lift
                // does not start.
                if (level == null)
                {
                    return;
                }
                level.particleCounter++;
                if (level.particleCounter >= 3)
                {
                    Paint.Renderer(level.button, level.green);
                }
                target.SetActive(false);
                SoundFX.PlayEffect(SoundEffect.Pickup);
                Log.Info(level.particleCounter.ToString(CultureInfo.InvariantCulture));
                // Runs at each pickup, not only from the third on; the count above decides just
                // the button's colour.
                var lift = Lift(0);
                if (lift != null)
                {
                    var box = lift.GetComponent<BoxCollider>();
                    if (box != null)
                    {
                        box.Enabled = true;
                    }
                    var clips = lift.GetComponent<ClipPlayer>();
                    if (clips != null)
                    {
                        clips.Play("Lift1");
                    }
                }
                break;
            case "Win":
                EnterWin(target, level);
                break;
            case "Particle1":
                Shown.Set(particle, true);
                target.SetActive(false);
                if (level != null)
                {
                    level.isRotable1 = true;
                }
                SoundFX.PlayEffect(SoundEffect.Pickup);
                if (level != null)
                {
                    Paint.Renderer(level.button1, level.green);
                }
                StartLift(1, "Lift2");
                break;
            case "Particle2":
                Shown.Set(particle1, true);
                target.SetActive(false);
                if (level != null)
                {
                    level.isRotable = true;
                }
                SoundFX.PlayEffect(SoundEffect.Pickup);
                if (level != null)
                {
                    Paint.Renderer(level.button, level.green);
                }
                StartLift(2, "Lift3");
                break;
            case "AnimLift":
                // Scheduled by method name, so the target must stay free of parameters. Leaving
                // the trigger within the second does not cancel the call.
                Invoke(nameof(PlayLift_1_Anim), 1f);
                break;
            case "AnimLift1":
                Invoke(nameof(PlayLift_2_Anim), 1f);
                break;
            case "AnimLift2":
                Invoke(nameof(PlayLift_3_Anim), 1f);
                break;
            case "Hammer":
                BecomeFallingBody(target.Transform, HammerForce);
                ReportLoss();
                break;
            case "SavePoint":
                target.SetActive(false);
                break;
            case "GasTank":
                isBlast = true;
                var explosion = explosionPrefab != null
                    ? Instantiate(explosionPrefab, target.Transform.Position, Quaternion.Identity)
                    : null;
                BecomeFallingBody(target.Transform, BlastForce);
                if (explosion != null)
                {
                    Destroy(explosion, 1f);
                }
                target.SetActive(false);
                // Trigger callbacks still arrive while the component is off, so it is isBlast, not
                // this switch, that keeps a later win out.
                Enabled = false;
                ReportLoss();
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var level = LevelManager.insta;
        switch (other.Tag)
        {
            case "Movable":
            case "Lift":
                Ride(other);
                SetEnter(level, true);
                break;
            case "AnimLift":
            case "AnimLift1":
            case "AnimLift2":
                Ride(other);
                break;
            case "AnimCollide":
                Ride(other);
                if (level != null)
                {
                    // Opens the gate that HammerSound and AnimatedObjectAgentMove check before
                    // they switch walking on or off; OnTriggerExit closes it again.
                    level.isAutoMoveEnter = true;
                }
                break;
            case "Twister":
                Ride(other);
                // Gravity is only switched on here; leaving the twister detaches the character and
                // clears isEnter but does not touch the body.
                var body = GetComponent<Rigidbody>();
                if (body != null)
                {
                    body.UseGravity = true;
                }
                SetEnter(level, true);
                break;
            case "Kinematic":
                SetKinematic(true);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var level = LevelManager.insta;
        switch (other.Tag)
        {
            case "Movable":
            case "Lift":
            case "Twister":
                Detach();
                SetEnter(level, false);
                break;
            case "AnimLift":
            case "AnimLift1":
            case "AnimLift2":
                Detach();
                break;
            case "AnimCollide":
                Detach();
                if (level != null)
                {
                    level.isAutoMoveEnter = false;
                }
                break;
            case "Kinematic":
                SetKinematic(false);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var level = LevelManager.insta;
        switch (collision.GameObject.Tag)
        {
            case "CheckPoint":
                if (level != null)
                {
                    // Adds a position at each new contact, with no check here for a checkpoint
                    // already touched.
                    level.checkPoints.Add(collision.Transform.Position);
                }
                break;
            // A solid contact with a tank does nothing; the blast belongs to the tank's trigger in
            // OnTriggerEnter.
            case "GasTank":
                break;
            case "Plane":
                Log.Info("Done");
                if (InputManager.insta != null)
                {
                    InputManager.insta.isDown = true;
                }
                Detach();
                // Once this is destroyed, later lookups of AgentMove on the character find
                // nothing, which is why Move_Helicopter tests for null before using it.
                var walker = GetComponent<AgentMove>();
                if (walker != null)
                {
                    Destroy(walker);
                }
                break;
            case "Container":
                BecomeFallingBody(collision.Transform, BlastForce);
                Enabled = false;
                ReportLoss();
                break;
        }
    }

    public void Stop_Agent()
    {
        var agent = GetComponent<NavMeshAgent>();
        // The agent can be gone by the time this scheduled call runs, because FallFree destroys
        // it.
        if (agent != null)
        {
            agent.Enabled = false;
        }
    }

    public void Win()
    {
        var manager = MyManager.Instance;
        // Reports directly when the flag is set, and also when the character is inactive, as an
        // inactive object cannot run the coroutine. Otherwise the report is left to
        // Helicopter.Take_off, after the spin-up.
        if (Is_Helicopter || !GameObject.ActiveInHierarchy)
        {
            if (manager != null)
            {
                manager.GameWin();
            }
            return;
        }
        StartCoroutine(Move_Helicopter());
    }

    /// <summary>The run of the helicopter exit: along the path, hidden at its end while the helicopter spins up.</summary>
    public IEnumerator Move_Helicopter()
    {
        // Comes on top of the 1.5 s set in EnterWin, so the run starts about 2 s after the win
        // trigger is touched.
        yield return new WaitForSeconds(0.5f);
        var points = new List<Vector3>(PathList.Count);
        foreach (var point in PathList)
        {
            if (point != null)
            {
                points.Add(point.Transform.Position);
            }
        }
        var walker = GetComponent<AgentMove>();
        if (walker != null && walker.animator != null)
        {
            walker.animator.SetTrigger("Run");
        }
        if (walker != null && walker.agent != null)
        {
            // An active agent would also steer the transform and compete with the path tween
            // below.
            walker.agent.Enabled = false;
        }
        if (points.Count > 0)
        {
            Transform.PathTo(points, 2.2f, PathType.Linear, PathMode.Full3D, 10)
                .LookAhead(0.01f)
                .SetEase(Ease.Linear)
                .OnComplete(EndRun);
        }
        else
        {
            // With no usable path points there is no tween to complete, so the ending is called by
            // hand. The lines below still run although it deactivates this object, since no
            // further yield follows.
            EndRun();
        }
        if (Helicopter.Instance != null)
        {
            // Started on the helicopter rather than on this component, because EndRun deactivates
            // the character and would end a coroutine running here.
            Helicopter.Instance.StartCoroutine(Helicopter.Instance.Helicopter_On());
        }
    }

    public void PlayLift_1_Anim() => PlayLiftClip(0, "Lift1Down");

    public void PlayLift_2_Anim() => PlayLiftClip(1, "Lift2Down");

    public void PlayLift_3_Anim() => PlayLiftClip(2, "Lift3Down");

    /// <summary>The character's death physics: a free body thrown by the hazard.</summary>
    public void BecomeFallingBody(Transform hazard, float force)
    {
        // The body has to be freed first: while kinematic it would not respond to the force.
        var body = FallFree(GameObject);
        if (body != null)
        {
            body.AddExplosionForce(force, hazard.Position, BlastRadius);
        }
    }

    /// <summary>
    /// Ends the character's walking and animation and hands it to physics: no navigation agent, no controller,
    /// a dynamic body under gravity without constraints. Returns that body, if the character has one.
    /// </summary>
    public static Rigidbody? FallFree(GameObject character)
    {
        // The agent, the animator and the controller can each move the character, so they are
        // taken out before physics gets the body. The agent is destroyed, while the other two are
        // only disabled.
        var agent = character.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            Destroy(agent);
        }
        var animator = character.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = false;
        }
        var controller = character.GetComponent<ThirdPersonCharacter>();
        if (controller != null)
        {
            controller.Enabled = false;
        }
        var body = character.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
            body.Constraints = RigidbodyConstraints.None;
        }
        return body;
    }

    private void EnterWin(GameObject winObject, LevelManager? level)
    {
        // A character already caught in a gas tank blast cannot win by falling into the trigger.
        if (isBlast)
        {
            return;
        }
        var collider = winObject.GetComponent<Collider>();
        if (collider != null)
        {
            // Keeps the same trigger from firing again while the win plays out.
            collider.Enabled = false;
        }
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.SetTrigger("Win");
        }
        // The animation above plays even without a level, but the sound and the timed calls run
        // once per level: isWin is set before they are scheduled, so a second win trigger stops
        // here.
        if (level == null || level.isWin)
        {
            return;
        }
        SoundFX.PlayEffect(SoundEffect.LevelWon);
        level.isWin = true;
        // The agent stops half a second before Win runs, so the character is standing still when
        // the exit begins.
        Invoke(nameof(Stop_Agent), 1f);
        Invoke(nameof(Win), 1.5f);
    }

    /// <summary>At the end of the run the main camera takes over listening and the character leaves the scene.</summary>
    private void EndRun()
    {
        var listener = GetComponent<AudioListener>();
        if (listener != null)
        {
            // Goes off before the camera's listener comes on, so the handover does not have both
            // listening. A character without a listener leaves the camera's as it is.
            listener.Enabled = false;
            var manager = MyManager.Instance;
            var cameraListener = manager != null && manager.MainCam != null ? manager.MainCam.GetComponent<AudioListener>() : null;
            if (cameraListener != null)
            {
                cameraListener.Enabled = true;
            }
        }
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives null for a slot past the end of the array, so a level with fewer lifts simply skips
    /// the missing ones.
    /// </summary>
    private GameObject? Lift(int index) => index < anim.Length ? anim[index] : null;

    /// <summary>
    /// The collider and the clip are handled separately, so a lift that has only one of them still
    /// gets that part.
    /// </summary>
    private void StartLift(int index, string clip)
    {
        var lift = Lift(index);
        if (lift == null)
        {
            return;
        }
        var box = lift.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = true;
        }
        var clips = lift.GetComponent<ClipPlayer>();
        if (clips != null)
        {
            clips.Play(clip);
        }
    }

    private void PlayLiftClip(int index, string clip)
    {
        var lift = Lift(index);
        var clips = lift != null ? lift.GetComponent<ClipPlayer>() : null;
        if (clips != null)
        {
            clips.Play(clip);
        }
    }

    /// <summary>
    /// Called again at each stay callback, so with overlapping surfaces the last one to call
    /// becomes the parent. Keeping the world position stops the character from jumping when its
    /// parent changes.
    /// </summary>
    private void Ride(Collider surface) => Transform.SetParent(surface.Transform, worldPositionStays: true);

    /// <summary>
    /// Drops whatever parent is set, not just the surface being left; a surface still touched takes
    /// the character back at its next stay callback.
    /// </summary>
    private void Detach() => Transform.SetParent(null, worldPositionStays: true);

    private void SetKinematic(bool kinematic)
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = kinematic;
        }
    }

    private static void SetEnter(LevelManager? level, bool value)
    {
        if (level != null)
        {
            level.isEnter = value;
        }
    }

    private static void ReportLoss()
    {
        if (MyManager.Instance != null)
        {
            MyManager.Instance.GameOver();
        }
    }
}
