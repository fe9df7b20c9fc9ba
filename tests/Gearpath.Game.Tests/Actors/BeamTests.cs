/*
 * Tests two kinds of beam that cast a ray along their emitter's forward direction and end their
 * arc on what it hits. LightBridge holds a Laser that switches on colliders when it reaches a
 * tagged pylon, and can start a blinking glow group. Alley holds LaserBeams that turn the
 * character into a falling, pushed body and report a loss while play runs. Both build their scene
 * inside the ActorGame callback, and a test then turns the emitter or moves an object and steps
 * frames, because a beam reacts only when a frame runs.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Actors;

public sealed class BeamTests
{
    /// <summary>
    /// Shared by the whole class because the checks compare textures by reference, so the glow
    /// group and the tests must hold the same two objects.
    /// </summary>
    private static readonly Texture Lit = Texture.Pattern(BuiltInTextures.Gradient);
    private static readonly Texture Dim = Texture.Pattern(BuiltInTextures.Checker);

    /// <summary>
    /// A laser emitter at the origin, 1 m up, whose arc starts on a muzzle marker; to the east a "Target" pylon,
    /// to the north a "Target1" pylon and to the west a plain trigger; south is empty. The six colliders it
    /// switches start off, and the second of the "Target1" ones carries a glow group of two boxes.
    /// </summary>
    private sealed class LightBridge : IDisposable
    {
        public static readonly Vector3 EmitterAt = new(0f, 1f, 0f);

        /// <summary>
        /// The callback runs inside the ActorGame constructor and fills the other properties, so
        /// they are set once this returns. The character starts at z -13, out of line with all four
        /// beam directions.
        /// </summary>
        public LightBridge()
        {
            Game = new ActorGame(new Vector3(3f, 0f, -13f), (engine, _, _) =>
            {
                var emitter = new GameObject(engine, "Emitter");
                emitter.Transform.Position = EmitterAt;
                Muzzle = new GameObject(engine, "Muzzle").Transform;
                Arc = emitter.AddComponent<ArcEffect>();
                // The end is left empty, so a null there later means that the laser has hit
                // nothing so far.
                Arc.ShapePoints = [Muzzle, null];
                Laser = emitter.AddComponent<Laser>();
                Laser.arc = Arc;
                Target = Pylon(engine, "Target", new Vector3(6f, 1f, 0f), trigger: false);
                Target1 = Pylon(engine, "Target1", new Vector3(0f, 1f, 6f), trigger: false);
                Trigger = Pylon(engine, "Untagged", new Vector3(-6f, 1f, 0f), trigger: true);
                // The order fixes how the On string reads: the first two digits are the colliders
                // switched by "Target" and the last four those switched by "Target1".
                Switched = [.. Enumerable.Range(0, 6).Select(i => Slab(engine, "Slab" + i, i))];
                (Laser.objBox, Laser.objBox1, Laser.obj1box, Laser.obj1Box1, Laser.obj1Box2, Laser.obj1Box3) =
                    (Switched[0], Switched[1], Switched[2], Switched[3], Switched[4], Switched[5]);
                Boxes = [Box(engine, "Glow0"), Box(engine, "Glow1")];
                // The glow group sits on the fourth slab, whose collider is off until the laser
                // reaches "Target1", so a tap can find it only after that.
                Glow = Switched[3].GameObject.AddComponent<BoxGlow>();
                Glow.boxes = [.. Boxes.Select(b => b.GameObject)];
                Glow.glowTexture = Lit;
                Glow.deamTexture = Dim;
                // Faces the empty south, so the level's first frame hits nothing and the test
                // decides what is hit first.
                Aim(emitter.Transform, -Vector3.UnitZ);
            });
        }

        public ActorGame Game { get; }

        public Laser Laser { get; private set; } = null!;

        public ArcEffect Arc { get; private set; } = null!;

        public Transform Muzzle { get; private set; } = null!;

        public Transform Target { get; private set; } = null!;

        public Transform Target1 { get; private set; } = null!;

        public Transform Trigger { get; private set; } = null!;

        public BoxCollider[] Switched { get; private set; } = [];

        public MeshRenderer[] Boxes { get; private set; } = [];

        public BoxGlow Glow { get; private set; } = null!;

        /// <summary>Which of the six switched colliders are on, as a string of 0s and 1s.</summary>
        public string On => string.Concat(Switched.Select(c => c.Enabled ? '1' : '0'));

        /// <summary>The texture that every glow box shows, or null while they differ.</summary>
        public Texture? Shown => Boxes.Select(b => b.SharedMaterial?.MainTexture).Distinct().SingleOrDefault();

        /// <summary>A tap on the glow group's slab: the press frame, then the release frame.</summary>
        public void TapGlow()
        {
            // The slab must be on the screen, or ScreenPoint fails the test. Lit is expected while
            // the press is held; the caller checks what the release leaves behind.
            var host = Game.Host;
            host.Input.MoveTo(Game.ScreenPoint(Glow.Transform.Position));
            host.Input.Press();
            host.Step();
            Assert.Same(Lit, Shown);
            host.Input.Release();
            host.Step();
        }

        /// <summary>
        /// Runs one frame after turning, so the laser has already acted on the new direction when
        /// this returns.
        /// </summary>
        public void Point(Vector3 direction)
        {
            Aim(Laser.Transform, direction);
            Game.Host.Step();
        }

        public void Dispose() => Game.Dispose();

        private static void Aim(Transform emitter, Vector3 direction) => emitter.Forward = direction;

        private static Transform Pylon(Engine engine, string tag, Vector3 at, bool trigger)
        {
            var pylon = new GameObject(engine, tag + "Pylon") { Tag = tag };
            pylon.Transform.Position = at;
            var collider = pylon.AddComponent<BoxCollider>();
            // The west pylon is a trigger, which lets the tests show that the ray stops on
            // triggers as well as on solid colliders.
            collider.IsTrigger = trigger;
            return pylon.Transform;
        }

        private static BoxCollider Slab(Engine engine, string name, int index)
        {
            // Lays 2 m wide slabs 3 m apart, from x -8 for index 0 to x 7 for index 5. They lie at
            // z -11 to -9, well below the beam's height of 1 m, so they cannot block it.
            var slab = LevelPieces.Floor(engine, name, new Vector2(-8f + (3f * index), -11f), new Vector2(-6f + (3f * index), -9f));
            slab.Enabled = false;
            return slab;
        }

        private static MeshRenderer Box(Engine engine, string name)
        {
            var renderer = new GameObject(engine, name).AddComponent<MeshRenderer>();
            // Each box has its own material and starts dim, so both have to be changed for the
            // group to count as lit.
            renderer.SharedMaterial = new Material("Glow") { MainTexture = Dim };
            return renderer;
        }
    }

    [Theory]
    [InlineData("south", null, "000000")]
    [InlineData("west", "UntaggedPylon", "000000")]
    [InlineData("east", "TargetPylon", "110000")]
    [InlineData("north", "Target1Pylon", "001111")]
    public void TheLaserEndsItsArcOnWhatItHitsAndSwitchesOnTheCollidersOfTheTargetItReaches(string way, string? hit, string on)
    {
        using var bridge = new LightBridge();
        var direction = way switch
        {
            "south" => -Vector3.UnitZ,
            "west" => -Vector3.UnitX,
            "east" => Vector3.UnitX,
            _ => Vector3.UnitZ,
        };

        bridge.Point(direction);
        // Further frames on the same target must change nothing, so the result is read after four
        // frames rather than one.
        bridge.Game.Host.Step(3);

        // The untagged trigger also ends the arc but switches nothing, so the hit and the tag are
        // separate conditions.
        Assert.Equal(hit, bridge.Arc.ShapePoints[1]?.Name);
        // Only a hit moves the arc's start onto the emitter.
        Assert.Equal(hit == null ? "Muzzle" : "Emitter", bridge.Arc.ShapePoints[0]!.Name);
        Assert.Equal(on, bridge.On);
    }

    [Fact]
    public void TargetThenTarget1ThenNothingKeepsEveryColliderOnAndTheArcOnTheLastTargetHit()
    {
        using var bridge = new LightBridge();
        bridge.Point(Vector3.UnitX);
        Assert.Equal("110000", bridge.On);

        bridge.Point(Vector3.UnitZ);
        Assert.Equal("111111", bridge.On);

        // Looking away must not undo anything: the colliders stay on and the arc keeps its last
        // end, so the laser acts on hits and leaves things alone on a miss.
        bridge.Point(-Vector3.UnitZ);
        bridge.Game.Host.Step(10);
        Assert.Equal("111111", bridge.On);
        Assert.Same(bridge.Target1, bridge.Arc.ShapePoints[1]);
        Assert.True(bridge.Arc.IsVisible);
    }

    [Fact]
    public void ABeamRestingOnTarget1StartsOneBlinkLoopThatGlowsAndDimsUntilTheGroupIsPressed()
    {
        using var bridge = new LightBridge();
        var host = bridge.Game.Host;
        Assert.Same(Dim, bridge.Shown);

        // The beam stays on the pylon for the rest of the test, so a loop that was started again
        // in each frame would show up in the timeline.
        bridge.Point(Vector3.UnitZ);
        var start = bridge.Game.Engine.Time.Time;
        var timeline = new List<(float At, bool Lit)>();
        // Samples 4.1 s of a 1.4 s cycle, which is almost three cycles and gives at least four
        // finished spans: lit, dim, lit, dim.
        while (bridge.Game.Engine.Time.Time - start < 4.1f)
        {
            timeline.Add((bridge.Game.Engine.Time.Time - start, ReferenceEquals(bridge.Shown, Lit)));
            host.Step();
        }

        // Lit for 1.2 s, then dim for 0.2 s, each within a frame or two; a loop started again in a later frame
        // would relight the dim spans.
        var spans = new List<(bool Lit, float Seconds)>();
        var from = 0;
        // Runs one past the last sample so that the span still open at the end is closed as well.
        // That one has no known end and gets NaN as its length.
        for (var i = 1; i <= timeline.Count; i++)
        {
            if (i == timeline.Count || timeline[i].Lit != timeline[from].Lit)
            {
                spans.Add((timeline[from].Lit, (i < timeline.Count ? timeline[i].At : float.NaN) - timeline[from].At));
                from = i;
            }
        }
        // Drops the last span, which the end of sampling cut short and whose NaN length would fail
        // the range check.
        var whole = spans.Take(spans.Count - 1).ToList();
        Assert.True(whole.Count >= 4, string.Join(", ", spans));
        // Two frames are about 0.033 s, so a lit span may last up to about 1.233 s and a dim one
        // 0.233 s, both inside the upper limits.
        Assert.All(whole, span => Assert.InRange(span.Seconds, span.Lit ? 1.19f : 0.19f, span.Lit ? 1.24f : 0.24f));
        Assert.True(whole[0].Lit);

        bridge.TapGlow();
        Assert.Same(Dim, bridge.Shown);
        // Longer than two cycles, with the beam still on the pylon. A loop started again at the
        // tap would be about 0.2 s into its third lit span now, and so would show.
        host.StepSeconds(3f);
        Assert.Same(Dim, bridge.Shown);
    }

    /// <summary>
    /// Deadly beams about 1 m up from the west, pointing east across the origin, each arc authored to end on a
    /// backstop marker 20 m away; the character waits out of the way, with no floor under it, until a test
    /// moves it to the origin.
    /// </summary>
    private sealed class Alley : IDisposable
    {
        /// <summary>
        /// Far off the beams' line at z 0, so no beam touches the character until a test moves it.
        /// </summary>
        public static readonly Vector3 Away = new(0f, 0f, 20f);

        public Alley(int beams = 1)
        {
            Game = new ActorGame(Away, (engine, _, _) =>
            {
                for (var i = 0; i < beams; i++)
                {
                    var emitter = new GameObject(engine, "Beam" + i);
                    // Each further beam starts 1 m further back and 0.2 m higher, so two beams run
                    // along separate lines and both still cross the character at the origin.
                    emitter.Transform.Position = new Vector3(-6f - i, 1f + (0.2f * i), 0f);
                    emitter.Transform.Forward = Vector3.UnitX;
                    var end = new GameObject(engine, "Backstop" + i).Transform;
                    end.Position = new Vector3(14f, 1f, 0f);
                    var arc = emitter.AddComponent<ArcEffect>();
                    // Starts with both points set, unlike the laser's arc, because this beam goes
                    // back to its authored end when nothing is in the way.
                    arc.ShapePoints = [emitter.Transform, end];
                    var beam = emitter.AddComponent<LaserBeam>();
                    beam.arc = arc;
                    Beams.Add(beam);
                }
            });
        }

        public ActorGame Game { get; }

        /// <summary>
        /// Set by its initializer, which runs before the constructor body, so the callback can
        /// already add to it.
        /// </summary>
        public List<LaserBeam> Beams { get; } = [];

        public Character Character => Game.Character;

        public bool Lost => Game.Game.Manager.GameOverCanvas!.ActiveSelf;

        /// <summary>
        /// Read from the arc on each call, so it gives the end as of the last frame stepped.
        /// </summary>
        public Transform? End(int beam) => Beams[beam].arc!.ShapePoints[1];

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void ADeadlyBeamThatHitsNothingKeepsItsAuthoredEndAndReturnsToItWhenSomethingLeavesTheRay()
    {
        using var alley = new Alley();
        alley.Game.Host.Step(2);
        Assert.Equal("Backstop0", alley.End(0)!.Name);

        // Spans y 0 to 2 and z -1 to 1, so the ray at height 1 and z 0 runs into it at x 2.
        var crate = LevelPieces.Block(alley.Game.Engine, "Crate", new Vector3(2f, 0f, -1f), new Vector3(3f, 2f, 1f));
        alley.Game.Host.Step(2);
        Assert.Equal("Crate", alley.End(0)!.Name);

        // Moves the crate to z 4 to 6, clear of the ray, without destroying it; the beam must
        // notice that it is gone by casting again.
        crate.Transform.Position += new Vector3(0f, 0f, 5f);
        alley.Game.Host.Step(2);
        Assert.Equal("Backstop0", alley.End(0)!.Name);
        Assert.Equal("Beam0", alley.Beams[0].arc!.ShapePoints[0]!.Name);
    }

    [Theory]
    [InlineData("while play runs", 1, true)]
    [InlineData("while play runs", 2, true)]
    [InlineData("before tap to play", 1, false)]
    [InlineData("after a win", 1, false)]
    public void ABeamOnTheCharacterMakesAFallingBodyPushedBackEveryFrameAndReportsOneLossWhilePlayRuns(string when, int beams, bool loses)
    {
        using var alley = new Alley(beams);
        var game = alley.Game;
        var character = alley.Character;
        var run = character.Run.Transform;
        if (when != "before tap to play")
        {
            game.Play();
        }
        if (when == "after a win")
        {
            game.Game.Manager.GameWin();
        }

        // Moves the body straight into the beams without a walk, so the rows before play and after
        // a win can be hit too.
        run.Position = Vector3.Zero;
        game.Host.Step();

        // With two beams both end on the character, so the first hit does not hide it from the
        // second.
        Assert.All(Enumerable.Range(0, beams), i => Assert.Equal("Run", alley.End(i)!.Name));
        // The agent has to be gone and the body no longer kinematic, or gravity and the push could
        // not move the character.
        Assert.Null(character.Run.GetComponent<NavMeshAgent>());
        Assert.False(character.Body.IsKinematic);
        Assert.True(character.Body.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, character.Body.Constraints);
        Assert.False(character.Controller.Enabled);
        Assert.False(character.Animator.Enabled);

        // Each frame in the beam adds its push along the character's back, one per beam.
        var before = character.Body.Velocity.Z;
        // The expected change is beams * 6 * 10 * 0.02, which is 1.2 for one beam and 2.4 for two,
        // with 20 percent either way. It is taken as before minus after because the push is
        // towards negative z.
        game.Host.Step(6);
        var pushed = before - character.Body.Velocity.Z;
        Assert.InRange(pushed, beams * 6 * 10f * 0.02f * 0.8f, beams * 6 * 10f * 0.02f * 1.2f);
        Assert.Equal(0f, character.Body.Velocity.X, 1e-3f);

        // Play state decides the loss but not the fall, which the checks above expect in all rows.
        // The beams go on running for this half second, so a loss reported again by a later frame
        // or by the second beam would show up as a second sound.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(loses, alley.Lost);
        Assert.Equal(loses ? 1 : 0, game.Game.Audio.History.Count(v => v.Clip.Name == "GameOver"));
    }
}
