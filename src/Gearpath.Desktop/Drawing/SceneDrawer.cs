/*
 * Renders one frame of the 3D scene from the engine's registries. Draw collects the cameras in
 * order, clears for each and hands it to DrawFrom, which converts its pose to raylib's frame,
 * draws opaque renderers at once and puts transparent ones aside until the effects are done. Every
 * mesh passes through DrawRenderer, which rewrites a single shared raylib material just before
 * drawing. The camera list and the transparent list are reused between passes, so their contents
 * hold only for the current one. The texture set belongs to the caller.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Raylib_cs;
using EngineCamera = Gearpath.Platform.Rendering.Camera;
using EngineMaterial = Gearpath.Platform.Rendering.Material;
using RaylibMaterial = Raylib_cs.Material;

namespace Gearpath.Desktop.Drawing;

/// <summary>
/// Draws the 3D scene: the cameras of the engine's draw order, each after its clear (solid colour or depth only),
/// each with the opaque meshes, then the effects, then the see-through meshes from far to near.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>The direction the scene's one light travels, in the engine's frame: down, forward and a little right.</summary>
    private static readonly Vector3 LightDirection = new(0.35f, -1f, 0.55f);

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly TextureSet _textures;
    private readonly EffectDrawer _effects;
    private readonly DepthClear _depthClear = new();
    private readonly EngineMaterial _defaultLook = EngineMaterial.CreateDefault();
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _seeThrough = [];
    /// <summary>
    /// Native struct whose Maps pointer is allocated by raylib and freed in Dispose.
    /// </summary>
    private RaylibMaterial _material;

    public SceneDrawer(TextureSet textures)
    {
        _textures = textures;
        _effects = new EffectDrawer(textures);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public void Draw(Engine engine)
    {
        engine.RequireSystem<CameraRegistry>().CollectDrawOrder(_cameras);
        // With no camera, or a first one that clears only depth, nothing else would erase the
        // previous frame's colours.
        if (_cameras.Count == 0 || _cameras[0].ClearFlags != CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(Color.Black);
        }
        var registry = engine.RequireSystem<RendererRegistry>();
        foreach (var camera in _cameras)
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                Raylib.ClearBackground(Colors.From(camera.BackgroundColor));
            }
            else
            {
                // Keeps the colours earlier cameras drew, so this camera's view lands on top of
                // them.
                _depthClear.Run();
            }
            DrawFrom(camera, registry);
        }
    }

    public void Dispose()
    {
        // Only the map array is the material's own; the shader and textures are released by their owners.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        _meshes.Dispose();
    }

    private void DrawFrom(EngineCamera camera, RendererRegistry registry)
    {
        var pose = camera.Transform;
        var view = new Camera3D
        {
            Position = RaylibFrame.Point(pose.Position),
            Target = RaylibFrame.Point(pose.Position + pose.Forward),
            Up = RaylibFrame.Direction(pose.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these planes. Near 0 and
        // far 0 become 0.001 and 0.01, so the depth range is not empty.
        Rlgl.SetClipPlanes(Math.Max(camera.NearClipPlane, 0.001f), Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f));
        Raylib.BeginMode3D(view);
        _shader.SetLightDirection(RaylibFrame.Direction(LightDirection));
        _seeThrough.Clear();
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var look = renderer.SharedMaterial ?? _defaultLook;
            if (look.IsTransparent)
            {
                // Squared distance sorts the same as distance (3 and 4 give 9 and 16) and saves a
                // square root.
                _seeThrough.Add((renderer, Vector3.DistanceSquared(renderer.Transform.Position, pose.Position)));
                continue;
            }
            DrawRenderer(renderer, look);
        }
        // Effects go after the opaque meshes, whose depth hides them, and before the transparent
        // ones, which blend over them.
        _effects.Draw(view, registry);
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (renderer, _) in _seeThrough)
        {
            DrawRenderer(renderer, renderer.SharedMaterial ?? _defaultLook);
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer renderer, EngineMaterial look)
    {
        var transform = renderer.Transform;
        // Points into the native map array, so the writes below are what DrawMesh reads.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = Colors.From(look.Color);
        map->Texture = _textures.Get(look.MainTexture);
        // Zero is written explicitly; otherwise a plain mesh would keep the glow of the one drawn
        // before it.
        _shader.SetEmission(look.IsEmissive ? look.EmissionColor * look.EmissionStrength : Vector4.Zero);
        var position = transform.Position;
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;
        foreach (var part in _meshes.Parts(renderer.Mesh))
        {
            Raylib.DrawMesh(part.Mesh, _material, RaylibFrame.Model(position, rotation, scale, part.Local));
        }
    }
}
