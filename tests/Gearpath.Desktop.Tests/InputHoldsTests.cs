/*
 * Drives ClickHolds directly with a scripted window, without starting the program. Each test
 * follows the order of a game loop: Frame samples the input, HoldAfter is asked whether to stop
 * after a frame, Poll watches the window until the hold ends, and the next Frame shows what the
 * game sees. The constructor takes the click hold frames first and the input hold frames second.
 */
using System.Numerics;
using Gearpath.Platform.Input;

namespace Gearpath.Desktop.Tests;

/// <summary>Input holds: the game stops until the pointer or the button changes, and sees that change in the next frame.</summary>
public sealed class InputHoldsTests
{
    private static readonly Vector2 Piece = new(100, 200);
    private static readonly Vector2 Past = new(400, 180);

    private readonly ScriptedInput _window = new();
    private readonly InputSample _sample = new();

    [Fact]
    public void A_drag_is_pressed_moved_and_released_each_in_the_frame_after_its_hold()
    {
        var holds = new ClickHolds(_window, [], [2, 3, 6]);
        _window.MoveTo(Piece);
        Frame(holds);
        // Frame 1 is in neither list, so the game runs on; Frame keeps no count, and the tests
        // pass the numbers themselves.
        Assert.False(holds.HoldAfter(1));

        Assert.True(holds.HoldAfter(2));
        Assert.True(holds.AwaitsInput);
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        _window.Press();
        Assert.Equal(HoldProgress.Changed, holds.Poll());
        Assert.Equal((Piece, true), (holds.ClickPoint, holds.ButtonDown));
        Assert.Equal((Piece, true), Frame(holds));

        holds.HoldAfter(3);
        _window.MoveTo(Past);
        Assert.Equal(HoldProgress.Changed, holds.Poll());
        Assert.False(holds.IsHolding);
        // The button stays down through the frames between holds.
        Assert.Equal((Past, true), Frame(holds));
        Assert.Equal((Past, true), Frame(holds));

        holds.HoldAfter(6);
        _window.Release();
        Assert.Equal(HoldProgress.Changed, holds.Poll());
        Assert.Equal((Past, false), Frame(holds));
    }

    [Fact]
    public void The_frame_after_the_hold_sees_the_input_the_hold_saw_even_if_the_window_changed_again()
    {
        var holds = new ClickHolds(_window, [], [1]);
        Frame(holds);
        holds.HoldAfter(1);
        _window.MoveTo(Piece);
        Assert.Equal(HoldProgress.Changed, holds.Poll());
        _window.MoveTo(Past);
        _window.Press();

        // Poll fixed the input at Piece with the button up, so the later move and press wait one
        // more frame instead of being merged or lost.
        Assert.Equal((Piece, false), Frame(holds));
        Assert.Equal((Past, true), Frame(holds));
    }

    [Fact]
    public void The_change_is_measured_from_what_the_game_last_saw_not_from_the_first_poll()
    {
        // A change made after the last frame but before the hold's first poll must not be taken as where it starts.
        var holds = new ClickHolds(_window, [], [1]);
        _window.MoveTo(Piece);
        Frame(holds);
        holds.HoldAfter(1);
        _window.MoveTo(Past);

        // The last Frame saw Piece, so the very first Poll already reports a change; measured from
        // that Poll, the hold would wait for a move that had already happened.
        Assert.Equal(HoldProgress.Changed, holds.Poll());
        Assert.Equal((Past, false), Frame(holds));
    }

    [Fact]
    public void Click_holds_and_input_holds_mix_and_no_frame_runs_while_held()
    {
        var holds = new ClickHolds(_window, [1], [3]);
        Frame(holds);
        holds.HoldAfter(1);
        Assert.False(holds.AwaitsInput);
        _window.MoveTo(Piece);
        // Moving the pointer is not enough for a click hold, though it would end an input hold.
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        _window.Press();
        // A click hold waits for the release; the press alone does not end it.
        Assert.Equal(HoldProgress.Pressed, holds.Poll());
        _window.Release();
        Assert.Equal(HoldProgress.Released, holds.Poll());
        // The window's button is already up, yet the click is played back over two frames, down
        // and then up, so the game sees both edges.
        Assert.Equal((Piece, true), Frame(holds));
        Assert.Equal((Piece, false), Frame(holds));

        holds.HoldAfter(3);
        // Sampling while held throws, and the refused call leaves the hold in place: the next Poll
        // still waits, as nothing has changed since the last frame.
        Assert.Throws<InvalidOperationException>(() => holds.Sample(_sample));
        Assert.Equal(HoldProgress.Waiting, holds.Poll());
        Assert.True(holds.IsHolding);
    }

    /// <summary>
    /// Stands for one game frame: returns the pointer and first button as ClickHolds hands them on,
    /// which may differ from the window's present state.
    /// </summary>
    private (Vector2 Pointer, bool Held) Frame(ClickHolds holds)
    {
        holds.Sample(_sample);
        return (_sample.PointerPosition, _sample.ButtonsHeld[0]);
    }
}
