using System.Collections;
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tweening;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>The helicopter of the exit: rotors always turning, a spin-up, then a climb that reports the win and a flight away.</summary>
public sealed class Helicopter : Component
{
    public const float TakeOffSpeed = 1150f;

    public static Helicopter? Instance;

    public GameObject? Main_Fan;
    public GameObject? Back_Fan;
    public float Speed;
    public AudioSource? Main_Sound;

    protected override void Start() => Instance = this;

    protected override void Update()
    {
        var angle = Speed * Time.DeltaTime;
        if (Main_Fan != null)
        {
            Main_Fan.Transform.Rotate(new System.Numerics.Vector3(0f, angle, 0f));
        }
        if (Back_Fan != null)
        {
            Back_Fan.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, angle));
        }
    }

    public void HelicopterOn() => StartCoroutine(Helicopter_On());

    /// <summary>The spin-up: the rotors speed up step by step, then the climb begins 2.5 s later.</summary>
    public IEnumerator Helicopter_On()
    {
        if (Main_Sound != null)
        {
            Main_Sound.Play();
        }
        while (Speed < TakeOffSpeed)
        {
            Speed += Time.DeltaTime * 2200f;
            yield return new WaitForSeconds(0.12f);
        }
        yield return new WaitForSeconds(2.5f);
        Take_off();
    }

    /// <summary>Climbs 10 m in 2 s, reporting the win as the climb begins, then turns and flies off along x.</summary>
    public void Take_off()
    {
        Transform.MoveY(Transform.Position.Y + 10f, 2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Transform.EulerAngles = new System.Numerics.Vector3(8f, 90f, 0f);
            Transform.MoveX(Transform.LocalPosition.Z + 500f, 15f).SetEase(Ease.Linear);
        });
        if (MyManager.Instance != null)
        {
            MyManager.Instance.GameWin();
        }
    }
}
