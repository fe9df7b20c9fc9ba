/*
 * Plays particle effects in a headless host and checks their timing, motion, repeatability and
 * handling of bad settings. Most tests get their scene from the Effect helper, which applies short
 * default settings and then the test's own. Time moves only when the host is stepped, so each
 * assertion holds for a known age of the effect. The tests on templates and on inactive objects
 * build their own scenes, since they need two effects side by side.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class ParticleEffectTests
{
    private static (HeadlessHost Host, ParticleEffect Effect) Effect(Action<ParticleEffect> configure)
    {
        var host = new HeadlessHost();
        ParticleEffect effect = null!;
        host.Load("scene", engine =>
        {
            var gameObject = new GameObject(engine, "boom");
            gameObject.Transform.Position = new Vector3(1f, 2f, 3f);
            effect = gameObject.AddComponent<ParticleEffect>();
            effect.Duration = 0.5f;
            effect.Lifetime = 0.4f;
            effect.Count = 20;
            // Running last lets a test override the values above, and it happens within the load
            // callback, before the first step.
            configure(effect);
        });
        return (host, effect);
    }

    [Theory]
    [InlineData(ParticleKind.Explosion)]
    [InlineData(ParticleKind.Sparkle)]
    [InlineData(ParticleKind.Glow)]
    public void An_effect_plays_once_then_stops_and_its_particles_die_out(ParticleKind kind)
    {
        var (host, effect) = Effect(e =>
        {
            e.Kind = kind;
            e.Lifetime = 1f;
        });

        // At 0.25 s the effect is halfway through its 0.5 s duration, so it must still be
        // emitting.
        host.StepSeconds(0.25f);
        Assert.True(effect.IsPlaying && effect.IsEmitting);
        Assert.InRange(effect.ParticleCount, 1, 20);

        // The total is now 0.55 s, just past the duration, while particles that live for 1 s are
        // still in the air. Playing therefore outlasts emitting.
        host.StepSeconds(0.3f);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying, "still playing while the last particles fly");
        Assert.True(effect.ParticleCount > 0);

        // At 1.65 s even a particle born at the very end of emission, 0.5 + 1 = 1.5 s, has died.
        host.StepSeconds(1.1f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void An_explosion_bursts_all_at_once_and_flies_outward_from_the_object()
    {
        var (host, effect) = Effect(e => e.Kind = ParticleKind.Explosion);

        host.Step();

        Assert.Equal(20, effect.ParticleCount);
        var centre = new Vector3(1f, 2f, 3f);
        // A positive dot product means the velocity points away from the centre. It also needs
        // each particle to be off the centre already, as a zero offset would give 0.
        Assert.All(effect.Particles, p => Assert.True(Vector3.Dot(p.Velocity, p.Position - centre) > 0f));
    }

    [Fact]
    public void A_looping_effect_keeps_emitting_cycle_after_cycle()
    {
        var (host, effect) = Effect(e =>
        {
            e.Kind = ParticleKind.Explosion;
            e.Loop = true;
        });

        // Two seconds cover four cycles of 0.5 s. Particles live for 0.4 s, so those alive now
        // cannot come from the first burst.
        host.StepSeconds(2f);
        Assert.True(effect.IsPlaying);
        Assert.True(effect.ParticleCount > 0);

        effect.Stop();
        // Stop ends playing at once, unlike an effect that runs out, which plays on until its last
        // particle is gone.
        Assert.False(effect.IsPlaying);
        // Half a second exceeds the 0.4 s lifetime, so particles left from before the stop have
        // had time to die.
        host.StepSeconds(0.5f);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_they_fade()
    {
        var (host, effect) = Effect(e =>
        {
            // With no starting speed, any downward velocity is gravity's doing: a particle falling
            // for the full 0.3 s reaches about 10 * 0.3 = 3, beyond the bound of 2.
            e.Speed = 0f;
            e.Gravity = 10f;
            e.Lifetime = 2f;
        });

        host.StepSeconds(0.3f);

        Assert.All(effect.Particles, p =>
        {
            Assert.True(p.Velocity.Y < -2f);
            Assert.True(p.Color.W < effect.Color.W);
        });
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has its own host and scene, so equal positions show that nothing random differs
        // between them. The arrays are compared element by element, without tolerance.
        Vector3[] Run()
        {
            var (host, effect) = Effect(e => e.Kind = ParticleKind.Sparkle);
            host.StepSeconds(0.3f);
            return effect.Particles.Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Copies_of_a_template_play_on_awake_and_do_not_move_in_step()
    {
        var host = new HeadlessHost();
        host.Load("scene", _ => { });
        var template = host.Engine.CreateTemplate("Explosion");
        template.AddComponent<ParticleEffect>().Count = 10;

        // Play is not called on either copy; they must start by themselves with the count set on
        // the template.
        var first = host.Engine.Instantiate(template).GetComponent<ParticleEffect>()!;
        var second = host.Engine.Instantiate(template).GetComponent<ParticleEffect>()!;
        host.Step();

        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(10, first.ParticleCount);
        Assert.NotEqual(first.Particles.Select(p => p.Position), second.Particles.Select(p => p.Position));
        // The template's own effect must stay idle, although its copies play.
        Assert.False(template.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void Effects_switched_off_at_load_play_when_switched_on_and_do_not_move_in_step()
    {
        var host = new HeadlessHost();
        var effects = new List<ParticleEffect>();
        host.Load("scene", engine =>
        {
            for (var i = 0; i < 2; i++)
            {
                var gameObject = new GameObject(engine, "Sparkle" + i);
                var effect = gameObject.AddComponent<ParticleEffect>();
                effect.Count = 10;
                gameObject.SetActive(false);
                effects.Add(effect);
            }
        });
        host.Step(5);
        Assert.All(effects, e => Assert.False(e.IsPlaying));

        // Both are switched on before the same step and so have the same age; differing positions
        // cannot come from a difference in timing.
        effects[0].GameObject.SetActive(true);
        effects[1].GameObject.SetActive(true);
        host.Step();

        Assert.All(effects, e => Assert.Equal(10, e.ParticleCount));
        Assert.NotEqual(effects[0].Particles.Select(p => p.Position), effects[1].Particles.Select(p => p.Position));
    }

    /// <summary>
    /// Each row spoils one setting and keeps the others valid, so the expected text ties the
    /// message to that setting. NaN needs its own row because a test such as value &lt;= 0 is false
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, 1f, "Count is -1")]
    [InlineData(10, 0f, 1f, "Lifetime is 0")]
    [InlineData(10, 1f, float.NaN, "Duration is NaN")]
    public void Bad_settings_are_logged_and_nothing_plays(int count, float lifetime, float duration, string expected)
    {
        // Playing on awake is turned off so that the effect does not start with the helper's valid
        // settings before the bad ones are in place.
        var (host, effect) = Effect(e => e.PlayOnAwake = false);
        effect.Count = count;
        effect.Lifetime = lifetime;
        effect.Duration = duration;

        effect.Play();
        host.Step();

        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        // The message must name the object as well as the setting and its value.
        Assert.Contains(host.Log, m => m.Contains("'boom'") && m.Contains(expected));
    }
}
