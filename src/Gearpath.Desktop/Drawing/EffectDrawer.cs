using System.Numerics;
using Gearpath.Platform.Rendering;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// Particles as soft camera-facing blobs and arcs as a thin bright core inside a wider faint glow. Both are drawn
/// after the opaque meshes, testing depth but not writing it, so they never cut holes in each other.
/// </summary>
internal sealed class EffectDrawer(TextureSet textures)
{
    private const int ArcSides = 5;

    public void Draw(Camera3D view, RendererRegistry registry)
    {
        if (registry.ParticleEffects.Count == 0 && registry.Arcs.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var effects = registry.ParticleEffects;
        for (var i = 0; i < effects.Count; i++)
        {
            DrawParticles(view, effects[i]);
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        var arcs = registry.Arcs;
        for (var i = 0; i < arcs.Count; i++)
        {
            DrawArc(arcs[i]);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera3D view, ParticleEffect effect)
    {
        if (effect.ParticleCount == 0)
        {
            return;
        }
        // Explosions are smoke and fire over the scene; sparkles and glows add light.
        var additive = effect.Kind != ParticleKind.Explosion;
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        var particles = effect.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            Raylib.DrawBillboard(view, textures.Dot, RaylibFrame.Point(particle.Position), particle.Size, Colors.From(particle.Color));
        }
        if (additive)
        {
            Raylib.EndBlendMode();
        }
    }

    private static void DrawArc(ArcEffect arc)
    {
        var points = arc.Points;
        if (points.Count < 2)
        {
            return;
        }
        var radius = MathF.Max(arc.Width, 0.002f) * 0.5f;
        var core = Colors.From(Vector4.Lerp(arc.Color, Vector4.One, 0.5f));
        var glow = Colors.From(arc.Color, 0.35f);
        for (var i = 1; i < points.Count; i++)
        {
            var from = RaylibFrame.Point(points[i - 1]);
            var to = RaylibFrame.Point(points[i]);
            Raylib.DrawCylinderEx(from, to, radius * 3f, radius * 3f, ArcSides, glow);
            Raylib.DrawCylinderEx(from, to, radius, radius, ArcSides, core);
        }
    }
}
