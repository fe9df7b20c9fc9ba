/*
 * Checks how scripted hardware state becomes the per-frame input that game code reads. Tests
 * change Script, call Step on the host so the engine samples it, then read Input. Buttons and keys
 * are condensed to strings so that several frames compare as one list.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;

namespace Gearpath.Platform.Tests.Core;

public sealed class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no pressed button or pointer
    /// position leaks from one to another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Engine.Input;

    private ScriptedInput Script => _host.Input;

    /// <summary>
    /// Packs the down, held and up answers into three slots, with a dash for false; the frame of a
    /// press reads "down held -".
    /// </summary>
    private string Button(int button) =>
        $"{(Input.GetMouseButtonDown(button) ? "down" : "-")} {(Input.GetMouseButton(button) ? "held" : "-")} {(Input.GetMouseButtonUp(button) ? "up" : "-")}";

    private string KeyState(Key key) =>
        $"{(Input.GetKeyDown(key) ? "down" : "-")} {(Input.GetKey(key) ? "held" : "-")} {(Input.GetKeyUp(key) ? "up" : "-")}";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AButtonGoesDownIsHeldAndComesUpOneFrameEach(int button)
    {
        var seen = new List<string>();
        void Frame()
        {
            _host.Step();
            seen.Add(Button(button));
        }

        Frame();
        Script.Press(button);
        Frame();
        Frame();
        Frame();
        Script.Release(button);
        Frame();
        Frame();

        // Held is already false in the release frame, so up appears without it.
        Assert.Equal(["- - -", "down held -", "- held -", "- held -", "- - up", "- - -"], seen);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void UnknownButtonsReadAsNeverPressed(int button)
    {
        // Button 0 is pressed so that an out-of-range index falling back to a real button would
        // show up.
        Script.Press();
        _host.Step();

        Assert.Equal("- - -", Button(button));
    }

    [Fact]
    public void AKeyGoesDownIsHeldAndComesUp()
    {
        var seen = new List<string>();
        Script.KeyDown(Key.Space);
        _host.Step();
        seen.Add(KeyState(Key.Space));
        _host.Step();
        seen.Add(KeyState(Key.Space));
        Script.KeyUp(Key.Space);
        _host.Step();
        seen.Add(KeyState(Key.Space));
        _host.Step();
        seen.Add(KeyState(Key.Space));

        Assert.Equal(["down held -", "- held -", "- - up", "- - -"], seen);
        Assert.Equal("- - -", KeyState(Key.Escape));
    }

    [Fact]
    public void MouseAxesAreThePointersMovementThisFrameTimesTheSensitivity()
    {
        // The first known position only sets the baseline, so the delta is zero rather than (300,
        // 200).
        Script.MoveTo(new Vector2(300f, 200f));
        _host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);

        // The move of (10, -5) becomes 1 and -0.5, a sensitivity of 0.1 per unit, while
        // MousePosition stays unscaled.
        Script.MoveTo(new Vector2(310f, 195f));
        _host.Step();
        Assert.Equal(1f, Input.GetAxis(InputState.MouseX), 5);
        Assert.Equal(-0.5f, Input.GetAxis(InputState.MouseY), 5);
        Assert.Equal(new Vector2(310f, 195f), Input.MousePosition);

        _host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void TheWheelCountsForOneFrame()
    {
        // Scrolls between two frames add up, 1.5 + 0.5 = 2, and the axis passes the sum on without
        // the pointer's 0.1 factor.
        Script.Scroll(1.5f);
        Script.Scroll(0.5f);
        _host.Step();
        Assert.Equal(2f, Input.GetAxis(InputState.ScrollWheel));
        Assert.Equal(2f, Input.ScrollDelta);

        _host.Step();
        Assert.Equal(0f, Input.ScrollDelta);
    }

    /// <summary>
    /// The release frame still reports the touch, as Ended at its last position, and the count
    /// drops to zero a frame later. Button 1 at the end makes no touch.
    /// </summary>
    [Fact]
    public void TheHeldPrimaryButtonIsOneTouchThatBeginsMovesRestsAndEnds()
    {
        var seen = new List<string>();
        void Frame()
        {
            _host.Step();
            seen.Add(Input.TouchCount == 0 ? "none" : $"{Input.GetTouch(0).Phase} {Input.GetTouch(0).Position} {Input.GetTouch(0).DeltaPosition}");
        }

        Script.MoveTo(new Vector2(100f, 100f));
        Frame();
        Script.Press();
        Frame();
        Script.MoveTo(new Vector2(104f, 97f));
        Frame();
        Frame();
        Script.Release();
        Frame();
        Frame();
        Script.Press(1);
        Frame();

        Assert.Equal(
            ["none", "Began <100, 100> <0, 0>", "Moved <104, 97> <4, -3>", "Stationary <104, 97> <0, 0>", "Ended <104, 97> <0, 0>", "none", "none"],
            seen);
    }

    [Fact]
    public void ExplicitTouchesReplaceTheMouseTouchForOneFrame()
    {
        Script.Press();
        Script.NextTouches = [new Touch(0, new Vector2(10f, 10f), Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(50f, 60f), Vector2.Zero, TouchPhase.Began)];
        _host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(new Vector2(50f, 60f), Input.Touches[1].Position);

        // NextTouches lasted one step; the button is still held, so the single mouse-driven touch
        // returns.
        _host.Step();
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void SwitchedOffInputShowsNothing()
    {
        // Sets a baseline while input is on, so the later move of (50, 20) would show on the axis
        // if it leaked through.
        Script.MoveTo(new Vector2(100f, 100f));
        _host.Step();
        Input.Enabled = false;

        Script.Press();
        Script.KeyDown(Key.Escape);
        Script.Scroll(3f);
        Script.MoveTo(new Vector2(150f, 120f));
        _host.Step();

        Assert.Equal("- - -", Button(0));
        Assert.Equal("- - -", KeyState(Key.Escape));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(0f, Input.GetAxis(InputState.MouseX));
        Assert.Equal(0f, Input.GetAxis(InputState.ScrollWheel));
    }

    [Fact]
    public void WhatWasHeldWhileInputWasOffIsNotAFreshPressWhenItComesBack()
    {
        Input.Enabled = false;
        Script.Press();
        Script.KeyDown(Key.Escape);
        _host.Step();

        // Releasing and pressing again is what makes the button count once more; until then it
        // reads as not even held, and the late release gives no up.
        Input.Enabled = true;
        _host.Step();
        Assert.Equal("- - -", Button(0));
        Assert.Equal("- - -", KeyState(Key.Escape));
        Assert.Equal(0, Input.TouchCount);

        Script.Release();
        Script.KeyUp(Key.Escape);
        _host.Step();
        Assert.Equal("- - -", Button(0));
        Assert.Equal("- - -", KeyState(Key.Escape));

        Script.Press();
        _host.Step();
        Assert.Equal("down held -", Button(0));
    }

    [Fact]
    public void PointerMovementResumesWithoutAJumpWhenInputComesBack()
    {
        Script.MoveTo(new Vector2(100f, 100f));
        _host.Step();
        Input.Enabled = false;
        Script.MoveTo(new Vector2(400f, 300f));
        _host.Step();

        // The baseline follows the pointer while input is off: 402 - 400 = 2, not 402 - 100 = 302.
        Input.Enabled = true;
        Script.MoveTo(new Vector2(402f, 300f));
        _host.Step();

        Assert.Equal(2f, Input.MouseDelta.X);
    }
}
