/*
 * Steps through the tutorial sequencer and checks which cameras, hands, bridges and trigger are
 * active. Tutorial starts a game without the tutorial-done key, so the router opens the Demo
 * scene, where the level callback adds a Demo_script with its lists filled. Tests either tap to
 * play or set Current_Demo and call DemoPlus, which moves on by one. Cameras switch at once, while
 * hands and bridges change after a wait of about 1.5 s.
 */
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Tests.Flow;

public sealed class TutorialTests
{
    /// <summary>
    /// The callback runs while the Demo scene is being built inside Start, so demo is set by the
    /// time this returns. Cam, Hand and Bridge get StepCount entries each, because a step uses the
    /// same index in all three.
    /// </summary>
    private static (GameFixture Game, Demo_script Demo) Tutorial()
    {
        Demo_script? demo = null;
        var game = new GameFixture(withDemo: true, level: (engine, parts) =>
        {
            var sequencer = new GameObject(engine, "Demo");
            demo = sequencer.AddComponent<Demo_script>();
            for (var i = 0; i < Demo_script.StepCount; i++)
            {
                demo.Cam.Add(new GameObject(engine, "Cam" + i));
                var hand = new GameObject(engine, "Hand" + i);
                hand.SetActive(false);
                demo.Hand.Add(hand);
                demo.Bridge.Add(new GameObject(engine, "Bridge" + i));
            }
            demo.Trigger = new GameObject(engine, "Trigger");
            demo.Trigger.SetActive(false);
        }).Start();
        return (game, demo!);
    }

    [Fact]
    public void TheTutorialTapShowsCameraZeroAtOnceAndHandZeroLater()
    {
        var (game, demo) = Tutorial();
        using var _ = game;
        Assert.Same(demo, game.Manager.DemoScript);
        game.Host.StepSeconds(1.3f);

        game.Manager.Tap_To_PlayClicks();

        Assert.True(demo.Cam[0].ActiveSelf);
        Assert.All(demo.Cam.Skip(1), c => Assert.False(c.ActiveSelf));
        Assert.False(demo.Hand[0].ActiveSelf);
        game.Host.StepSeconds(1.55f);
        Assert.True(demo.Hand[0].ActiveSelf);
        // At step 0 there are no earlier bridges to hide, so the whole list stays active.
        Assert.All(demo.Bridge, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void EachStepHidesTheEarlierBridgesAfterTheWait()
    {
        var (game, demo) = Tutorial();
        using var _ = game;
        // DemoPlus raises this 2 to 3, so camera and hand 3 come on and bridges 0 to 2 go off.
        demo.Current_Demo = 2;

        demo.DemoPlus();

        Assert.True(demo.Cam[3].ActiveSelf);
        game.Host.StepSeconds(1.55f);
        Assert.Equal([false, false, false, true], demo.Bridge.Take(4).Select(b => b.ActiveSelf));
        Assert.True(demo.Hand[3].ActiveSelf);
    }

    [Fact]
    public void StepFiveSwitchesTheTriggerOnAtOnceAndTheLastStepOnlyHidesTheHands()
    {
        var (game, demo) = Tutorial();
        using var _ = game;
        demo.Current_Demo = 4;
        demo.DemoPlus();
        Assert.True(demo.Trigger!.ActiveSelf);

        demo.Current_Demo = 6;
        // Hands start inactive, so one is switched on to make the hiding visible.
        demo.Hand[2].SetActive(true);
        demo.DemoPlus();

        Assert.Equal(7, demo.Current_Demo);
        Assert.All(demo.Hand, h => Assert.False(h.ActiveSelf));
        // Waits longer than the 1.55 s after which other steps show their hand, proving that step
        // 7 brings none back.
        game.Host.StepSeconds(2f);
        Assert.All(demo.Hand, h => Assert.False(h.ActiveSelf));
    }
}
