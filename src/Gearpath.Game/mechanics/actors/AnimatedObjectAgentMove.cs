using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>Keeps the character's agent on while its object touches an "AnimCollide" object inside an animated zone, off when it leaves.</summary>
public sealed class AnimatedObjectAgentMove : Component
{
    public const string AnimCollideTag = "AnimCollide";

    public AgentMove? navAgent;

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag(AnimCollideTag))
        {
            SwitchAgent(true);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(AnimCollideTag))
        {
            SwitchAgent(false);
        }
    }

    private void SwitchAgent(bool on)
    {
        var level = LevelManager.insta;
        if (level != null && level.isAutoMoveEnter && navAgent != null && navAgent.agent != null)
        {
            navAgent.agent.Enabled = on;
        }
    }
}
