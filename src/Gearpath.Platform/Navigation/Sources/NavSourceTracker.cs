using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Navigation;

/// <summary>What <see cref="NavSourceTracker.Check"/> found.</summary>
internal enum SourceChange
{
    None,

    /// <summary>Something moved (or was resized) and has since come to rest somewhere new.</summary>
    Rested,

    /// <summary>A source or link was switched on or off, or changed what it is: rebuild at once.</summary>
    Switched,
}

/// <summary>
/// Watches what the mesh is built from: the physics world's colliders (solid ones are sources, walkable or as
/// obstacles; triggers and colliders carried by an agent's object are not) and the enabled off-mesh links. Each
/// frame it compares references, flags and transform versions, reading a pose only when a version has moved on,
/// so a still scene costs a walk over the lists and allocates nothing.
/// </summary>
internal sealed class NavSourceTracker
{
    private readonly List<ColliderEntry> _colliders = [];
    private readonly List<LinkEntry> _links = [];
    private readonly Dictionary<Collider, ColliderEntry> _carried = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _built = [];
    private bool _switched;

    /// <summary>Whether, at the last check, something had moved away from its built place and not yet come to rest.</summary>
    public bool HasUnsettled { get; private set; }

    /// <summary>The collider that was built as the source with this <see cref="NavMeshSource.Id"/> by the last <see cref="Collect"/>.</summary>
    public Collider? BuiltCollider(int id) => id >= 0 && id < _built.Count ? _built[id] : null;

    /// <summary>Forgets everything, as before a new scene's first build.</summary>
    public void Clear()
    {
        _colliders.Clear();
        _built.Clear();
        _links.Clear();
        _switched = true;
    }

    /// <param name="carriers">Objects with an agent: their colliders and their children's are never sources.</param>
    /// <param name="carriersChanged">Whether an agent came or went since the last check.</param>
    public SourceChange Check(
        IReadOnlyList<Collider> colliders, IReadOnlyList<OffMeshLink> links, HashSet<GameObject> carriers, bool carriersChanged, float now, float restDelay)
    {
        SyncColliders(colliders, carriers);
        SyncLinks(links);
        var rested = false;
        var unsettled = false;
        foreach (var entry in _colliders)
        {
            rested |= entry.Check(carriers, carriersChanged, now, restDelay, ref _switched);
            unsettled |= entry.IsUnsettled;
        }
        foreach (var entry in _links)
        {
            rested |= entry.Check(now, restDelay, ref _switched);
            unsettled |= entry.IsUnsettled;
        }
        HasUnsettled = unsettled;
        return _switched ? SourceChange.Switched : rested ? SourceChange.Rested : SourceChange.None;
    }

    /// <summary>Fills <paramref name="input"/> with the current sources and links and takes their poses as the built ones.</summary>
    public void Collect(NavBuildInput input, DebugLog log)
    {
        input.Clear();
        _built.Clear();
        foreach (var entry in _colliders)
        {
            entry.MarkBuilt();
            if (entry.InBuild && ColliderSolid.TryFrom(entry.Collider, out var solid))
            {
                input.AddSolid(solid, entry.BuiltWalkable, _built.Count);
                _built.Add(entry.Collider);
            }
        }
        input.Seal();
        for (var i = 0; i < _links.Count; i++)
        {
            var entry = _links[i];
            entry.MarkBuilt(log);
            if (entry.BuiltValid)
            {
                input.AddLink(new OffMeshLinkData(entry.BuiltStart, entry.BuiltEnd, entry.BuiltBidirectional, i));
            }
        }
        _switched = false;
        HasUnsettled = false;
    }

    private static bool IsCarried(Transform transform, HashSet<GameObject> carriers)
    {
        if (carriers.Count == 0)
        {
            return false;
        }
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (carriers.Contains(t.GameObject))
            {
                return true;
            }
        }
        return false;
    }

    private void SyncColliders(IReadOnlyList<Collider> colliders, HashSet<GameObject> carriers)
    {
        if (colliders.Count == _colliders.Count)
        {
            var same = true;
            for (var i = 0; i < colliders.Count && same; i++)
            {
                same = ReferenceEquals(colliders[i], _colliders[i].Collider);
            }
            if (same)
            {
                return;
            }
        }
        foreach (var entry in _colliders)
        {
            _carried[entry.Collider] = entry;
        }
        _colliders.Clear();
        foreach (var collider in colliders)
        {
            _colliders.Add(_carried.Remove(collider, out var kept) ? kept : new ColliderEntry(collider, IsCarried(collider.Transform, carriers)));
        }
        foreach (var gone in _carried.Values)
        {
            _switched |= gone.InBuild;
        }
        _carried.Clear();
        // Sized at the scene's first sync for twice its colliders, so switching pieces on and off in play reuses them.
        _carried.EnsureCapacity(2 * _colliders.Count);
        _colliders.EnsureCapacity(2 * _colliders.Count);
    }

    private void SyncLinks(IReadOnlyList<OffMeshLink> links)
    {
        if (links.Count == _links.Count)
        {
            var same = true;
            for (var i = 0; i < links.Count && same; i++)
            {
                same = ReferenceEquals(links[i], _links[i].Link);
            }
            if (same)
            {
                return;
            }
        }
        _links.Clear();
        foreach (var link in links)
        {
            _links.Add(new LinkEntry(link));
        }
        _switched = true;
    }

    /// <summary>One collider of the physics world, as last seen and as last built.</summary>
    private sealed class ColliderEntry(Collider collider, bool excluded)
    {
        private int _version = -1;
        private bool _excluded = excluded;
        private SourcePose _anchor;
        private SolidSettings _settings;
        private SourcePose _built;
        private SolidSettings _builtSettings;
        private float _stillSince;
        private bool _pending;

        public Collider Collider { get; } = collider;

        public bool InBuild { get; private set; }

        public bool BuiltWalkable { get; private set; }

        private bool IsSource => !_excluded && !Collider.IsTrigger;

        public bool IsUnsettled => _pending && (!_anchor.IsNear(_built) || _settings != _builtSettings);

        /// <summary>Returns true when the collider has come to rest away from its built pose; sets <paramref name="switched"/> when it became or stopped being a source.</summary>
        public bool Check(HashSet<GameObject> carriers, bool carriersChanged, float now, float restDelay, ref bool switched)
        {
            var transform = Collider.Transform;
            var moved = transform.Version != _version;
            if (moved || carriersChanged)
            {
                // Re-parenting moves an object too, so this also catches colliders put under an agent's object.
                _version = transform.Version;
                _excluded = IsCarried(transform, carriers);
            }
            var source = IsSource;
            if (source != InBuild || (source && Collider.Walkable != BuiltWalkable))
            {
                switched = true;
                return false;
            }
            if (!source)
            {
                return false;
            }
            var settings = SolidSettings.Of(Collider);
            if (moved || settings != _settings)
            {
                var pose = SourcePose.Of(transform);
                if (!pose.IsNear(_anchor) || settings != _settings)
                {
                    _anchor = pose;
                    _settings = settings;
                    _stillSince = now;
                    _pending = true;
                }
            }
            if (!_pending || now - _stillSince < restDelay)
            {
                return false;
            }
            _pending = false;
            return !_anchor.IsNear(_built) || _settings != _builtSettings;
        }

        public void MarkBuilt()
        {
            var transform = Collider.Transform;
            _version = transform.Version;
            InBuild = IsSource;
            BuiltWalkable = Collider.Walkable;
            _built = _anchor = SourcePose.Of(transform);
            _builtSettings = _settings = SolidSettings.Of(Collider);
            _pending = false;
        }
    }

    /// <summary>One enabled off-mesh link, as last seen and as last built.</summary>
    private sealed class LinkEntry(OffMeshLink link)
    {
        private Transform? _start;
        private Transform? _end;
        private int _startVersion = -1;
        private int _endVersion = -1;
        private Vector3 _anchorStart;
        private Vector3 _anchorEnd;
        private float _stillSince;
        private bool _pending;
        private bool _reported;

        public OffMeshLink Link { get; } = link;

        public bool BuiltValid { get; private set; }

        public bool BuiltBidirectional { get; private set; }

        public Vector3 BuiltStart { get; private set; }

        public Vector3 BuiltEnd { get; private set; }

        private bool IsValid => EngineObject.Alive(Link.Start) && EngineObject.Alive(Link.End);

        public bool IsUnsettled => _pending && (!IsNear(_anchorStart, BuiltStart) || !IsNear(_anchorEnd, BuiltEnd));

        public bool Check(float now, float restDelay, ref bool switched)
        {
            if (!ReferenceEquals(Link.Start, _start) || !ReferenceEquals(Link.End, _end) || IsValid != BuiltValid || Link.Bidirectional != BuiltBidirectional)
            {
                switched = true;
                return false;
            }
            if (!BuiltValid)
            {
                return false;
            }
            var start = _start!;
            var end = _end!;
            if (start.Version != _startVersion || end.Version != _endVersion)
            {
                _startVersion = start.Version;
                _endVersion = end.Version;
                if (!IsNear(start.Position, _anchorStart) || !IsNear(end.Position, _anchorEnd))
                {
                    _anchorStart = start.Position;
                    _anchorEnd = end.Position;
                    _stillSince = now;
                    _pending = true;
                }
            }
            if (!_pending || now - _stillSince < restDelay)
            {
                return false;
            }
            _pending = false;
            return !IsNear(_anchorStart, BuiltStart) || !IsNear(_anchorEnd, BuiltEnd);
        }

        public void MarkBuilt(DebugLog log)
        {
            _start = Link.Start;
            _end = Link.End;
            BuiltValid = IsValid;
            BuiltBidirectional = Link.Bidirectional;
            _pending = false;
            if (!BuiltValid)
            {
                if (!_reported)
                {
                    _reported = true;
                    log.Warning($"OffMeshLink on '{Link.Name}' needs a Start and an End; it is left out of the navigation mesh.");
                }
                return;
            }
            _startVersion = _start!.Version;
            _endVersion = _end!.Version;
            BuiltStart = _anchorStart = _start.Position;
            BuiltEnd = _anchorEnd = _end.Position;
        }

        private static bool IsNear(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-6f;
    }
}
