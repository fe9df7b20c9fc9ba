using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// A perspective camera. Screen points are pixels from the bottom-left corner with y up; the z of a screen
/// point is the depth in world units along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth, so a higher depth draws over a lower one.</summary>
    public float Depth;

    /// <summary>What the camera clears before it draws: the whole picture to its colour, or only the depth.</summary>
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>The colour a solid-colour camera clears to before drawing (RGBA, 0..1).</summary>
    public Vector4 BackgroundColor = new(0.45f, 0.62f, 0.8f, 1f);

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main(Engine engine) => engine.RequireSystem<CameraRegistry>().Main;

    public float Aspect(Screen screen) => (float)screen.Width / screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Engine.Screen);

    public Vector3 WorldToScreenPoint(Vector3 world, Screen screen)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var focal = FocalLength();
        var depthAlong = local.Z;
        // Points behind the camera project mirrored, as the usual engines do; callers check z.
        var safeDepth = MathF.Abs(depthAlong) < 1e-6f ? 1e-6f : depthAlong;
        var ndcX = local.X * focal / Aspect(screen) / safeDepth;
        var ndcY = local.Y * focal / safeDepth;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, depthAlong);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ScreenToWorldPoint(screenPoint, Engine.Screen);

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint, Screen screen)
    {
        var ndcX = (screenPoint.X / screen.Width * 2f) - 1f;
        var ndcY = (screenPoint.Y / screen.Height * 2f) - 1f;
        var focal = FocalLength();
        var local = new Vector3(ndcX * Aspect(screen) * screenPoint.Z / focal, ndcY * screenPoint.Z / focal, screenPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Engine.Screen);

    public Ray ScreenPointToRay(Vector2 screenPoint, Screen screen)
    {
        var origin = Transform.Position;
        var through = ScreenToWorldPoint(new Vector3(screenPoint, 1f), screen);
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    protected internal override void OnEnable() => Engine.RequireSystem<CameraRegistry>().Add(this);

    protected internal override void OnDisable() => Engine.RequireSystem<CameraRegistry>().Remove(this);

    private float FocalLength() => 1f / MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * Rotations.Deg2Rad * 0.5f);
}

/// <summary>The enabled cameras in the order they were switched on, which one is the main camera, and which draw.</summary>
public sealed class CameraRegistry : EngineSystem
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> Enabled => _cameras;

    /// <summary>
    /// Fills <paramref name="into"/> with the cameras that draw a frame, bottom first: the enabled cameras on active
    /// objects by ascending depth (equal depths in the order they were switched on), from the highest one that
    /// clears to a solid colour on, since that one covers every camera below it.
    /// </summary>
    public void CollectDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > camera.Depth)
            {
                at--;
            }
            into.Insert(at, camera);
        }
        var bottom = into.FindLastIndex(static camera => camera.ClearFlags == CameraClearFlags.SolidColor);
        if (bottom > 0)
        {
            into.RemoveRange(0, bottom);
        }
    }

    public Camera? Main
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsActiveAndEnabled && camera.CompareTag(Tags.MainCamera))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
