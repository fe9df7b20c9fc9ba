using Gearpath.Platform.Core;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled mesh renderers, particle effects and arcs on active objects, in the order
/// they were switched on. It also runs the effects: particles move after the per-frame calls, arcs follow
/// their end points after the late ones, right before drawing.
/// </summary>
public sealed class RendererRegistry : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<ArcEffect> _arcs = [];
    private int _effectNumber;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<ArcEffect> Arcs => _arcs;

    /// <summary>A different number for each effect switched on, so copies of one template do not move in step.</summary>
    internal int NextEffectNumber() => ++_effectNumber;

    internal void Add(MeshRenderer renderer) => AddOnce(_renderers, renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(ParticleEffect effect) => AddOnce(_particles, effect);

    internal void Remove(ParticleEffect effect) => _particles.Remove(effect);

    internal void Add(ArcEffect arc) => AddOnce(_arcs, arc);

    internal void Remove(ArcEffect arc) => _arcs.Remove(arc);

    /// <summary>Effects switched off at load are made ready now, so that switching them on in play allocates nothing.</summary>
    protected internal override void AfterSceneLoad()
    {
        var effects = 0;
        foreach (var root in Engine.AllRoots())
        {
            foreach (var effect in root.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                effect.Prepare(this);
                effects++;
            }
        }
        _particles.EnsureCapacity(effects);
    }

    protected internal override void Advance(float deltaTime)
    {
        foreach (var effect in _particles)
        {
            try
            {
                effect.Simulate(deltaTime);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, $"{nameof(ParticleEffect)}.{nameof(ParticleEffect.Simulate)} on '{effect.Name}'");
            }
        }
    }

    protected internal override void AfterLateUpdate()
    {
        var deltaTime = Engine.Time.DeltaTime;
        foreach (var arc in _arcs)
        {
            try
            {
                arc.Refresh(deltaTime);
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, $"{nameof(ArcEffect)}.{nameof(ArcEffect.Refresh)} on '{arc.Name}'");
            }
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
