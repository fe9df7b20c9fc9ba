/*
 * Checks that touching a tagged solid block switches the walker's navigation agent on only while
 * the level manager's isAutoMoveEnter is set. The level callback puts the agent and walker on the
 * player and links them to a separate rider, which does the touching. The test moves the block in
 * and out and reads the agent's state after each contact has had frames to register.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Hooks;

public sealed class AnimatedObjectAgentMoveTests
{
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void TheAgentFollowsTheSolidContactOnlyInsideAnAnimatedZone(bool inZone, bool onWhileTouching, bool onAfterLeaving)
    {
        GameObject? block = null;
        NavMeshAgent? agent = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, parts) =>
        {
            agent = parts.Player.AddComponent<NavMeshAgent>();
            var walker = parts.Player.AddComponent<AgentMove>();
            var rider = new GameObject(engine, "Rider");
            rider.AddComponent<BoxCollider>();
            var body = rider.AddComponent<Rigidbody>();
            // Without this the rider would fall away from the origin while frames run and miss the
            // block.
            body.UseGravity = false;
            rider.AddComponent<AnimatedObjectAgentMove>().navAgent = walker;
            block = new GameObject(engine, "Block") { Tag = AnimatedObjectAgentMove.AnimCollideTag };
            block.AddComponent<BoxCollider>();
            block.Transform.Position = new Vector3(0f, 0f, 5f);
        }).Start();
        game.Host.Step(3);
        LevelParts.Current!.Manager.isAutoMoveEnter = inZone;
        // Starting from off makes both rows meaningful: inside the zone only the contact can turn
        // the agent on, and outside it must stay off.
        agent!.Enabled = false;

        block!.Transform.Position = new Vector3(0f, 0.9f, 0f);
        game.Host.Step(6);
        Assert.Equal(onWhileTouching, agent.Enabled);

        // Moving the block back to its starting place ends the contact, which must turn the agent
        // off again.
        block.Transform.Position = new Vector3(0f, 0f, 5f);
        game.Host.Step(6);
        Assert.Equal(onAfterLeaving, agent.Enabled);
    }
}
