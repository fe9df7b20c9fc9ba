using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// An electric arc: a jagged line from <c>ShapePoints[0]</c> to <c>ShapePoints[1]</c> whose kinks jump to new
/// places every <see cref="FlickerInterval"/> seconds. It follows its end points as they move. While the end
/// is missing (null or destroyed) it runs <see cref="Reach"/> metres along the start point's forward axis, or
/// draws nothing when the reach is 0; it draws nothing without a start. <see cref="Points"/> is the polyline to
/// draw, rebuilt after the late per-frame calls.
/// </summary>
public sealed class ArcEffect : Component
{
    public List<Transform?> ShapePoints = [];

    public Vector4 Color = new(0.55f, 0.8f, 1f, 1f);

    /// <summary>Line width in metres.</summary>
    public float Width = 0.05f;

    /// <summary>The largest sideways offset of a kink, in metres.</summary>
    public float Jaggedness = 0.15f;

    /// <summary>Straight segments between the two ends.</summary>
    public int Segments = 12;

    public float FlickerInterval = 0.05f;

    public int Seed = 1;

    /// <summary>Metres drawn along the start point's forward axis while the end point is missing; 0 draws nothing then.</summary>
    public float Reach;

    [NonSerialized]
    private List<Vector3> _points = [];

    [NonSerialized]
    private List<Vector2> _offsets = [];

    [NonSerialized]
    private Random? _random;

    [NonSerialized]
    private float _sinceFlicker;

    /// <summary>The polyline from start to end in world space; empty while nothing is drawn.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public bool IsVisible => _points.Count >= 2;

    /// <summary>Moves the flicker on by a span of game time and rebuilds <see cref="Points"/>; the renderer registry calls it.</summary>
    public void Refresh(float deltaTime)
    {
        _points.Clear();
        if (ShapePoints.Count == 0 || !EngineObject.Alive(ShapePoints[0]))
        {
            return;
        }
        var from = ShapePoints[0]!;
        var to = ShapePoints.Count >= 2 && EngineObject.Alive(ShapePoints[1]) ? ShapePoints[1] : null;
        if (to is null && !(Reach > 0f))
        {
            return;
        }
        var start = from.Position;
        var end = to?.Position ?? (start + (from.Forward * Reach));
        var segments = Math.Clamp(Segments, 1, 256);
        _sinceFlicker += deltaTime;
        if (_offsets.Count != segments - 1 || _sinceFlicker >= FlickerInterval)
        {
            _sinceFlicker = 0f;
            NewKinks(segments - 1);
        }
        var (side, up) = Perpendiculars(end - start);
        _points.Add(start);
        for (var i = 1; i < segments; i++)
        {
            var t = (float)i / segments;
            // Kinks are largest mid-way and fade toward the ends, which stay fixed.
            var reach = Jaggedness * MathF.Sin(MathF.PI * t);
            var offset = _offsets[i - 1];
            _points.Add(Vector3.Lerp(start, end, t) + (side * offset.X * reach) + (up * offset.Y * reach));
        }
        _points.Add(end);
    }

    protected internal override void OnEnable()
    {
        var registry = Engine.RequireSystem<RendererRegistry>();
        registry.Add(this);
        _random ??= new Random(unchecked((Seed * 7919) + registry.NextEffectNumber()));
    }

    protected internal override void OnDisable()
    {
        Engine.RequireSystem<RendererRegistry>().Remove(this);
        _points.Clear();
    }

    private void NewKinks(int count)
    {
        var random = _random ??= new Random(Seed);
        _offsets.Clear();
        for (var i = 0; i < count; i++)
        {
            _offsets.Add(new Vector2((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f));
        }
    }

    private static (Vector3 Side, Vector3 Up) Perpendiculars(Vector3 along)
    {
        if (along.LengthSquared() < 1e-12f)
        {
            return (Vector3.UnitX, Vector3.UnitY);
        }
        var direction = Vector3.Normalize(along);
        var helper = MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(helper, direction));
        return (side, Vector3.Cross(direction, side));
    }
}
