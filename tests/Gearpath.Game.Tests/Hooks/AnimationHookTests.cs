/*
 * Calls the sound, walking and collider hooks directly, with no animation driving them, and checks
 * what each call leaves playing or switched off. The sound and zone tests build a full game,
 * because those hooks act through the play manager or the current level; the other two use a bare
 * headless host. Objects are created inside the level callback and kept in captured variables, so
 * a hook can be used once the game has started or the host has loaded the scene.
 */
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Platform.Core;
using Gearpath.Platform.Navigation;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Tests.Hooks;

public sealed class AnimationHookTests
{
    [Fact]
    public void HammerSoundsPlayOnThePlayManagersSourceAndOverlap()
    {
        // Filled by the level callback, which has to run before the first use below; that is why
        // the calls need the null-forgiving mark.
        HammerSound? hook = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, _) =>
            hook = new GameObject(engine, "Hammer").AddComponent<HammerSound>()).Start();

        hook!.HammerSoundPlay();
        hook.HammerSwishSoundPlay();
        game.Host.Step();

        Assert.True(game.Audio.IsPlaying("HammerHit"));
        Assert.True(game.Audio.IsPlaying("HammerSwish"));
    }

    [Fact]
    public void TheMazeHooksPlayTheTurnEffectAndTheHooksOwnSource()
    {
        HammerSound? hook = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, _) =>
        {
            var maze = new GameObject(engine, "Maze");
            var source = maze.AddComponent<Gearpath.Platform.Audio.AudioSource>();
            // Keeps the hook's own source silent until it is asked to play, so the later check
            // that MazeUpDown is not playing means something.
            source.PlayOnAwake = false;
            source.Clip = GameFixture.Tone("MazeUpDown");
            hook = maze.AddComponent<HammerSound>();
        }).Start();

        hook!.MazeRotateSoundPlay();
        game.Host.Step();
        Assert.True(game.Audio.IsPlaying("fx6"));
        Assert.False(game.Audio.IsPlaying("MazeUpDown"));

        hook.MazeUpDownSoundPlay();
        game.Host.Step();
        Assert.True(game.Audio.IsPlaying("MazeUpDown"));
    }

    [Fact]
    public void HammerSoundsWithoutAPlayManagerPlayNothing()
    {
        using var host = new HeadlessHost();
        HammerSound? hook = null;
        host.Load("s", engine => hook = new GameObject(engine, "Hammer").AddComponent<HammerSound>());

        hook!.HammerSoundPlay();
        host.Step();

        // There is no sound to look for here; the test is that the call and the following step go
        // through and leave the component alive.
        Assert.True(hook.IsAlive);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WalkingIsSwitchedOnlyInsideAnAnimatedZone(bool inZone, bool stillOn)
    {
        HammerSound? hook = null;
        AgentMove? walker = null;
        using var game = new GameFixture(prefs => prefs.TutorialDone(), level: (engine, parts) =>
        {
            walker = parts.Player.AddComponent<AgentMove>();
            hook = new GameObject(engine, "Zone").AddComponent<HammerSound>();
            hook.agent = walker;
        }).Start();
        // Has to be set before the hook is called, since the result depends on it: true switches
        // the walker off, false leaves it enabled.
        LevelParts.Current!.Manager.isAutoMoveEnter = inZone;

        hook!.DisableNavMeshAgent();

        Assert.Equal(stillOn, walker!.Enabled);
    }

    [Fact]
    public void TheAgentHooksActAlwaysAndTheColliderHookSwitchesTheBoxOff()
    {
        using var host = new HeadlessHost();
        HammerSound? hook = null;
        AnimOFF? off = null;
        host.Load("s", engine =>
        {
            var agent = new GameObject(engine, "Walker").AddComponent<NavMeshAgent>();
            hook = new GameObject(engine, "Hook").AddComponent<HammerSound>();
            hook.a = agent;
            var gate = new GameObject(engine, "Gate");
            gate.AddComponent<BoxCollider>();
            off = gate.AddComponent<AnimOFF>();
        });

        // This runs without a manager or a zone flag, unlike DisableNavMeshAgent, which changes
        // the walker only when the flag is set.
        hook!.NavAgent_OFF();
        Assert.False(hook.a!.Enabled);
        hook.NavAgent_ON();
        Assert.True(hook.a.Enabled);
        off!.ColliderOFF();
        Assert.False(off.GetComponent<BoxCollider>()!.Enabled);
    }
}
