/*
 * Gives animation clips parameterless methods to call for sounds and for switching the character's
 * movement. Hammer clips come from MyManager's shared array and source, while the maze sounds use
 * SoundFX or this object's own source. Movement is switched at two levels: the AgentMove
 * component, only inside an animated zone, or the navigation agent itself, with no such condition.
 */
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>Handlers that animation clips call by name: hammer and maze sounds, and switching the character's walking.</summary>
public sealed class HammerSound : Component
{
    public AgentMove? agent;
    public NavMeshAgent? a;

    public void HammerSoundPlay() => PlayHammerClip(0);

    public void HammerSwishSoundPlay() => PlayHammerClip(1);

    public void MazeRotateSoundPlay() => SoundFX.PlayEffect(SoundEffect.MazeRotate);

    public void MazeUpDownSoundPlay()
    {
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Play();
        }
    }

    /// <summary>Switches the character's tap-to-walk off, while it stands in an "AnimCollide" zone.</summary>
    public void DisableNavMeshAgent() => SetWalking(false);

    public void EnableNavMeshAgent() => SetWalking(true);

    public void NavAgent_OFF()
    {
        if (a != null)
        {
            a.Enabled = false;
        }
    }

    public void NavAgent_ON()
    {
        if (a != null)
        {
            a.Enabled = true;
        }
    }

    private void SetWalking(bool on)
    {
        var level = LevelManager.insta;
        // CarController sets isAutoMoveEnter while the character stays in the zone and clears it
        // on exit, so outside it neither enabling nor disabling has an effect.
        if (level != null && level.isAutoMoveEnter && agent != null)
        {
            agent.Enabled = on;
        }
    }

    private static void PlayHammerClip(int index)
    {
        var manager = MyManager.Instance;
        // Slot 0 is the hammer sound and slot 1 the swish; a shorter array leaves the missing one
        // silent.
        if (manager == null || manager.Hammer_Swipe == null || index >= manager.HammerSound.Length)
        {
            return;
        }
        manager.Hammer_Swipe.PlayOneShot(manager.HammerSound[index]);
    }
}
