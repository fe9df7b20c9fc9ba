using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Rendering;

public enum ParticleKind
{
    /// <summary>All particles at once at the start of each cycle, flying outward.</summary>
    Explosion,

    /// <summary>A steady trickle of small particles drifting up around the object.</summary>
    Sparkle,

    /// <summary>A steady trickle of slow, pulsing particles that stay near the object.</summary>
    Glow,
}

/// <summary>One live particle in world space, as drawn this frame: a round blob of the given size and colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Vector4 Color;
    internal float Phase;
}

/// <summary>
/// A simple particle effect: bursts or trickles of particles that move, fall and fade. The simulation runs in
/// the engine (headless too) on the effect's own seeded random numbers, so runs repeat exactly; the desktop
/// only draws <see cref="Particles"/>. Effects usually come from templates and play when they appear.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>More than this many particles at once are not emitted.</summary>
    public const int MaxParticles = 2000;

    public ParticleKind Kind = ParticleKind.Explosion;

    /// <summary>Particles per burst (explosion) or per <see cref="Duration"/> (sparkle, glow).</summary>
    public int Count = 30;

    /// <summary>Initial speed in metres per second.</summary>
    public float Speed = 4f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;

    public Vector4 Color = new(1f, 0.65f, 0.2f, 1f);

    /// <summary>Diameter in metres at birth.</summary>
    public float Size = 0.15f;

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity;

    /// <summary>Radius in metres of the sphere around the object where particles are born.</summary>
    public float Radius = 0.1f;

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnAwake = true;

    public bool Loop;

    /// <summary>Seconds of one cycle: emission stops after it unless the effect loops.</summary>
    public float Duration = 1f;

    public int Seed = 1;

    [NonSerialized]
    private List<Particle> _particles = [];

    [NonSerialized]
    private Random? _random;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _emitting;

    [NonSerialized]
    private float _cycleTime;

    [NonSerialized]
    private float _emitCarry;

    [NonSerialized]
    private bool _burstDue;

    /// <summary>
    /// True from <see cref="Play"/> until the last cycle has ended and its particles have died out, or until
    /// <see cref="Stop"/> is called.
    /// </summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are still being made.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The particles alive now; they outlive a stop until their lifetime ends.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    /// <summary>Starts a new cycle from the beginning; live particles carry on.</summary>
    public void Play()
    {
        if (Problem() is { } problem)
        {
            Log.Error($"Particle effect on '{Name}' cannot play: {problem}.");
            return;
        }
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _burstDue = Kind == ParticleKind.Explosion;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish at once too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _particles.Clear();
        }
    }

    /// <summary>Advances the effect by a span of game time; the renderer registry calls it each frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }
        AgeParticles(deltaTime);
        if (_emitting)
        {
            Emit(deltaTime);
        }
        else if (_particles.Count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Makes the random numbers and the particle list ready; the registry calls it at scene load for effects that are switched off then.</summary>
    internal void Prepare(RendererRegistry registry)
    {
        _random ??= new Random(unchecked((Seed * 7919) + registry.NextEffectNumber()));
        _particles.EnsureCapacity(PeakCount());
    }

    protected internal override void OnEnable()
    {
        var registry = Engine.RequireSystem<RendererRegistry>();
        registry.Add(this);
        Prepare(registry);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Engine.RequireSystem<RendererRegistry>().Remove(this);
        Stop(clear: true);
    }

    /// <summary>How many particles the settings keep alive at most, so that the list need not grow while the effect plays.</summary>
    private int PeakCount()
    {
        if (Problem() is not null)
        {
            return 0;
        }
        var peak = Kind == ParticleKind.Explosion
            ? Count * (Loop ? (int)MathF.Ceiling(Lifetime / Duration) + 1 : 1)
            : (int)MathF.Ceiling(Count * Lifetime / Duration) + 2;
        return Math.Min(peak, MaxParticles);
    }

    private string? Problem()
    {
        if (Count < 0)
        {
            return $"Count is {Count}";
        }
        if (!(Lifetime > 0f) || float.IsInfinity(Lifetime))
        {
            return $"Lifetime is {Lifetime}";
        }
        if (!(Duration > 0f) || float.IsInfinity(Duration))
        {
            return $"Duration is {Duration}";
        }
        return null;
    }

    private void Emit(float deltaTime)
    {
        if (Problem() is { } problem)
        {
            Log.Error($"Particle effect on '{Name}' stopped: {problem}.");
            Stop();
            return;
        }
        var remaining = deltaTime;
        while (_emitting && remaining > 0f)
        {
            if (_burstDue)
            {
                _burstDue = false;
                Spawn(Count);
            }
            var step = MathF.Min(remaining, Duration - _cycleTime);
            if (Kind != ParticleKind.Explosion)
            {
                _emitCarry += Count * step / Duration;
                var whole = (int)_emitCarry;
                _emitCarry -= whole;
                Spawn(whole);
            }
            _cycleTime += step;
            remaining -= step;
            if (_cycleTime >= Duration - 1e-6f)
            {
                if (Loop)
                {
                    _cycleTime = 0f;
                    _burstDue = Kind == ParticleKind.Explosion;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void Spawn(int count)
    {
        var random = _random!;
        var origin = Transform.Position;
        count = Math.Min(count, MaxParticles - _particles.Count);
        for (var i = 0; i < count; i++)
        {
            var direction = RandomDirection(random);
            // Explosion particles start out along their flight direction; the others anywhere in the sphere.
            var placement = Kind == ParticleKind.Explosion ? direction : RandomDirection(random);
            var start = origin + (placement * Radius * MathF.Cbrt(random.NextSingle()));
            var velocity = Kind switch
            {
                ParticleKind.Explosion => direction * Speed * (0.6f + (0.4f * random.NextSingle())),
                ParticleKind.Sparkle => (direction * Speed * 0.3f) + (Vector3.UnitY * Speed * 0.5f),
                _ => direction * Speed * 0.1f,
            };
            _particles.Add(new Particle
            {
                Position = start,
                Velocity = velocity,
                Lifetime = Lifetime * (0.7f + (0.3f * random.NextSingle())),
                Size = Size,
                Color = Color,
                Phase = random.NextSingle() * MathF.Tau,
            });
        }
    }

    private void AgeParticles(float deltaTime)
    {
        var gravity = new Vector3(0f, -Gravity * deltaTime, 0f);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var particle = _particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                // Order does not matter for drawing: fill the gap with the last one.
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            particle.Velocity += gravity;
            particle.Position += particle.Velocity * deltaTime;
            var life = particle.Age / particle.Lifetime;
            var fade = 1f - life;
            particle.Size = Kind switch
            {
                ParticleKind.Explosion => Size * (1f - (0.5f * life)),
                ParticleKind.Sparkle => Size * fade,
                _ => Size * (0.75f + (0.25f * MathF.Sin((particle.Age * 6f) + particle.Phase))),
            };
            particle.Color = Color with { W = Color.W * (Kind == ParticleKind.Glow ? MathF.Sin(MathF.PI * life) : fade) };
            _particles[i] = particle;
        }
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = (random.NextSingle() * 2f) - 1f;
        var angle = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
