/*
 * Sends move requests to a ThirdPersonCharacter and reads the outcome from the transform's yaw,
 * ForwardAmount and the Animator's float parameters. All tests but the last build a bare character
 * with known speeds and call Move by hand; the last one lets a NavMeshAgent supply the requests
 * through TapToWalk. Turning depends on the frame time, so a frame is stepped before the first
 * Move.
 */
using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using static Gearpath.Platform.Tests.Navigation.AgentScene;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>The character controller: turning toward a move request and driving the walk animation.</summary>
public sealed class ThirdPersonCharacterTests
{
    private readonly AgentScene _scene = new();

    /// <summary>
    /// Takes the names of the float parameters to declare, so a test can leave one out.
    /// </summary>
    private static AnimatorGraph Graph(params string[] floats) =>
        new("Walk", [.. floats.Select(name => new AnimatorParameter(name, AnimatorParameterType.Float))], [new AnimatorState("Move", null)], []);

    /// <summary>
    /// A null graph gives a character without an Animator. The fixed speeds make the expected
    /// numbers easy to work out: 6° of turn per frame, and a forward amount of 1 at 5 m/s.
    /// </summary>
    private ThirdPersonCharacter Character(AnimatorGraph? graph)
    {
        var character = _scene.Load(engine =>
        {
            var gameObject = new GameObject(engine, "Hero");
            if (graph is not null)
            {
                gameObject.AddComponent<Animator>().Graph = graph;
            }
            var character = gameObject.AddComponent<ThirdPersonCharacter>();
            character.TurnSpeed = 360f;
            character.RunSpeed = 5f;
            return character;
        });
        // One frame, so that a frame time has passed.
        _scene.Host.Step();
        return character;
    }

    /// <summary>
    /// In degrees from 0 to 360, with +z at 0, +x at 90 and −z at 180; a heading between −x and +z
    /// therefore reads 315, not −45.
    /// </summary>
    private static float Yaw(Transform transform) => transform.EulerAngles.Y;

    [Fact]
    public void A_move_turns_the_character_at_the_turn_speed_and_sets_forward_and_turn()
    {
        var character = Character(Graph("Forward", "Turn"));
        var animator = character.GetComponent<Animator>()!;

        // The y part must be ignored: the forward value expected below is worked out from 2.5
        // alone.
        character.Move(new Vector3(2.5f, 0.7f, 0f), crouch: false, jump: false);

        // 360° a second over a 60th of a second: 6° of the 90° to +x.
        Assert.Equal(6f, Yaw(character.Transform), 1e-3f);
        Assert.Equal(84f / 180f, animator.GetFloat("Turn"), 1e-4f);
        // Only the part of the request along the new facing counts: 2.5 × cos 84° is about 0.261,
        // and divided by the run speed of 5 about 0.052.
        Assert.Equal(2.5f * MathF.Cos(84f * MathF.PI / 180f) / 5f, animator.GetFloat("Forward"), 1e-4f);

        // The remaining 84° take 14 frames at 6° each; the other frames show that the turn stops
        // at 90° without overshooting.
        for (var frame = 0; frame < 20; frame++)
        {
            character.Move(new Vector3(2.5f, 0f, 0f), false, false);
            _scene.Host.Step();
        }
        Assert.Equal(90f, Yaw(character.Transform), 1e-3f);
        Assert.Equal(0.5f, animator.GetFloat("Forward"), 1e-4f);
        Assert.Equal(0f, animator.GetFloat("Turn"), 1e-4f);
        Assert.Equal(0.5f, character.ForwardAmount, 1e-4f);
        // Move turns and animates only; it does not carry the character along.
        Assert.Equal(Vector3.Zero, character.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 180f, 1f)]
    [InlineData(-1f, 0f, 1f, 315f, 0.2828427f)]
    [InlineData(0.0001f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void After_a_second_of_the_same_move_the_character_faces_it_and_walks_at_its_share_of_the_run_speed(float x, float y, float z, float yaw, float forward)
    {
        // The graph has no "Turn" parameter, and the empty warning list below shows that this is
        // accepted silently.
        var character = Character(Graph("Forward"));

        // Sixty frames allow 360° of turn, enough for any heading. The diagonal request is √2 ≈
        // 1.414 long, giving 1.414 / 5 = 0.2828, while a request of 10 would give 2 and is capped
        // at 1. A request that is tiny or purely vertical leaves the character as it was.
        for (var frame = 0; frame < 60; frame++)
        {
            character.Move(new Vector3(x, y, z), false, false);
            _scene.Host.Step();
        }

        Assert.Equal(yaw, Yaw(character.Transform), 1e-2f);
        Assert.Equal(forward, character.GetComponent<Animator>()!.GetFloat("Forward"), 1e-4f);
        Assert.Empty(_scene.Warnings);
    }

    [Fact]
    public void Without_an_animator_the_character_still_turns()
    {
        var character = Character(graph: null);

        character.Move(new Vector3(0f, 0f, -1f), false, false);

        // Straight behind is equally far both ways round; the turn is expected to go toward
        // positive yaw.
        Assert.Equal(6f, Yaw(character.Transform), 1e-3f);
        Assert.Equal(0f, character.ForwardAmount);
        Assert.Empty(_scene.Warnings);
    }

    [Fact]
    public void A_move_that_is_not_finite_counts_as_standing_still_with_one_warning()
    {
        var character = Character(Graph("Forward"));

        // Two bad requests, one with NaN and one with infinity, must share a single warning, so a
        // caller that repeats them each frame does not flood the log.
        character.Move(new Vector3(float.NaN, 0f, 1f), false, false);
        character.Move(new Vector3(1f, 0f, float.PositiveInfinity), false, false);

        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(0f, character.ForwardAmount);
        Assert.Single(_scene.Warnings);
    }

    [Fact]
    public void Switched_off_the_character_ignores_move_requests()
    {
        var character = Character(Graph("Forward", "Turn"));
        character.Enabled = false;

        // The call is made directly on a disabled component, so Move itself has to check Enabled.
        character.Move(new Vector3(3f, 0f, 0f), false, false);

        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(0f, character.GetComponent<Animator>()!.GetFloat("Forward"));
        Assert.Equal(0f, character.ForwardAmount);
    }

    [Fact]
    public void Driven_by_its_agent_the_character_faces_its_way_and_the_walk_animation_follows_the_speed()
    {
        var walker = _scene.Load(engine =>
        {
            Floor(engine, 0f, 0f, 10f, 10f);
            var agent = Agent(engine, new Vector3(1f, 0f, 1f), speed: 5f, acceleration: 25f);
            agent.GameObject.AddComponent<Animator>().Graph = Graph("Forward", "Turn");
            agent.GameObject.AddComponent<ThirdPersonCharacter>();
            return agent.GameObject.AddComponent<TapToWalk>();
        });
        var agent = walker.GetComponent<NavMeshAgent>()!;
        var animator = walker.GetComponent<Animator>()!;
        // By the time the destination is set, TapToWalk's Start has to have taken rotation away
        // from the agent.
        _scene.Host.Step();
        var forwardWhileWalking = 0f;

        agent.SetDestination(new Vector3(8f, 0f, 1f));
        // The condition also records the highest Forward value, because the parameter has dropped
        // back to zero by the end of the walk.
        _scene.RunUntil(() =>
        {
            forwardWhileWalking = MathF.Max(forwardWhileWalking, animator.GetFloat("Forward"));
            return agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.01f;
        }, 5f, "the hero arrives");
        // One more frame lets TapToWalk pass on a zero move after the agent has stopped.
        _scene.Host.Step();

        Assert.Equal(90f, Yaw(walker.Transform), 0.5f);
        Assert.Equal(1f, forwardWhileWalking, 1e-3f);
        Assert.Equal(0f, animator.GetFloat("Forward"));
    }

    /// <summary>The way the game's hero hands its agent's wish to the character each frame.</summary>
    private sealed class TapToWalk : Component
    {
        /// <summary>
        /// Both fields are filled in Start and must not be used before it has run.
        /// </summary>
        private NavMeshAgent _agent = null!;
        private ThirdPersonCharacter _character = null!;

        protected internal override void Start()
        {
            _agent = GetComponent<NavMeshAgent>()!;
            _character = GetComponent<ThirdPersonCharacter>()!;
            // Otherwise the agent and the character would both turn the same transform.
            _agent.UpdateRotation = false;
        }

        protected internal override void Update()
        {
            var moving = _agent.Enabled && _agent.RemainingDistance >= _agent.StoppingDistance && _agent.HasPath;
            // A zero move is sent even when there is nowhere to go, since the character learns
            // only through Move that it should stand still.
            _character.Move(moving ? _agent.DesiredVelocity : Vector3.Zero, false, false);
        }
    }
}
