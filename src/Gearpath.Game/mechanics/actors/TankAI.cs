/*
 * Each frame drives the tank straight at the waypoint that num selects; within minDistance of it,
 * the frame goes to choosing the next index instead of moving. Both contact callbacks lead to one
 * handler, which spawns the optional explosion and destroys the tank.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>The patrolling tank: it drives from waypoint to waypoint and explodes when it meets a "Container".</summary>
public sealed class TankAI : Component
{
    public const float ExplosionSeconds = 1f;

    public GameObject[] wayPoints = [];
    public int num;
    public float minDistance;
    public float speed;
    public bool random;
    public bool go = true;
    public GameObject? explosionPrefab;

    private bool _exploded;

    protected override void Update()
    {
        // A missing waypoint stops the patrol here, since num is not advanced past it.
        if (num < 0 || num >= wayPoints.Length || wayPoints[num] == null)
        {
            return;
        }
        var target = wayPoints[num].Transform.Position;
        if (!go)
        {
            return;
        }
        if (Vector3.Distance(Transform.Position, target) > minDistance)
        {
            Move(target);
            return;
        }
        // In sequence the remainder wraps the index: with three waypoints, 2 becomes (2 + 1) % 3 =
        // 0.
        num = random ? Random.Range(0, wayPoints.Length) : (num + 1) % wayPoints.Length;
    }

    protected override void OnTriggerEnter(Collider other) => Meet(other.GameObject);

    protected override void OnCollisionEnter(Collision collision) => Meet(collision.GameObject);

    private void Move(Vector3 target)
    {
        Transform.LookAt(target, Vector3.UnitY);
        // Relies on the turn just made; speed 6 over 0.02 s moves 0.12 units.
        Transform.Position += Transform.Forward * speed * Time.DeltaTime;
    }

    // A trigger and a solid contact with the same container can begin together: the tank explodes once.
    private void Meet(GameObject other)
    {
        if (_exploded || !other.CompareTag("Container"))
        {
            return;
        }
        _exploded = true;
        Log.Info("Done");
        if (explosionPrefab != null)
        {
            // A separate object, so the explosion outlasts the tank destroyed below.
            Destroy(Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity), ExplosionSeconds);
        }
        Destroy(GameObject);
    }
}
