using System.Globalization;

namespace Gearpath.Desktop.Tests;

/// <summary>
/// The carousel level in its window: the character walks into the car, the player turns the hand wheel by
/// circling the pointer round it while the follow camera rides with the car, and the car brings the character to
/// the gate and the win. The game runs on the fixed clock, 50 frames a game second, and every click, press, move
/// and release lands in a known frame through the program's holds.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class CarouselWindowTests : IDisposable
{
    private const float FrameTime = 0.02f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void The_wheel_circled_in_the_window_carries_the_character_round_to_the_win_with_the_camera_following()
    {
        // Tap to play at 1.6 s, the car's pad once the play camera has flown in, the wheel half a second after the
        // character has sat down. The camera turns with the car, so the wheel's screen point runs round the window
        // under the circling finger and adds to its turn: one turn of the finger brings the car to the gate (from
        // about three quarters of a turn to one and a fifth; more carries it on into the gas tank), and the win
        // screen is up about a second and a half after.
        const int TapFrame = 80, CarFrame = 140, WheelFrame = 230, WinFrame = 420;
        var plan = new PointerPlan()
            .Click(TapFrame, GameScreens.TapToPlay)
            .Click(CarFrame, "W_car")
            .Circle(WheelFrame, "HandWheel", 1f, clockwise: false, FrameTime);
        var released = plan.LastFrame;
        var riding = (WheelFrame + released) / 2;
        (int Frame, string File)[] shots =
        [
            (WheelFrame, "carousel-boarded.png"), (riding, "carousel-riding.png"),
            (released, "carousel-turned.png"), (WinFrame, "Puzzle_22-win.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("carousel.json", "{\"Demo_Set\": 123}"), "--scene", "Puzzle_22",
            "--frame-time", FrameTime.ToString(CultureInfo.InvariantCulture), "--frames", $"{WinFrame}",
            "--log-screen-points", "W_car,HandWheel,Run,Dock", .. plan.Arguments, .. _shots.Arguments(shots)]);

        plan.Play(program);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // The car with the character in it met the carousel's plane, which lets the wheel turn the carousel.
        Assert.Contains("Done", program.Lines);
        // The camera rode round with the car: the character kept its place on screen while the dock swung past,
        // in the first half of the ride and in the second.
        int[] legs = [WheelFrame, riding, released];
        for (var i = 1; i < legs.Length; i++)
        {
            var (rider, dock) = (Moved(program, "Run", legs[i - 1], legs[i]), Moved(program, "Dock", legs[i - 1], legs[i]));
            Assert.True(rider < 30 && dock > 80, string.Create(CultureInfo.InvariantCulture, $"from frame {legs[i - 1]} to {legs[i]} the character moved {rider:0} px on screen and the dock {dock:0} px"));
        }
        var pictures = shots.ToDictionary(shot => shot.File, shot => _shots.Wait(program, shot.File));
        GameScreens.AssertWinShown(pictures["Puzzle_22-win.png"]);
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>How far an object's screen point went between two of the program's holds.</summary>
    private static double Moved(DesktopProcess program, string name, int from, int to) =>
        PointerPlan.Distance(PointerPlan.ScreenPoint(program, name, from), PointerPlan.ScreenPoint(program, name, to));
}
