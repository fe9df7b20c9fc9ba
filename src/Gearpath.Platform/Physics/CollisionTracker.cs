using Jitter2.Dynamics;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Solid contacts of dynamic bodies, read from Jitter2's contact sets after each step and turned into enter,
/// stay and exit reports per pair of colliders.
/// </summary>
internal sealed class CollisionTracker
{
    private readonly Dictionary<ulong, Pair> _pairs = [];
    private int _stamp;

    /// <summary>Finds this step's contacts and appends the reports, leaving the pairs ready for <see cref="Pair.ForA"/>/<see cref="Pair.ForB"/> dispatch.</summary>
    public void Update(List<PhysicsBody> bodies, List<(ContactPhase Phase, Pair Pair)> reports)
    {
        _stamp++;
        foreach (var body in bodies)
        {
            if (!body.IsDynamic)
            {
                continue;
            }
            foreach (var arbiter in body.Jitter.Contacts)
            {
                // Between two dynamic bodies the contact is listed twice; read it from its first body only.
                var other = ReferenceEquals(arbiter.Body1, body.Jitter) ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is PhysicsBody { IsDynamic: true } && !ReferenceEquals(arbiter.Body1, body.Jitter))
                {
                    continue;
                }
                Read(arbiter);
            }
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp)
            {
                reports.Add((pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay, pair));
                pair.IsNew = false;
            }
            else
            {
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                reports.Add((ContactPhase.Exit, pair));
                // A dictionary allows removal while it is walked.
                _pairs.Remove(key);
            }
        }
    }

    /// <summary>Drops a collider's pairs without reports: it left the world.</summary>
    public void Forget(Collider collider)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                // A dictionary allows removal while it is walked.
                _pairs.Remove(key);
            }
        }
    }

    private void Read(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContactAll) == 0
            || arbiter.Body1.Tag is not PhysicsBody body1
            || arbiter.Body2.Tag is not PhysicsBody body2)
        {
            return;
        }
        var collider1 = body1.FindCollider(data.Key.Key1) ?? body1.FindCollider(data.Key.Key2);
        var collider2 = body2.FindCollider(data.Key.Key2) ?? body2.FindCollider(data.Key.Key1);
        if (collider1 is null || collider2 is null)
        {
            return;
        }
        var key = ColliderPairs.Key(collider1.Id, collider2.Id);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = collider1.Id < collider2.Id ? new Pair(collider1, collider2) : new Pair(collider2, collider1);
            _pairs.Add(key, pair);
        }
        if (pair.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.ForA.ClearContacts();
            pair.ForB.ClearContacts();
            var relative = body2.VelocityBeforeStep - body1.VelocityBeforeStep;
            var firstIsA = ReferenceEquals(pair.A, collider1);
            pair.ForA.RelativeVelocity = firstIsA ? relative : -relative;
            pair.ForB.RelativeVelocity = firstIsA ? -relative : relative;
        }
        var side1 = ReferenceEquals(pair.A, collider1) ? pair.ForA : pair.ForB;
        var side2 = ReferenceEquals(side1, pair.ForA) ? pair.ForB : pair.ForA;
        var mask = data.UsageMask;
        AddContact(arbiter, ref data.Contact0, mask & ContactData.MaskContact0, side1, side2);
        AddContact(arbiter, ref data.Contact1, mask & ContactData.MaskContact1, side1, side2);
        AddContact(arbiter, ref data.Contact2, mask & ContactData.MaskContact2, side1, side2);
        AddContact(arbiter, ref data.Contact3, mask & ContactData.MaskContact3, side1, side2);
    }

    /// <summary>Jitter2's normal points from the first body toward the second; each side gets it pointing toward itself.</summary>
    private static void AddContact(Arbiter arbiter, ref ContactData.Contact contact, uint used, Collision side1, Collision side2)
    {
        if (used == 0)
        {
            return;
        }
        var point1 = (arbiter.Body1.Position + contact.RelativePosition1).ToNumerics();
        var point2 = (arbiter.Body2.Position + contact.RelativePosition2).ToNumerics();
        var normal = contact.Normal.ToNumerics();
        side1.AddContact(point1, point2, -normal);
        side2.AddContact(point2, point1, normal);
    }

    /// <summary>Two colliders in contact; <see cref="A"/> has the lower id. Each side's report names the other.</summary>
    internal sealed class Pair(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public Collision ForA { get; } = new(a, b);

        public Collision ForB { get; } = new(b, a);

        public int Stamp { get; set; }

        public bool IsNew { get; set; } = true;
    }
}
