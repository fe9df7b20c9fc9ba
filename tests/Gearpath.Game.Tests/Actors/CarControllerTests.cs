/*
 * Checks what happens when the character touches tagged volumes and solid objects: pickups, lifts,
 * win triggers, hazards, riding volumes, check points and the plane. Contacts builds one small
 * level, a test adds its own volumes through the build callback, and Touch or Drop then brings the
 * character into contact while the host steps. Results are read from LevelManager's flags,
 * MyManager's canvases and IsStart, the sound history, the log and the character's own components.
 * Several outcomes come on timers, so tests check just before and just after the expected moment,
 * and the steps made by Touch count towards that time.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Actors;

public sealed class CarControllerTests
{
    /// <summary>
    /// The odd-numbered entries here, counted from one, are the raising clips, and each is followed
    /// by its lowering clip.
    /// </summary>
    private static readonly string[] LiftClips = ["Lift1", "Lift1Down", "Lift2", "Lift2Down", "Lift3", "Lift3Down"];

    /// <summary>
    /// A floor with the character in the middle, the level's two buttons, three lifts (colliders off, every lift
    /// clip on each) and the character's two pickup particles, plus the tagged volumes a test asks for.
    /// </summary>
    private sealed class Contacts : IDisposable
    {
        public static readonly Vector3 Home = Vector3.Zero;

        /// <summary>
        /// Created by its initializer before the constructor body runs, so build callbacks can
        /// already add to it.
        /// </summary>
        private readonly Dictionary<string, Component> _named = [];

        /// <summary>
        /// The callback receives this fixture while Game may still be unassigned. The callbacks
        /// here use only Volume and Remember on it; Character, Level and Manager all go through
        /// Game.
        /// </summary>
        public Contacts(Action<Engine, Contacts>? build = null)
        {
            Game = new ActorGame(Home, (engine, parts, character) =>
            {
                LevelPieces.Floor(engine, "Floor", new Vector2(-10f, -10f), new Vector2(10f, 10f));
                parts.Manager.button = Button(engine, "Button");
                parts.Manager.button1 = Button(engine, "Button1");
                parts.Manager.green = new Material("Green");
                // The order is what the rules rely on: index 0 answers to Lift1 clips, 1 to Lift2
                // and 2 to Lift3.
                character.Contacts.anim = [Lift(engine, "Lift0", -8f), Lift(engine, "Lift1", -6f), Lift(engine, "Lift2", -4f)];
                character.Contacts.particle = Hidden(engine, "Particle0");
                character.Contacts.particle1 = Hidden(engine, "Particle1");
                build?.Invoke(engine, this);
            });
        }

        public ActorGame Game { get; }

        public Character Character => Game.Character;

        public LevelManager Level => Game.Level.Manager;

        public MyManager Manager => Game.Game.Manager;

        /// <summary>
        /// Throws when the name was never remembered, and also when T isn't the type that was
        /// stored: the container, for example, is kept as its Rigidbody, not its collider.
        /// </summary>
        public T Get<T>(string name)
            where T : Component => (T)_named[name];

        /// <summary>A trigger volume, remembered by its name (the tag unless named otherwise).</summary>
        public BoxCollider Volume(Engine engine, string tag, Vector3 at, float size = 1f, string? name = null)
        {
            // Stored under the object's name, so two volumes with the same tag need different
            // names, or the second would replace the first.
            var volume = LevelPieces.Volume(engine, tag, at, size, name);
            _named[volume.Name] = volume;
            return volume;
        }

        public void Remember(Component component) => _named[component.Name] = component;

        /// <summary>Puts the character's capsule centre at <paramref name="offset"/> from the volume's centre and lets physics see it.</summary>
        public void Touch(Component volume, Vector3 offset = default)
        {
            // The capsule's centre offset is subtracted because the object's origin isn't the
            // point to be placed: the centre has to land on the requested spot.
            Character.Run.Transform.Position = volume.Transform.Position + offset - Character.Capsule.Center;
            Game.Host.Step(3);
        }

        public void Leave()
        {
            // Six units along -z is still on the floor but clear of the volumes that tests place
            // within about four units of the middle.
            Character.Run.Transform.Position = Home + new Vector3(0f, 0f, -6f);
            Game.Host.Step(3);
        }

        /// <summary>
        /// Counts entries in the play history rather than sounds still audible, so a rule that
        /// fires twice shows up as 2.
        /// </summary>
        public int Played(string clip) => Game.Game.Audio.History.Count(v => v.Clip.Name == clip);

        public void Dispose() => Game.Dispose();

        private static GameObject Button(Engine engine, string name)
        {
            var button = new GameObject(engine, name);
            button.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grey");
            return button;
        }

        private static GameObject Lift(Engine engine, string name, float x)
        {
            var lift = new GameObject(engine, name);
            lift.Transform.Position = new Vector3(x, 0.5f, 8f);
            // Starts disabled, so an enabled collider later proves that a rule raised this lift.
            lift.AddComponent<BoxCollider>().Enabled = false;
            var clips = lift.AddComponent<ClipPlayer>();
            // Nothing may play by itself, because the tests read a null current clip as a lift
            // that no rule has touched.
            clips.PlayAutomatically = false;
            // Each lift owns all six clips, so playing the wrong one shows as a wrong name instead
            // of failing for lack of a clip. The length of two seconds keeps a clip current while
            // a test reads it.
            clips.Clips.AddRange(LiftClips.Select(clip => new AnimationClip(clip, [], length: 2f)));
            return lift;
        }

        private static GameObject Hidden(Engine engine, string name)
        {
            var shown = new GameObject(engine, name);
            // Inactive from the start, so that being shown is a visible change.
            shown.SetActive(false);
            return shown;
        }
    }

    /// <summary>
    /// Reads the material's name: Grey is the untouched button, and Green (Instance) shows that the
    /// renderer holds an instance of the level's green material.
    /// </summary>
    private static string Paint(GameObject? button) => button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    private static ClipPlayer Clips(GameObject lift) => lift.GetComponent<ClipPlayer>()!;

    private static string? Playing(GameObject lift) => Clips(lift).CurrentClip?.Name;

    [Fact]
    public void PickupsCountTheThirdLightsTheButtonAndEachRaisesTheFirstLift()
    {
        using var level = new Contacts((engine, level) =>
        {
            for (var i = 0; i < 4; i++)
            {
                // Gives x = -3, -1, 1 and 3; the boxes are one unit wide, so neighbours have a
                // unit of space between them.
                level.Volume(engine, "Particle", new Vector3(-3f + (2f * i), 1f, -3f), name: "Pickup" + i);
            }
        });
        var lift = level.Character.Contacts.anim[0];

        // Runs one past the third pickup to show that counting goes on and the button stays green.
        for (var i = 1; i <= 4; i++)
        {
            var pickup = level.Get<BoxCollider>("Pickup" + (i - 1));
            level.Touch(pickup);

            Assert.Equal(i, level.Level.particleCounter);
            Assert.False(pickup.GameObject.ActiveSelf);
            // Equal to the number of pickups although Touch steps several frames, so a pickup
            // sounds once and not once per frame.
            Assert.Equal(i, level.Played("fx10"));
            Assert.Equal(1, level.Game.Game.LogCount(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // The counter reaches 3 at the third pickup: the button is grey for 1 and 2, and green
            // for 3 and 4.
            Assert.Equal(i >= 3 ? "Green (Instance)" : "Grey", Paint(level.Level.button));
            Assert.True(lift.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal("Lift1", Playing(lift));
        }
        Assert.Equal("Grey", Paint(level.Level.button1));
    }

    [Theory]
    [InlineData("Particle1", 1, "Lift2")]
    [InlineData("Particle2", 2, "Lift3")]
    public void TheNumberedPickupsShowTheirParticleUnlockTheirRotationAndRaiseTheirLift(string tag, int liftIndex, string clip)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, tag, new Vector3(3f, 1f, 3f)));
        // The names cross over, which is easy to get wrong. Particle1 shows particle, sets
        // isRotable1 and lights button1; Particle2 shows particle1, sets isRotable and lights
        // button.
        var first = tag == "Particle1";
        var contacts = level.Character.Contacts;

        level.Touch(level.Get<BoxCollider>(tag));

        Assert.False(level.Get<BoxCollider>(tag).GameObject.ActiveSelf);
        Assert.Equal(first, contacts.particle!.ActiveSelf);
        Assert.Equal(!first, contacts.particle1!.ActiveSelf);
        Assert.Equal(first, level.Level.isRotable1);
        Assert.Equal(!first, level.Level.isRotable);
        Assert.Equal(first ? "Green (Instance)" : "Grey", Paint(level.Level.button1));
        Assert.Equal(first ? "Grey" : "Green (Instance)", Paint(level.Level.button));
        Assert.Equal(1, level.Played("fx10"));
        // The numbered pickups share the fx10 sound with the plain ones but stay out of the count
        // that lights the button.
        Assert.Equal(0, level.Level.particleCounter);
        for (var i = 0; i < 3; i++)
        {
            var lift = contacts.anim[i];
            Assert.Equal(i == liftIndex, lift.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(i == liftIndex ? clip : null, Playing(lift));
        }
    }

    [Theory]
    [InlineData("AnimLift", 0, "Lift1Down")]
    [InlineData("AnimLift1", 1, "Lift2Down")]
    [InlineData("AnimLift2", 2, "Lift3Down")]
    public void TheLiftTriggersLowerTheirLiftASecondLater(string tag, int liftIndex, string clip)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, tag, new Vector3(3f, 1f, 3f)));
        var lifts = level.Character.Contacts.anim;

        level.Touch(level.Get<BoxCollider>(tag));
        // Together with the 0.15 seconds below, this brackets the one-second delay: no lift may
        // have a clip yet, and afterwards only the matching one has.
        level.Game.Host.StepSeconds(0.9f);
        Assert.All(lifts, lift => Assert.Null(Playing(lift)));

        level.Game.Host.StepSeconds(0.15f);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == liftIndex ? clip : null, Playing(lifts[i]));
        }
    }

    [Theory]
    [InlineData("Particle", false)]
    [InlineData("Particle1", false)]
    [InlineData("Particle2", false)]
    [InlineData("SavePoint", false)]
    [InlineData("GasTank", false)]
    [InlineData("Win", true)]
    [InlineData("Hammer", true)]
    [InlineData("Movable", true)]
    public void ATouchSwitchesOffPickupsSavePointsAndTanksOnly(string tag, bool staysOn)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, tag, new Vector3(3f, 3f, 3f), size: 2f));
        level.Game.Play();

        level.Touch(level.Get<BoxCollider>(tag));

        // Looks at the object, not the collider: a touched Win volume loses its collider but its
        // object stays active, so it counts as staying on.
        Assert.Equal(staysOn, level.Get<BoxCollider>(tag).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("by helicopter")]
    [InlineData("character gone")]
    public void TheWinTriggerCheersStopsTheAgentAfterASecondAndWinsHalfASecondLater(string exit)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, "Win", new Vector3(3f, 1f, 3f)));
        var character = level.Character;
        // One case sets the helicopter flag and the other removes the character after the touch;
        // either must lead to the win canvas.
        character.Contacts.Is_Helicopter = exit == "by helicopter";
        level.Game.Play();
        var win = level.Get<BoxCollider>("Win");

        level.Touch(win);
        if (exit == "character gone")
        {
            // Done only after the contact has registered. The pending steps must survive it: the
            // agent is still disabled and the win still arrives although the character's object is
            // inactive.
            character.Run.SetActive(false);
        }

        Assert.False(win.Enabled);
        Assert.True(character.Animator.IsTriggerSet("Win"));
        Assert.Equal(1, level.Played("fx3"));
        Assert.True(level.Level.isWin);
        // The waits add up to 0.9, 1.05, 1.45 and 1.55 seconds, which puts the agent's stop around
        // 1 second and the win around 1.5.
        level.Game.Host.StepSeconds(0.9f);
        Assert.True(character.Agent.Enabled);
        level.Game.Host.StepSeconds(0.15f);
        Assert.False(character.Agent.Enabled);
        level.Game.Host.StepSeconds(0.4f);
        Assert.False(level.Manager.WinCanvas!.ActiveSelf);
        level.Game.Host.StepSeconds(0.1f);
        Assert.True(level.Manager.WinCanvas.ActiveSelf);
        Assert.False(level.Manager.IsStart);
    }

    [Fact]
    public void ASecondWinTriggerCheersNoMore()
    {
        using var level = new Contacts((engine, level) =>
        {
            level.Volume(engine, "Win", new Vector3(3f, 1f, 3f), name: "Win0");
            level.Volume(engine, "Win", new Vector3(-3f, 1f, 3f), name: "Win1");
        });
        level.Character.Contacts.Is_Helicopter = true;
        level.Game.Play();

        level.Touch(level.Get<BoxCollider>("Win0"));
        // Comes while the first win is still waiting on its timers. The second volume's collider
        // goes off too, so the contact was noticed, but fx3 must not sound again.
        level.Touch(level.Get<BoxCollider>("Win1"));
        level.Game.Host.StepSeconds(2f);

        Assert.False(level.Get<BoxCollider>("Win1").Enabled);
        Assert.Equal(1, level.Played("fx3"));
        Assert.True(level.Manager.WinCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Both hazards share one set of consequences and differ only in the force, so the test takes
    /// the force as a parameter.
    /// </summary>
    public static TheoryData<string, float> Hazards => new()
    {
        { "Hammer", CarController.HammerForce },
        { "GasTank", CarController.BlastForce },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void AHazardTurnsTheCharacterIntoAThrownBodyAndLosesTheLevel(string tag, float force)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, tag, new Vector3(0f, 3f, 3f), size: 4f));
        var character = level.Character;
        // Frozen beforehand so that None afterwards proves the rule released the body to tumble.
        character.Body.Constraints = RigidbodyConstraints.FreezeRotation;
        level.Game.Play();
        var hazard = level.Get<BoxCollider>(tag).Transform.Position;
        // Beside the hazard and clear of the floor, so the push is all there is to read.
        character.Run.Transform.Position = hazard + new Vector3(-1.5f, 0f, 0f) - character.Capsule.Center;
        // The push aims at the centre of mass as the body reports it when the rule runs, still kinematic then.
        var away = character.Body.WorldCenterOfMass - hazard;
        level.Game.Host.Step(3);

        // The agent is removed outright, while the animator and controller are only disabled;
        // anything that would steer the character has to let go before physics can carry it.
        Assert.Null(character.Run.GetComponent<NavMeshAgent>());
        Assert.False(character.Animator.Enabled);
        Assert.False(character.Controller.Enabled);
        Assert.False(character.Body.IsKinematic);
        Assert.True(character.Body.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, character.Body.Constraints);
        // The push fades linearly with distance: at a quarter of BlastRadius, three quarters of
        // force × FixedDeltaTime is left, and at the full radius nothing.
        var push = Vector3.Normalize(away) * (force * level.Game.Engine.Time.FixedDeltaTime * (1f - (away.Length() / CarController.BlastRadius)));
        var velocity = character.Body.Velocity;
        // Only x and z are compared, because gravity is on by now and has already changed the
        // vertical speed. The hazard lies level along x, so z should stay near zero.
        Assert.True(MathF.Abs(velocity.X - push.X) < 0.02f * MathF.Abs(push.X), $"velocity {velocity}, push {push}");
        Assert.True(MathF.Abs(velocity.Z) < 0.05f, $"velocity {velocity}");
        Assert.True(level.Manager.GameOverCanvas!.ActiveSelf);
        Assert.False(level.Manager.IsStart);
    }

    [Fact]
    public void AGasTankBlowsUpSwitchesTheContactRulesOffAndClearsTheBlastASecondLater()
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, "GasTank", new Vector3(3f, 1f, 3f)));
        var contacts = level.Character.Contacts;
        var engine = level.Game.Engine;
        // A template with a known name, so that the spawned copy can be found as Explosion(Clone)
        // and told apart from it.
        var blast = engine.CreateTemplate("Explosion");
        contacts.explosionPrefab = blast;
        level.Game.Play();

        level.Touch(level.Get<BoxCollider>("GasTank"));

        Assert.True(contacts.isBlast);
        // This is the component's own switch. Pickups and riding volumes still respond when it is
        // off, as a later test shows, so it doesn't by itself silence all the rules.
        Assert.False(contacts.Enabled);
        var explosion = engine.Find("Explosion(Clone)");
        Assert.NotNull(explosion);
        Assert.Equal(new Vector3(3f, 1f, 3f), explosion.Transform.Position);
        level.Game.Host.StepSeconds(0.9f);
        Assert.True(explosion.IsAlive);
        level.Game.Host.StepSeconds(0.15f);
        Assert.False(explosion.IsAlive);
        // The clean-up must destroy the copy, not the template it was made from.
        Assert.True(blast.IsAlive);
    }

    [Fact]
    public void AContainerFallingOnTheCharacterThrowsItAndLosesTheLevel()
    {
        using var level = new Contacts((engine, level) =>
        {
            var container = new GameObject(engine, "Container") { Tag = "Container" };
            container.Transform.Position = new Vector3(0f, 4f, 0f);
            container.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 1.5f);
            var body = container.AddComponent<Rigidbody>();
            // Held in place until play has begun, so that it can't land before the level is
            // running.
            body.IsKinematic = true;
            level.Remember(body);
        });
        var character = level.Character;
        level.Game.Play();

        // Released above Home, where the character stands, the container falls onto it. This is a
        // solid collision, unlike the trigger volumes used elsewhere.
        level.Get<Rigidbody>("Container").IsKinematic = false;
        level.Game.RunUntil(() => !level.Manager.IsStart, 2f, "the container lands on the character");

        Assert.True(level.Manager.GameOverCanvas!.ActiveSelf);
        Assert.False(character.Contacts.Enabled);
        Assert.Null(character.Run.GetComponent<NavMeshAgent>());
        Assert.False(character.Body.IsKinematic);
        Assert.True(character.Body.UseGravity);
        Assert.False(character.Controller.Enabled);
    }

    [Fact]
    public void AfterAGasTankTheWinTriggerDoesNothing()
    {
        using var level = new Contacts((engine, level) =>
        {
            level.Volume(engine, "GasTank", new Vector3(3f, 1f, 3f));
            level.Volume(engine, "Win", new Vector3(-3f, 1f, 3f));
        });
        // Meets the helicopter condition in advance, so a missing win can't be put down to that.
        level.Character.Contacts.Is_Helicopter = true;
        level.Game.Play();

        level.Touch(level.Get<BoxCollider>("GasTank"));
        // The blast left a free body; making it kinematic again keeps it where Touch puts it,
        // inside the Win volume.
        level.Character.Body.IsKinematic = true;
        level.Touch(level.Get<BoxCollider>("Win"));
        // Longer than the 1.5 seconds a win takes, so a pending win would have shown by now.
        level.Game.Host.StepSeconds(2f);

        Assert.True(level.Get<BoxCollider>("Win").Enabled);
        Assert.False(level.Character.Animator.IsTriggerSet("Win"));
        Assert.Equal(0, level.Played("fx3"));
        Assert.False(level.Level.isWin);
        Assert.False(level.Manager.WinCanvas!.ActiveSelf);
        Assert.True(level.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Fact]
    public void AfterTheHammerTheWinTriggerCheersButTheLossStays()
    {
        using var level = new Contacts((engine, level) =>
        {
            level.Volume(engine, "Hammer", new Vector3(3f, 1f, 3f));
            level.Volume(engine, "Win", new Vector3(-3f, 1f, 3f));
        });
        level.Game.Play();

        // The half-unit offset gives the hammer's push a sideways direction, away from the
        // volume's centre.
        level.Touch(level.Get<BoxCollider>("Hammer"), new Vector3(-0.5f, 0f, 0f));
        level.Touch(level.Get<BoxCollider>("Win"));
        level.Game.Host.StepSeconds(4f);

        // Here the Win rule does run, in contrast to the gas tank: the cheer sounds and isWin is
        // set, yet the win canvas never replaces the loss that came first.
        Assert.Equal(1, level.Played("fx3"));
        Assert.True(level.Level.isWin);
        Assert.False(level.Manager.WinCanvas!.ActiveSelf);
        Assert.True(level.Manager.GameOverCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData("Movable", true, true, false)]
    [InlineData("Lift", true, true, false)]
    [InlineData("Twister", true, true, false)]
    [InlineData("AnimCollide", true, false, true)]
    [InlineData("AnimLift", true, false, false)]
    [InlineData("AnimLift1", true, false, false)]
    [InlineData("AnimLift2", true, false, false)]
    [InlineData("Kinematic", false, false, false)]
    [InlineData("Untagged", false, false, false)]
    public void StayingInARidingVolumeParentsAndFlagsLeavingItUndoesThat(string tag, bool rides, bool enter, bool autoMove)
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, tag, new Vector3(3f, 1f, 3f), size: 2f));
        var character = level.Character;
        // Floating free, so that a kinematic switch shows.
        character.Body.IsKinematic = false;
        var volume = level.Get<BoxCollider>(tag);

        level.Touch(volume);

        // Riding and the flags are separate: the AnimLift tags take the character as a child but
        // set neither flag, and AnimCollide sets isAutoMoveEnter instead of isEnter.
        Assert.Equal(rides ? volume.Transform : null, character.Run.Transform.Parent);
        Assert.Equal(enter, level.Level.isEnter);
        Assert.Equal(autoMove, level.Level.isAutoMoveEnter);
        Assert.Equal(tag == "Twister", character.Body.UseGravity);
        Assert.Equal(tag == "Kinematic", character.Body.IsKinematic);

        level.Leave();

        Assert.Null(character.Run.Transform.Parent);
        Assert.False(level.Level.isEnter);
        Assert.False(level.Level.isAutoMoveEnter);
        // Gravity is the exception to the undoing: Twister switches it on and leaving doesn't
        // switch it off, whereas the Kinematic volume's change is reverted.
        Assert.Equal(tag == "Twister", character.Body.UseGravity);
        Assert.False(character.Body.IsKinematic);
    }

    [Fact]
    public void ARisingLiftCarriesItsRider()
    {
        using var level = new Contacts((engine, level) => level.Volume(engine, "Lift", new Vector3(3f, 1f, 3f), size: 2f));
        var character = level.Character;
        var lift = level.Get<BoxCollider>("Lift").Transform;
        level.Touch(level.Get<BoxCollider>("Lift"));
        var start = character.Position;

        for (var i = 0; i < 60; i++)
        {
            // Sixty steps of 0.05 make a rise of 3 units; the small tolerance below covers the
            // rounding that so many additions build up.
            lift.Position += new Vector3(0f, 0.05f, 0f);
            level.Game.Host.Step();
        }

        Assert.True(Vector3.Distance(start + new Vector3(0f, 3f, 0f), character.Position) < 1e-3f);
        Assert.Same(lift, character.Run.Transform.Parent);
        // The contact has to last for the whole ride: losing it on the way would clear the flag
        // and the parent.
        Assert.True(level.Level.isEnter);
    }

    [Fact]
    public void TheContactRulesApplyWithTheComponentSwitchedOff()
    {
        using var level = new Contacts((engine, level) =>
        {
            level.Volume(engine, "Particle", new Vector3(3f, 1f, 3f));
            level.Volume(engine, "Movable", new Vector3(-3f, 1f, 3f), size: 2f);
        });
        // Switching the component off must not stop touching, staying or leaving from being
        // handled; a pickup covers the first, and a Movable volume the other two.
        level.Character.Contacts.Enabled = false;

        level.Touch(level.Get<BoxCollider>("Particle"));
        Assert.Equal(1, level.Level.particleCounter);
        level.Touch(level.Get<BoxCollider>("Movable"));
        Assert.True(level.Level.isEnter);
        level.Leave();
        Assert.False(level.Level.isEnter);
    }

    /// <summary>Lets the character drop as a free body from <paramref name="height"/> above a point until it has landed.</summary>
    private static void Drop(Contacts level, Vector3 onto, float height = 1.5f)
    {
        var body = level.Character.Body;
        body.IsKinematic = false;
        body.UseGravity = true;
        // Keeps the character upright, so that it lands on its feet and its origin ends up at the
        // surface.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        level.Character.Run.Transform.Position = onto + new Vector3(0f, height, 0f);
        // Removes speed left from an earlier fall, since a test may drop the same character
        // several times.
        body.Velocity = Vector3.Zero;
        // Both conditions are needed: at release the speed is zero but the character is high up,
        // and in passing the height fits while the speed is still large.
        level.Game.RunUntil(() => level.Character.Position.Y < onto.Y + 0.05f && MathF.Abs(body.Velocity.Y) < 0.05f, 3f, "the character lands");
    }

    [Fact]
    public void EveryLandingOnACheckPointRecordsIt()
    {
        using var level = new Contacts((engine, level) =>
        {
            var a = LevelPieces.Block(engine, "CheckA", new Vector3(-4f, 0f, -1f), new Vector3(-2f, 0.3f, 1f));
            var b = LevelPieces.Block(engine, "CheckB", new Vector3(2f, 0f, -1f), new Vector3(4f, 0.3f, 1f));
            a.GameObject.Tag = b.GameObject.Tag = "CheckPoint";
            level.Remember(a);
            level.Remember(b);
        });
        var a = level.Get<BoxCollider>("CheckA").Transform.Position;
        var b = level.Get<BoxCollider>("CheckB").Transform.Position;

        // The height 0.3 is the top face of the blocks, which reach from 0 to 0.3.
        Drop(level, new Vector3(a.X, 0.3f, a.Z));
        Drop(level, new Vector3(b.X, 0.3f, b.Z));
        Drop(level, new Vector3(a.X, 0.3f, a.Z));

        // The list keeps order and repeats, so returning to the first block adds it again, and the
        // entries are the blocks' own positions, not the points of landing.
        Assert.Equal([a, b, a], level.Level.checkPoints);
    }

    [Fact]
    public void LandingOnThePlaneEndsTheWalkingWithoutAResult()
    {
        using var level = new Contacts((engine, level) =>
        {
            var plane = LevelPieces.Block(engine, "Ground", new Vector3(-4f, 0f, -1f), new Vector3(-2f, 0.3f, 1f));
            plane.GameObject.Tag = "Plane";
            level.Remember(plane);
            // Gives the character a parent to lose: without one, the null parent checked below
            // would prove nothing.
            _ = new GameObject(engine, "Carrier");
            LevelPieces.Target(engine, "Pad", new Vector3(3f, 0.2f, 3f));
        });
        var character = level.Character;
        level.Game.Play();
        character.Run.Transform.SetParent(level.Game.Engine.Find("Carrier")!.Transform);
        var ground = level.Get<BoxCollider>("Ground").Transform.Position;

        Drop(level, ground with { Y = 0.3f });
        // One more frame after the landing, so that its effects are in place before they are read.
        level.Game.Host.Step();

        Assert.Equal(1, level.Game.Game.LogCount("Done"));
        Assert.True(InputManager.insta!.isDown);
        Assert.Null(character.Run.Transform.Parent);
        Assert.Null(character.Run.GetComponent<AgentMove>());
        // With AgentMove gone, a tap on a valid pad must neither log Path_Set nor give the agent a
        // path, although the agent itself is still there.
        level.Game.Tap(new Vector3(3f, 0.2f, 3f));
        level.Game.Host.StepSeconds(2f);
        Assert.Equal(0, level.Game.Game.LogCount("Path_Set"));
        Assert.False(character.Agent.HasPath);
        // The level is still running and shows neither canvas: the plane takes walking away but
        // decides neither a win nor a loss.
        Assert.True(level.Manager.IsStart);
        Assert.False(level.Manager.WinCanvas!.ActiveSelf);
        Assert.False(level.Manager.GameOverCanvas!.ActiveSelf);
    }
}
