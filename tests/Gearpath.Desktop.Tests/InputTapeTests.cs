namespace Gearpath.Desktop.Tests;

public sealed class InputTapeTests
{
    /// <summary>Tapes (frame, x, y, button down) and the holds that make them: each change at the hold before its frame.</summary>
    public static TheoryData<(int Frame, int X, int Y, bool Down)[], string, int> Tapes => new()
    {
        // A tap: the pointer onto the point first, then the press, then the release there.
        { [(70, 480, 444, true), (71, 480, 444, false)], "--input-hold-at 68,69,70", 0 },
        // A drag: the press, a move a frame later with the button down, the release; a sub-pixel move is no change.
        { [(10, 5, 5, true), (11, 40, 5, true), (12, 40, 5, true), (30, 40, 5, false)], "--input-hold-at 8,9,10,29", 0 },
        // A press elsewhere the frame after a release: its move has no hold free, so it and what follows come a frame later.
        { [(10, 5, 5, true), (20, 5, 5, false), (21, 90, 90, true), (22, 90, 90, false)], "--input-hold-at 8,9,19,20,21,22", 1 },
    };

    [Theory]
    [MemberData(nameof(Tapes), DisableDiscoveryEnumeration = true)]
    public void A_tape_becomes_input_holds_one_frame_before_the_game_sees_each_change((int Frame, int X, int Y, bool Down)[] changes, string holds, int delay)
    {
        var tape = new InputTape([.. changes.Select(c => new InputTape.Change(c.Frame, c.X, c.Y, c.Down))], 100);
        var (plan, late) = tape.ToPlan(GameScreens.Width, GameScreens.Height);

        Assert.Equal(holds, string.Join(' ', plan.Arguments));
        Assert.Equal(delay, late);
    }

    [Fact]
    public void A_tape_whose_pointer_leaves_the_window_cannot_be_made_there()
    {
        var tape = new InputTape([new(10, 5, 5, true), new(11, -160, 438, true)], 100);

        var error = Assert.Throws<InvalidOperationException>(() => tape.ToPlan(GameScreens.Width, GameScreens.Height));
        Assert.Contains("frame 11", error.Message, StringComparison.Ordinal);
    }
}
