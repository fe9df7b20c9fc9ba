using HeadlessPlay = Gearpath.Playthrough.Tests.Playthrough;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The pointer and primary button a headless playthrough gave the game, change by change, in window pixels, and
/// the frame it won in. On the same fixed clock, screen size and seed the window runs the same game, so the tape
/// played back through input holds wins there in the same frame.
/// </summary>
internal sealed record InputTape(IReadOnlyList<InputTape.Change> Changes, int WonAt)
{
    /// <summary>Records a run from its start screen: play tapped, then the solution, to the win screen.</summary>
    public static InputTape Record(HeadlessPlay game, Action<HeadlessPlay> solution)
    {
        var (engine, changes) = (game.Engine, new List<Change>());
        var last = (Point: engine.Input.RawPointerPosition, Down: engine.Input.RawPrimaryHeld);
        engine.Draw = () =>
        {
            var now = (Point: engine.Input.RawPointerPosition, Down: engine.Input.RawPrimaryHeld);
            if (now != last)
            {
                // Window rows count from the top, the game's from the bottom, as the program converts them.
                changes.Add(new Change(engine.Time.FrameCount, (int)MathF.Round(now.Point.X), engine.Screen.Height - 1 - (int)MathF.Round(now.Point.Y), now.Down));
                last = now;
            }
        };
        game.TapToPlay();
        solution(game);
        game.WaitUntil(() => game.Manager.WinCanvas!.ActiveSelf, 20f, "the win screen");
        engine.Draw = null;
        return new InputTape(changes, engine.Time.FrameCount);
    }

    /// <summary>
    /// The tape as input holds: a change the game saw in frame F is made at the hold after F - 1; a press where the
    /// pointer was not takes two holds, the move first. A press that comes the frame after a release elsewhere has no
    /// hold free for its move, so it and everything after it come a frame later, as a person's hand would: the plan's
    /// <c>Delay</c> says by how many frames in all. Changes lost to whole pixels are left out.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pointer goes off the window, where xdotool cannot take it.</exception>
    public (PointerPlan Plan, int Delay) ToPlan(int width, int height)
    {
        var plan = new PointerPlan();
        var (point, down, lastHold, delay) = ((X: -1, Y: -1), false, 0, 0);
        foreach (var change in Changes)
        {
            var at = (change.X, change.Y);
            if (at.X is < 0 || at.X >= width || at.Y is < 0 || at.Y >= height)
            {
                throw new InvalidOperationException($"the pointer goes off the {width} x {height} window in frame {change.Frame}, to {at}");
            }
            var (moves, presses) = (at != point, change.Down != down);
            if (!moves && !presses)
            {
                continue;
            }
            var frame = change.Frame + delay;
            var first = frame - (moves && presses ? 2 : 1);
            if (first <= lastHold)
            {
                delay += lastHold + 1 - first;
                (frame, first) = (frame + lastHold + 1 - first, lastHold + 1);
            }
            if (moves)
            {
                plan.MoveTo(first, at, down);
            }
            if (presses)
            {
                plan.Button(frame - 1, change.Down);
            }
            (point, down, lastHold) = (at, change.Down, frame - 1);
        }
        return (plan, delay);
    }

    /// <summary>What the game saw from a frame on: the pointer at (X, Y) in window pixels, the button down or not.</summary>
    public readonly record struct Change(int Frame, int X, int Y, bool Down);
}
