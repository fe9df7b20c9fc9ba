/*
 * Covers two ways of painting lamps green: a push button that is tapped, and a floor switch that
 * reacts to whoever walks onto it. Each has a nested fixture that builds the scene, wires the
 * lamps and offers the few actions and readings the tests need. Lamps start with a shared off
 * material and are judged by material name, where the suffix (Instance) marks a renderer's own
 * copy. The push button also plays a sound; the floor switch must stay silent.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

public sealed class ButtonTests
{
    /// <summary>
    /// Static, and so shared by the lamps of all tests here. Code that changed this object instead
    /// of a renderer's material would affect tests that run later.
    /// </summary>
    private static readonly Material Off = new("ButtonOff");
    private static readonly Material Green = new("Green");

    /// <summary>
    /// The state the game is brought to before the first tap. The button is expected to behave
    /// alike in all four.
    /// </summary>
    public enum Moment
    {
        BeforeTapToPlay,
        InPlay,
        AfterWin,
        AfterLoss,
    }

    /// <summary>Two lamps of a shared material wired to a push button, and a bystander lamp of that material.</summary>
    private sealed class PushButton : IDisposable
    {
        public PushButton()
        {
            Game = new PieceGame(engine =>
            {
                Lamps = [Lamp(engine, "LampA", 3f), Lamp(engine, "LampB", 5f)];
                // Uses the same off material but is left out of Button.buttons, so it shows
                // whether painting spreads beyond the wired lamps.
                Bystander = Lamp(engine, "Bystander", -4f).GetComponent<MeshRenderer>()!;
                Button = PieceGame.Tappable<ButtonPress>(engine, Vector3.Zero);
                Button.buttons = Lamps;
                Button.greenMaterial = Green;
            });
        }

        public PieceGame Game { get; }

        public ButtonPress Button { get; private set; } = null!;

        public GameObject[] Lamps { get; private set; } = [];

        public MeshRenderer Bystander { get; private set; } = null!;

        public int Sounds => Game.Game.Audio.History.Count(voice => voice.Clip.Name == "fx7");

        public IEnumerable<string> LampMaterials => Lamps.Select(lamp => lamp.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        public void Dispose() => Game.Dispose();

        private static GameObject Lamp(Engine engine, string name, float x)
        {
            var lamp = PieceGame.Marker(engine, name, new Vector3(x, 0f, 0f));
            lamp.AddComponent<MeshRenderer>().SharedMaterial = Off;
            return lamp;
        }
    }

    [Theory]
    [InlineData(Moment.BeforeTapToPlay)]
    [InlineData(Moment.InPlay)]
    [InlineData(Moment.AfterWin)]
    [InlineData(Moment.AfterLoss)]
    public void EveryTapOnThePushButtonPlaysItsSoundAndPaintsItsLampsWhateverThePlayState(Moment moment)
    {
        using var button = new PushButton();
        var manager = button.Game.Game.Manager;
        button.Game.Host.StepSeconds(1.3f);
        // The win and loss cases pass through here too, so the round is started before it is
        // ended.
        if (moment != Moment.BeforeTapToPlay)
        {
            manager.Tap_To_PlayClicks();
        }
        if (moment == Moment.AfterWin)
        {
            manager.GameWin();
        }
        else if (moment == Moment.AfterLoss)
        {
            manager.GameOver();
        }
        // The static reference has to point at the button of this test's scene, not at one left by
        // an earlier case.
        Assert.Same(button.Button, ButtonPress.insta);

        button.Game.Press(button.Button);
        button.Game.Release();
        Assert.Equal(1, button.Sounds);
        Assert.All(button.LampMaterials, name => Assert.Equal("Green (Instance)", name));
        Assert.Equal("ButtonOff", button.Bystander.SharedMaterial!.Name);

        // A second press on lamps that are already green must still sound; painting them does not
        // use the button up.
        button.Game.Press(button.Button);
        Assert.Equal(2, button.Sounds);
    }

    /// <summary>A floor switch with its lamp, and a visitor on a kinematic body that walks into it and out again.</summary>
    private sealed class FloorSwitch : IDisposable
    {
        public FloorSwitch(string visitorTag)
        {
            Game = new PieceGame(engine =>
            {
                var pad = PieceGame.Marker(engine, "FloorSwitch", Vector3.Zero);
                var trigger = pad.AddComponent<BoxCollider>();
                // The trigger reaches 0.7 from its centre along x and the visitor 0.3, so they
                // overlap while the visitor is less than 1.0 away. Position 0 is well inside and 6
                // well outside.
                trigger.Size = new Vector3(1.4f, 1f, 1.4f);
                trigger.IsTrigger = true;
                Lamp = PieceGame.Marker(engine, "Lamp", new Vector3(0f, 0f, 2f)).AddComponent<MeshRenderer>();
                Lamp.SharedMaterial = Off;
                var floorSwitch = pad.AddComponent<Button_Set>();
                floorSwitch.Button = Lamp;
                floorSwitch.Green_Mat = Green;
                Visitor = PieceGame.Marker(engine, "Visitor", new Vector3(6f, 0f, 0f));
                Visitor.Tag = visitorTag;
                // A kinematic body is not moved by gravity or contacts, so the visitor stays where
                // MoveVisitorTo puts it.
                Visitor.AddComponent<Rigidbody>().IsKinematic = true;
                Visitor.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
            });
        }

        public PieceGame Game { get; }

        public MeshRenderer Lamp { get; private set; } = null!;

        public GameObject Visitor { get; private set; } = null!;

        public void MoveVisitorTo(float x)
        {
            Visitor.Transform.Position = new Vector3(x, 0f, 0f);
            // Setting the position alone raises no trigger event; the physics needs steps to
            // notice the new overlap or its end.
            Game.Host.StepSeconds(0.1f);
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("Player", "Green (Instance)")]
    [InlineData("Untagged", "ButtonOff")]
    [InlineData("Movable", "ButtonOff")]
    public void OnlyTheCharacterSteppingOnTheFloorSwitchPaintsItsLampSilentlyAndLeavingChangesNothing(string tag, string lampAfter)
    {
        using var floorSwitch = new FloorSwitch(tag);
        // Taken after the scene is set up, so that sounds from the start of the game do not count
        // against the switch.
        var sounds = floorSwitch.Game.Game.Audio.History.Count;

        floorSwitch.MoveVisitorTo(0f);
        Assert.Equal(lampAfter, floorSwitch.Lamp.SharedMaterial!.Name);
        floorSwitch.MoveVisitorTo(6f);
        // Checked again after leaving: a painted lamp must not fall back to the off material.
        Assert.Equal(lampAfter, floorSwitch.Lamp.SharedMaterial!.Name);

        Assert.Equal(sounds, floorSwitch.Game.Game.Audio.History.Count);
        Assert.Equal("ButtonOff", Off.Name);
    }
}
