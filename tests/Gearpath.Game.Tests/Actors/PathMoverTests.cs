/*
 * Sends a cart along marker points with PathMover and checks the timing, facing and looping of its
 * passes. Track loads a level whose callback creates the cart, the markers and a separate mover
 * object, then hands the first two to the mover. The tests advance the host by seconds and compare
 * the cart's position with what 4 m/s gives on the straight segments.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Actors;

public sealed class PathMoverTests
{
    /// <summary>A cart standing on the first of <paramref name="points"/>, sent along them at 4 m/s.</summary>
    private sealed class Track : IDisposable
    {
        public Track(Vector3[] points, bool loop)
        {
            Host.Load("Track", engine =>
            {
                Cart = new GameObject(engine, "Cart").Transform;
                // An empty path has no first point, so the cart then stands at the origin.
                Cart.Position = points.Length > 0 ? points[0] : Vector3.Zero;
                Markers = [.. points.Select((p, i) => Marker(engine, i, p))];
                var mover = new GameObject(engine, "Mover").AddComponent<PathMover>();
                mover.Move_Object = Cart;
                mover.pathPoints = Markers;
                mover.moveSpeed = 4f;
                mover.loop = loop;
            });
        }

        public HeadlessHost Host { get; } = new();

        public Transform Cart { get; private set; } = null!;

        public Transform[] Markers { get; private set; } = [];

        public void Dispose() => Host.Dispose();

        private static Transform Marker(Engine engine, int index, Vector3 at)
        {
            var marker = new GameObject(engine, "Point" + index).Transform;
            marker.Position = at;
            return marker;
        }
    }

    /// <summary>
    /// Two 4 m legs at a right angle, 8 m in all, so one pass at 4 m/s takes 2 s.
    /// </summary>
    private static readonly Vector3[] Corner = [Vector3.Zero, new(4f, 0f, 0f), new(4f, 0f, 4f)];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithFewerThanTwoPointsTheCartStays(int count)
    {
        // Skipping the origin makes the single point (4, 0, 0), so a cart wrongly reset to the
        // origin would be noticed.
        using var track = new Track([.. Corner.Skip(1).Take(count)], loop: true);
        var start = track.Cart.Position;
        track.Host.StepSeconds(3f);

        Assert.Equal(start, track.Cart.Position);
    }

    [Fact]
    public void APassTakesTheStraightLengthOverTheSpeedFacesTheWayAndWithoutLoopEndsOnTheLastPoint()
    {
        using var track = new Track(Corner, loop: false);
        var host = track.Host;
        // The curve bends round the corner, but the pass is timed by the 8 m of straight segments.
        host.StepSeconds(0.5f);
        // The heading is taken from a single frame's movement, since on a curve a longer span
        // would no longer match the current facing. A dot product above 0.99 allows about 8
        // degrees between them.
        var before = track.Cart.Position;
        host.Step();
        var heading = Vector3.Normalize(track.Cart.Position - before);
        Assert.True(Vector3.Dot(heading, track.Cart.Forward) > 0.99f, $"Heading {heading}, facing {track.Cart.Forward}.");
        Assert.True(track.Cart.Position.X is > 1f and < 3f);

        // About 1.92 s have now passed, just short of the 2 s pass, so the cart must still be away
        // from the end; the next 0.2 s carry it over.
        host.StepSeconds(1.4f);
        Assert.True(Vector3.Distance(track.Cart.Position, Corner[2]) > 0.05f);
        host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(track.Cart.Position, Corner[2]) < 1e-3f);

        // Points moved after the start change nothing.
        track.Markers[2].Position = new Vector3(9f, 0f, 9f);
        // Without looping the cart also has to stay put for these 3 s, longer than a whole further
        // pass.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(track.Cart.Position, Corner[2]) < 1e-3f);
    }

    [Fact]
    public void ALoopingCartStartsEachPassAgainFromTheFirstPoint()
    {
        using var track = new Track(Corner, loop: true);
        var host = track.Host;
        host.StepSeconds(2f + 0.25f);

        // A quarter second into the second pass: back on the first leg, about 1 m along it.
        Assert.True(MathF.Abs(track.Cart.Position.Z) < 0.1f, $"At {track.Cart.Position}.");
        Assert.True(track.Cart.Position.X is > 0.7f and < 1.3f, $"At {track.Cart.Position}.");

        // Exactly one more pass, so the cart must be back at about the same metre of the first
        // leg.
        host.StepSeconds(2f);
        Assert.True(track.Cart.Position.X is > 0.7f and < 1.3f, $"At {track.Cart.Position}.");
    }
}
