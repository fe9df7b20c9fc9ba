/*
 * Steps ClickHolds by hand against a scripted window. HoldAfter tells whether a hold begins after
 * a frame, Poll then watches the window for a click, and Sample fills the input of the next frame.
 * A release seen by Poll ends the hold, and the click is played back over the following samples.
 */
using System.Numerics;
using Gearpath.Platform.Input;

namespace Gearpath.Desktop.Tests;

/// <summary>Holds at chosen frames: a click made during a hold reaches the game as a press and a release in the two frames after it.</summary>
public sealed class ClickHoldsTests
{
    private readonly ScriptedInput _window = new();
    private readonly InputSample _sample = new();

    [Fact]
    public void A_click_during_a_hold_is_pressed_in_the_next_frame_and_released_in_the_one_after()
    {
        var holds = new ClickHolds(_window, [3]);
        Assert.False(holds.HoldAfter(2));
        Assert.True(holds.HoldAfter(3));

        _window.MoveTo(new Vector2(40, 50));
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        _window.Press();
        Assert.Equal(HoldProgress.Pressed, holds.Poll());
        // A button that stays down is reported as pressed once; further polls wait for its
        // release.
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        // The pointer moved on before the release: the game still gets the click where it was pressed.
        _window.MoveTo(new Vector2(300, 10));
        _window.Release();
        Assert.Equal(HoldProgress.Released, holds.Poll());
        Assert.False(holds.IsHolding);

        // Both frames of the click keep the place of the press, (40, 50); the pointer's real
        // place, (300, 10), shows only in the third.
        Assert.Equal((new Vector2(40, 50), true), Frame(holds));
        Assert.Equal((new Vector2(40, 50), false), Frame(holds));
        Assert.Equal((new Vector2(300, 10), false), Frame(holds));
    }

    [Fact]
    public void A_button_already_down_when_the_hold_begins_must_be_let_go_before_a_press_counts()
    {
        var holds = new ClickHolds(_window, [1]);
        _window.Press();
        holds.HoldAfter(1);

        // The press came before the hold, so neither it nor its release counts, and the hold goes
        // on until a fresh press.
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        _window.Release();
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        Assert.True(holds.IsHolding);
        _window.Press();
        Assert.Equal(HoldProgress.Pressed, holds.Poll());
    }

    [Fact]
    public void Between_holds_the_window_input_passes_through_and_no_frame_runs_while_held()
    {
        var holds = new ClickHolds(_window, [5]);
        _window.MoveTo(new Vector2(7, 8));
        _window.Press();
        Assert.Equal((new Vector2(7, 8), true), Frame(holds));

        holds.HoldAfter(5);
        // Sample throws during a hold, and Poll throws when there is none.
        Assert.Throws<InvalidOperationException>(() => holds.Sample(_sample));
        Assert.Throws<InvalidOperationException>(() => new ClickHolds(_window, []).Poll());
    }

    private (Vector2 Pointer, bool Held) Frame(ClickHolds holds)
    {
        holds.Sample(_sample);
        return (_sample.PointerPosition, _sample.ButtonsHeld[0]);
    }
}
