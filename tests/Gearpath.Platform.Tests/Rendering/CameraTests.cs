/*
 * Checks the conversion between world and screen, the choice of the main camera, and the order in
 * which cameras draw. Projection tests place a camera, convert points or rays against a given
 * screen size, and compare with plain geometry; screen points carry the depth along the camera's
 * forward axis in z. Selection tests switch cameras on and off and ask again, since the result
 * depends on the order in which they were switched on. One engine per test instance keeps cameras
 * of different tests apart.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.Tests.Mathematics;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private readonly Engine _engine = new();

    private Camera MakeCamera(string name = "camera", string tag = Tags.MainCamera)
    {
        var gameObject = new GameObject(_engine, name) { Tag = tag };
        return gameObject.AddComponent<Camera>();
    }

    /// <summary>A camera away from the origin, pitched down and turned, so no axis lines up by chance.</summary>
    private Camera PosedCamera()
    {
        var camera = MakeCamera();
        camera.Transform.Position = new Vector3(1f, 4f, -10f);
        camera.Transform.Rotation = Rotations.FromEuler(20f, 35f, 5f);
        camera.FieldOfView = 50f;
        return camera;
    }

    private static Screen ScreenOf(int width, int height) => new() { Width = width, Height = height };

    /// <summary>
    /// One wide and one tall shape, so mixing up width and height can't go unnoticed.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 960, 540 }, { 400, 800 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void WorldToScreenAndBackRoundTripsWithTheDepthInZ(int width, int height)
    {
        var camera = PosedCamera();
        var screen = ScreenOf(width, height);
        // The fixed seed repeats the same points in each run, so a failure can be reproduced.
        var random = new Random(3);
        for (var i = 0; i < 30; i++)
        {
            // The local z runs from 1 to 31, which keeps the points in front of the camera, where
            // the projection can be inverted. Some fall outside the picture; the round trip must
            // hold there too.
            var world = camera.Transform.Position + camera.Transform.TransformDirection(new Vector3(
                (random.NextSingle() * 8f) - 4f,
                (random.NextSingle() * 8f) - 4f,
                1f + (random.NextSingle() * 30f)));

            var point = camera.WorldToScreenPoint(world, screen);

            // Depth is the distance along forward, not the straight distance to the point; the two
            // differ away from the middle.
            Near.Equal(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), point.Z, 1e-3f);
            Near.Equal(world, camera.ScreenToWorldPoint(point, screen), 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheScreenCentreLiesAlongForward(int width, int height)
    {
        var camera = PosedCamera();
        var screen = ScreenOf(width, height);
        var ahead = camera.Transform.Position + (camera.Transform.Forward * 7f);

        Near.Equal(new Vector3(width / 2f, height / 2f, 7f), camera.WorldToScreenPoint(ahead, screen), 1e-3f);
        Near.Equal(ahead, camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 7f), screen), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ScreenOriginIsBottomLeftWithYUp(int width, int height)
    {
        var camera = PosedCamera();
        var screen = ScreenOf(width, height);
        var centre = camera.Transform.Position + (camera.Transform.Forward * 10f);
        // One unit left and one up along the camera's own axes, so its pitch and roll don't affect
        // the expected side.
        var upLeft = centre - camera.Transform.Right + camera.Transform.Up;

        var point = camera.WorldToScreenPoint(upLeft, screen);

        Assert.True(point.X < width / 2f, $"x {point.X}");
        Assert.True(point.Y > height / 2f, $"y {point.Y}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheFieldOfViewIsVerticalAndTheWidthFollowsTheScreenShape(int width, int height)
    {
        var camera = MakeCamera();
        camera.FieldOfView = 60f;
        var screen = ScreenOf(width, height);
        // Half of the 60° angle spans the half height: 10 · tan 30° ≈ 5.77 at depth 10. The half
        // width scales with the shape, about 10.26 at 960 × 540 and 2.89 at 400 × 800, so these
        // corners must land on the screen's corners.
        var halfHeight = 10f * MathF.Tan(30f * Rotations.Deg2Rad);
        var halfWidth = halfHeight * width / height;

        var topRight = camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 10f), screen);
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, 10f), screen);

        Near.Equal(new Vector3(width, height, 10f), topRight, 1e-2f);
        Near.Equal(new Vector3(0f, 0f, 10f), bottomLeft, 1e-2f);
    }

    [Fact]
    public void AWiderFieldOfViewDrawsThingsSmaller()
    {
        var camera = MakeCamera();
        var screen = ScreenOf(960, 540);
        var point = new Vector3(1f, 1f, 10f);

        camera.FieldOfView = 30f;
        var narrow = camera.WorldToScreenPoint(point, screen);
        camera.FieldOfView = 90f;
        var wide = camera.WorldToScreenPoint(point, screen);

        // Heights above the middle are compared. With half angles of 15° and 45° the point lies
        // about 101 and 27 pixels up.
        Assert.True(narrow.Y - 270f > wide.Y - 270f);
        Assert.True(wide.Y > 270f);
    }

    [Theory]
    [InlineData(480f, 270f)]
    [InlineData(0f, 0f)]
    [InlineData(960f, 540f)]
    [InlineData(100f, 400f)]
    public void ARayStartsAtTheCameraAndPassesThroughThePixel(float x, float y)
    {
        var camera = PosedCamera();
        var screen = ScreenOf(960, 540);

        var ray = camera.ScreenPointToRay(new Vector2(x, y), screen);

        Near.Equal(camera.Transform.Position, ray.Origin);
        Near.Equal(1f, ray.Direction.Length());
        // Two depths are needed, since a single point could lie on a ray with a wrong slope only
        // by chance.
        foreach (var depth in new[] { 2f, 25f })
        {
            var through = camera.ScreenToWorldPoint(new Vector3(x, y, depth), screen);
            // Projecting the point onto the unit direction gives its distance along the ray.
            // GetPoint returns the same point only if the ray really passes through it.
            var along = Vector3.Dot(through - ray.Origin, ray.Direction);
            Near.Equal(through, ray.GetPoint(along), 1e-3f);
        }
    }

    [Fact]
    public void TheCentreRayIsForward()
    {
        var camera = PosedCamera();

        // No screen is passed, so the engine's own size is used, and the pixel is taken from that
        // same size.
        var ray = camera.ScreenPointToRay(new Vector2(_engine.Screen.Width / 2f, _engine.Screen.Height / 2f));

        Near.Equal(camera.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void TheEnginesScreenSizeIsUsedByDefault()
    {
        var camera = PosedCamera();
        _engine.Screen.Width = 400;
        _engine.Screen.Height = 800;
        var world = camera.Transform.Position + (camera.Transform.Forward * 5f) + camera.Transform.Up;

        // Exact equality is fair here because both calls do the same arithmetic on the same size.
        Assert.Equal(camera.WorldToScreenPoint(world, ScreenOf(400, 800)), camera.WorldToScreenPoint(world));
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCameraOnAnActiveObject()
    {
        // The first three cameras each fail one condition: the tag, the component's switch, and
        // the object's active state. All three come before the expected one, so creation order
        // alone can't give the right answer.
        var untagged = MakeCamera("untagged", Tags.Untagged);
        var disabled = MakeCamera("disabled");
        disabled.Enabled = false;
        var inactive = MakeCamera("inactive");
        inactive.GameObject.SetActive(false);
        var first = MakeCamera("first");
        var second = MakeCamera("second");

        Assert.Same(first, Camera.Main(_engine));

        first.Enabled = false;
        Assert.Same(second, Camera.Main(_engine));

        // Cameras switched back on queue behind those already on. The order is now second,
        // disabled, inactive, first, so second stays main although it was created after the
        // others.
        disabled.Enabled = true;
        inactive.GameObject.SetActive(true);
        first.Enabled = true;
        Assert.Same(second, Camera.Main(_engine));

        // With second gone, disabled is next because it was switched back on before inactive and
        // first.
        second.GameObject.SetActive(false);
        Assert.Same(disabled, Camera.Main(_engine));
        Assert.NotSame(untagged, Camera.Main(_engine));
    }

    [Fact]
    public void ThereIsNoMainCameraWithoutATaggedEnabledOne()
    {
        Assert.Null(Camera.Main(_engine));

        var camera = MakeCamera("untagged", Tags.Untagged);
        Assert.Null(Camera.Main(_engine));

        // The tag counts at the time of the question; the camera needn't be switched off and on
        // again.
        camera.GameObject.Tag = Tags.MainCamera;
        Assert.Same(camera, Camera.Main(_engine));
    }

    [Fact]
    public void ADestroyedCameraIsNoLongerMain()
    {
        // A host of its own is used because the destruction is followed by a step, which the bare
        // engine field isn't set up for here.
        var host = new HeadlessHost();
        Camera camera = null!;
        host.Load("s", engine => camera = new GameObject(engine, "camera") { Tag = Tags.MainCamera }.AddComponent<Camera>());
        Assert.Same(camera, Camera.Main(host.Engine));

        host.Engine.Destroy(camera.GameObject);
        host.Step();

        Assert.Null(Camera.Main(host.Engine));
    }

    /// <summary>
    /// Cameras switched on in order as "name depth clear" (clear: S solid colour, D depth only; a trailing "off" for
    /// a switched-off camera), and the names that draw, bottom first.
    /// </summary>
    public static TheoryData<string[], string[]> DrawOrders => new()
    {
        { ["main 0 S"], ["main"] },
        { ["main 0 S", "start 1 S", "opening 2 S"], ["opening"] },
        { ["main 0 S", "start 1 S", "opening 2 S off"], ["start"] },
        { ["main 0 S", "start 1 S off", "opening 2 S off"], ["main"] },
        { ["overlay 5 D", "main 0 S", "sky -1 S"], ["main", "overlay"] },
        { ["first 1 D", "second 1 D", "main 0 S"], ["main", "first", "second"] },
        { ["hud 3 D", "main 0 S off"], ["hud"] },
        { ["main 0 S off"], [] },
    };

    /// <summary>
    /// The highest solid camera covers what lies below it, so the list starts there: with overlay 5
    /// D, main 0 S and sky −1 S, sky drops out and overlay follows main. Equal depths keep the
    /// order of switching on, and without a solid camera the depth-only ones still draw.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrawOrders))]
    public void CamerasDrawByDepthFromTheHighestSolidOneUp(string[] cameras, string[] drawn)
    {
        foreach (var entry in cameras)
        {
            var parts = entry.Split(' ');
            var camera = MakeCamera(parts[0]);
            // The invariant culture keeps the parsing of depths independent of the machine's
            // settings.
            camera.Depth = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            camera.ClearFlags = parts[2] == "S" ? CameraClearFlags.SolidColor : CameraClearFlags.Depth;
            // Only a switched-off entry has a fourth word. The camera exists before it is switched
            // off, so this also covers its removal from the order.
            camera.GameObject.SetActive(parts.Length < 4);
        }
        var order = new List<Camera>();

        // The registry fills the caller's list, bottom camera first.
        _engine.RequireSystem<CameraRegistry>().CollectDrawOrder(order);

        // Comparing names in sequence checks both which cameras draw and in what order.
        Assert.Equal(drawn, order.Select(camera => camera.Name));
    }
}
