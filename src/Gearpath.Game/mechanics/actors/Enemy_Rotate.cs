using System.Collections;
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Tweening;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// The sweeping turret: once play runs it turns about the vertical in legs of random size and whole-second
/// length, out and back; a character walking into its sight trigger is stopped, faced and shot 0.5 s later.
/// </summary>
public sealed class Enemy_Rotate : Component
{
    public const int ShortestLegSeconds = 8;
    public const int LongestLegSeconds = 12;
    public const float AimSeconds = 0.5f;

    public List<float> MinValue = [];
    public AudioSource? Bullet_Sound;

    private Tweener? RotatTween;
    private float Time_T;
    private int M;
    private Routine? _sweep;

    private static bool Playing => MyManager.Instance is { IsStart: true };

    protected override void Start()
    {
        Bullet_Sound = GetComponent<AudioSource>();
        M = 0;
        Rotate_Enemy();
    }

    protected override void Update()
    {
        // A result freezes the turret where it stands: the leg is dropped without its completion.
        if (!Playing && RotatTween != null)
        {
            RotatTween.Kill();
            RotatTween = null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var walker = other.GameObject.GetComponent<AgentMove>();
        var agent = other.GameObject.GetComponent<NavMeshAgent>();
        if (walker == null || agent == null || agent.IsStopped || !Playing)
        {
            return;
        }
        Log.Info("********************Done");
        agent.IsStopped = true;
        StartCoroutine(Gun_Fire(other.Transform));
    }

    /// <summary>Draws the next leg's step and whole-second length and starts it.</summary>
    public void Rotate_Enemy()
    {
        if (MinValue.Count == 0)
        {
            return;
        }
        var index = Random.Range(0, MinValue.Count);
        Time_T = Random.Range(ShortestLegSeconds, LongestLegSeconds + 1);
        _sweep = StartCoroutine(RotationObject(MinValue[index]));
    }

    /// <summary>One sweep leg, waiting for play first: outward by the step, or back to the step minus the yaw.</summary>
    public IEnumerator RotationObject(float I)
    {
        if (!Playing)
        {
            yield return new WaitUntil(() => Playing);
        }
        float yaw;
        if (M == 0)
        {
            M = 1;
            yaw = Transform.LocalEulerAngles.Y + I;
        }
        else
        {
            M = 0;
            yaw = I - Transform.LocalEulerAngles.Y;
        }
        RotatTween = Transform.RotateTo(new Vector3(0f, yaw, 0f), Time_T, RotateMode.ShortestRoute)
            .SetEase(Ease.Linear)
            .OnComplete(Rotate_Enemy);
    }

    /// <summary>The shot: the sweep ends, the turret faces the character, and half a second later it fires.</summary>
    public IEnumerator Gun_Fire(Transform Player)
    {
        StopCoroutine(_sweep);
        if (RotatTween != null)
        {
            RotatTween.Kill();
            RotatTween = null;
        }
        Transform.LookAt(Player.Position, Vector3.UnitY);
        yield return new WaitForSeconds(AimSeconds);
        if (Bullet_Sound != null)
        {
            Bullet_Sound.Play();
        }
        var walker = Player.GameObject.GetComponent<AgentMove>();
        if (walker != null)
        {
            walker.OnDeath();
        }
        if (MyManager.Instance != null)
        {
            MyManager.Instance.GameOver();
        }
    }
}
