/*
 * Taps a push button whose indicator is its first child and checks the isPress flag, the sound fx7
 * and the paint on a separate lamp. The Button helper builds the scene for both tests, with the
 * indicator's material name as the variable. A tap decides from the indicator as it is at that
 * moment, so a refused tap can be followed by one that counts.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Pieces;

/// <summary>The gated push button: a tap counts only while its indicator shows its own green copy.</summary>
public sealed class ButtonPressPuzzleTests
{
    /// <summary>The indicator's material (none for a button without an indicator) and whether a tap counts.</summary>
    public static TheoryData<string?, bool> Indicators => new()
    {
        { "Green", true },
        { "Red", false },
        { "Green2", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Indicators))]
    public void ATapCountsOnlyWithTheIndicatorGreenAndThenSoundsAndPaints(string? indicator, bool counts)
    {
        ButtonPressPuzzle? button = null;
        using var game = new PieceGame(engine => button = Button(engine, indicator), fromFront: true);
        // The flag starts out true, so a refused tap has to clear it. Without this check, a true
        // after an accepted tap would look like something the tap had set.
        Assert.True(button!.isPress);

        game.Press(button);

        // Green2 is refused like Red, so a name that merely begins with Green is not enough.
        Assert.Equal(counts, button.isPress);
        Assert.Equal(counts ? 1 : 0, game.Game.Audio.History.Count(voice => voice.Clip.Name == "fx7"));
        Assert.Equal(counts ? "Green (Instance)" : "Plain", button.button!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Fact]
    public void ATapWithTheIndicatorGreenAgainCountsAgain()
    {
        ButtonPressPuzzle? button = null;
        using var game = new PieceGame(engine => button = Button(engine, "Red"), fromFront: true);
        game.Press(button!);
        game.Release();
        // The refused tap leaves false behind, which makes the true after the second tap that
        // tap's own result.
        Assert.False(button!.isPress);

        // Reaches the indicator as child 0, the place the helper gives it. Changing it between
        // taps shows that the button reads the material anew and keeps no earlier verdict.
        button.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material = new Material("Green");
        game.Press(button);

        Assert.True(button.isPress);
        Assert.Same(button, ButtonPressPuzzle.instance);
    }

    /// <summary>
    /// Passing null builds a button with no child at all, which must refuse the tap without
    /// throwing.
    /// </summary>
    private static ButtonPressPuzzle Button(Engine engine, string? indicator)
    {
        var pressed = new GameObject(engine, "PressButton");
        pressed.AddComponent<Gearpath.Platform.Physics.BoxCollider>();
        if (indicator != null)
        {
            var child = new GameObject(engine, "Indicator");
            child.Transform.SetParent(pressed.Transform, worldPositionStays: false);
            child.AddComponent<MeshRenderer>().SharedMaterial = new Material(indicator);
        }
        var painted = new GameObject(engine, "Lamp");
        painted.Transform.Position = new Vector3(5f, 0f, 0f);
        // Starts under a name other than Green, so that both painting and the lack of it can be
        // seen.
        painted.AddComponent<MeshRenderer>().SharedMaterial = new Material("Plain");
        var button = pressed.AddComponent<ButtonPressPuzzle>();
        button.button = painted;
        button.green = new Material("Green");
        return button;
    }
}
