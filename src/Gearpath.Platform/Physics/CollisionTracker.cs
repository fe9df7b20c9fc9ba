using Jitter2.Dynamics;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Solid contacts of dynamic bodies, read from Jitter2's contact sets after each step and turned into enter,
/// stay and exit reports per pair of colliders. Only the bodies of the step are read: a pair whose bodies are
/// all asleep or static rests, kept without reports (as the usual engines send no stay for sleeping bodies),
/// until one of them takes part in a step again.
/// </summary>
internal sealed class CollisionTracker
{
    private static readonly Comparison<Pair> InCreationOrder = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    private readonly Dictionary<ulong, Pair> _pairs = [];
    private readonly List<Pair> _touched = [];

    /// <summary>Pairs dropped before this round: free for new contacts once their last reports have gone out.</summary>
    private readonly Stack<Pair> _free = [];
    private readonly List<Pair> _dropped = [];
    private int _stamp;
    private long _nextSequence;

    /// <summary>Finds this step's contacts and appends the reports, leaving the pairs ready for <see cref="Pair.ForA"/>/<see cref="Pair.ForB"/> dispatch.</summary>
    public void Update(List<PhysicsBody> bodies, List<(ContactPhase Phase, Pair Pair)> reports)
    {
        _stamp++;
        foreach (var pair in _dropped)
        {
            _free.Push(pair);
        }
        _dropped.Clear();
        foreach (var body in bodies)
        {
            if (body.IsDynamic)
            {
                body.ContactStamp = _stamp;
            }
        }
        foreach (var body in bodies)
        {
            if (!body.IsDynamic)
            {
                continue;
            }
            foreach (var arbiter in body.Jitter.Contacts)
            {
                // Between two dynamic bodies read this round the contact is listed twice; read it from its first body only.
                var other = ReferenceEquals(arbiter.Body1, body.Jitter) ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is PhysicsBody { IsDynamic: true } otherBody && otherBody.ContactStamp == _stamp && !ReferenceEquals(arbiter.Body1, body.Jitter))
                {
                    continue;
                }
                Read(arbiter);
            }
        }
        _touched.Clear();
        foreach (var body in bodies)
        {
            foreach (var pair in body.ContactPairs)
            {
                if (pair.TouchedStamp != _stamp)
                {
                    pair.TouchedStamp = _stamp;
                    _touched.Add(pair);
                }
            }
        }
        _touched.Sort(InCreationOrder);
        foreach (var pair in _touched)
        {
            if (pair.Stamp == _stamp)
            {
                reports.Add((pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay, pair));
                pair.IsNew = false;
            }
            else if (!Rests(pair))
            {
                pair.ForA.ClearContacts();
                pair.ForB.ClearContacts();
                reports.Add((ContactPhase.Exit, pair));
                Drop(pair);
            }
        }
    }

    /// <summary>Makes pairs ready for new contacts up to a number in all, so that the first contacts of play allocate nothing.</summary>
    public void Reserve(int pairs)
    {
        for (var count = _free.Count + _dropped.Count + _pairs.Count; count < pairs; count++)
        {
            _free.Push(Pair.Spare());
        }
    }

    /// <summary>Drops a collider's pairs without reports: it left the world.</summary>
    public void Forget(Collider collider)
    {
        if (collider.Body is not { } body)
        {
            return;
        }
        for (var i = body.ContactPairs.Count - 1; i >= 0; i--)
        {
            var pair = body.ContactPairs[i];
            if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
            {
                Drop(pair);
            }
        }
    }

    /// <summary>
    /// A pair not read this step rests when neither side's contacts were read and one side still is a dynamic
    /// body; a pair whose dynamic bodies were read without it has come apart.
    /// </summary>
    private bool Rests(Pair pair)
    {
        var bodyA = pair.BodyA;
        var bodyB = pair.BodyB;
        return bodyA.ContactStamp != _stamp && bodyB.ContactStamp != _stamp
            && !bodyA.IsDestroyed && !bodyB.IsDestroyed
            && (bodyA.IsDynamic || bodyB.IsDynamic);
    }

    private void Drop(Pair pair)
    {
        _dropped.Add(pair);
        _pairs.Remove(ColliderPairs.Key(pair.A.Id, pair.B.Id));
        pair.BodyA.ContactPairs.Remove(pair);
        if (!ReferenceEquals(pair.BodyA, pair.BodyB))
        {
            pair.BodyB.ContactPairs.Remove(pair);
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
            pair = _free.Count > 0 ? _free.Pop() : new Pair();
            var (a, b) = collider1.Id < collider2.Id ? (collider1, collider2) : (collider2, collider1);
            pair.Begin(a, b, ++_nextSequence);
            _pairs.Add(key, pair);
            pair.BodyA.ContactPairs.Add(pair);
            if (!ReferenceEquals(pair.BodyA, pair.BodyB))
            {
                pair.BodyB.ContactPairs.Add(pair);
            }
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

    /// <summary>
    /// Two colliders in contact; <see cref="A"/> has the lower id. Each side's report names the other. Pairs
    /// that came apart are used again for new contacts, so touching and parting allocate nothing.
    /// </summary>
    internal sealed class Pair
    {
        private Collider? _a;
        private Collider? _b;
        private PhysicsBody? _bodyA;
        private PhysicsBody? _bodyB;
        private Collision? _forA;
        private Collision? _forB;

        public Collider A => _a!;

        public Collider B => _b!;

        /// <summary>The bodies of the colliders when the pair began (a collider keeps its body while in the world).</summary>
        public PhysicsBody BodyA => _bodyA!;

        public PhysicsBody BodyB => _bodyB!;

        /// <summary>Order of first contact: pairs are reported in it.</summary>
        public long Sequence { get; private set; }

        /// <summary>The round in which the tracker last looked at the pair.</summary>
        public int TouchedStamp { get; set; }

        public Collision ForA => _forA!;

        public Collision ForB => _forB!;

        public int Stamp { get; set; }

        public bool IsNew { get; set; }

        public static Pair Spare() => new() { _forA = new Collision(), _forB = new Collision() };

        public Pair Begin(Collider a, Collider b, long sequence)
        {
            (_a, _b, _bodyA, _bodyB, Sequence) = (a, b, a.Body!, b.Body!, sequence);
            (TouchedStamp, Stamp, IsNew) = (0, 0, true);
            _forA = Reuse(_forA, a, b);
            _forB = Reuse(_forB, b, a);
            return this;
        }

        private static Collision Reuse(Collision? collision, Collider own, Collider other)
        {
            if (collision is null)
            {
                return new Collision(own, other);
            }
            collision.Reset(own, other);
            return collision;
        }
    }
}
