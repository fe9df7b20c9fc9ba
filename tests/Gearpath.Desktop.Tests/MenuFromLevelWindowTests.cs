namespace Gearpath.Desktop.Tests;

/// <summary>
/// The way home and back into play, clicked in the window: Home in level 1 lifts the menu's curtain over its
/// level list, a level picked there opens on its start screen, and after tap to play its HUD names the level.
/// The game runs on the fixed clock, 50 frames a game second, and is clicked only while held at known frames.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class MenuFromLevelWindowTests : IDisposable
{
    private const int Width = GameScreens.Width;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private static readonly (int X, int Y) TapToPlay = GameScreens.TapToPlay;
    private static readonly (int R, int G, int B) ButtonOrange = (255, 143, 31);

    /// <summary>The HUD's Home button, first of its column 16 px in and 160 px down; its level label on the right, 170 px down.</summary>
    private static readonly (int X, int Y) Home = (16 + 65, 160 + 26);
    private static readonly (int Left, int Top, int Width, int Height) LevelLabel = (Width - 16 - 200, 165, 200, 45);

    /// <summary>The menu's level list: eight buttons a row under the title; "2" is the second of the first row.</summary>
    private static readonly (int X, int Y) LevelTwo = (200, 181);

    /// <summary>The menu's fade curtain and the menu's sky behind it.</summary>
    private static readonly (int R, int G, int B) Curtain = (15, 26, 61);
    private static readonly (int R, int G, int B) MenuSky = (128, 184, 230);

    private readonly WindowShots _shots = new();

    public void Dispose() => _shots.Dispose();

    [PointerFact]
    public void Home_in_level_one_lifts_the_menu_curtain_and_a_level_picked_there_plays_with_its_number_on_the_hud()
    {
        // Tap to play at 1.5 s and Home at 4 s; the menu's curtain lifts through the second after it. Level 2 is
        // picked at 6 s, its start screen is up by 7.9 s and tapped at 8 s; its HUD shows from 9 s.
        const int TapFrame = 75, HomeFrame = 200, PickFrame = 300, SecondTapFrame = 400;
        (int Frame, string File)[] shots =
        [
            (190, "home-level1-hud.png"), (HomeFrame + 3, "home-curtain-down.png"), (HomeFrame + 15, "home-curtain-lifting.png"),
            (HomeFrame + 30, "home-curtain-higher.png"), (PickFrame, "home-level-list.png"), (SecondTapFrame - 5, "home-level2-start.png"),
            (SecondTapFrame + 60, "home-level2-hud.png"),
        ];
        using var program = DesktopProcess.Start([
            "--prefs", _shots.WritePrefs("home.json", "{\"Demo_Set\": 123}"), "--frame-time", "0.02", "--frames", $"{SecondTapFrame + 70}",
            "--hold-at", string.Join(',', TapFrame, HomeFrame, PickFrame, SecondTapFrame), .. _shots.Arguments(shots)]);
        Assert.True(program.WaitForLine(l => l == $"Gearpath: holding at frame {TapFrame} for a click", Patience) is not null, program.Transcript);
        var window = Xdo.GameWindow();

        Xdo.ClickAtHold(program, window, TapFrame, TapToPlay.X, TapToPlay.Y);
        var firstHud = LabelText(_shots.Wait(program, "home-level1-hud.png"));
        Xdo.ClickAtHold(program, window, HomeFrame, Home.X, Home.Y);

        // The curtain covers the menu as it opens, then its lower edge rises until the level list is clear.
        WindowShots.AssertRegion(_shots.Wait(program, "home-curtain-down.png"), Curtain, 0, 0, Width, 500, "the curtain as the menu opens");
        var lifting = CurtainEdge(_shots.Wait(program, "home-curtain-lifting.png"));
        var higher = CurtainEdge(_shots.Wait(program, "home-curtain-higher.png"));
        Assert.True(lifting is > 250 and < 520 && higher > 100 && higher < lifting - 100, $"the curtain's edge went from row {lifting} to row {higher}");
        var list = _shots.Wait(program, "home-level-list.png");
        WindowShots.AssertRegion(list, MenuSky, 0, 0, 30, 30, "the menu's sky once the curtain has lifted");
        WindowShots.AssertRegion(list, ButtonOrange, LevelTwo.X - 40, LevelTwo.Y - 30, 10, 10, "level 2's button");
        Xdo.ClickAtHold(program, window, PickFrame, LevelTwo.X, LevelTwo.Y);

        WindowShots.AssertRegion(_shots.Wait(program, "home-level2-start.png"), ButtonOrange, TapToPlay.X - 120, TapToPlay.Y - 40, 12, 8, "level 2's tap to play");
        Xdo.ClickAtHold(program, window, SecondTapFrame, TapToPlay.X, TapToPlay.Y);
        var secondHud = LabelText(_shots.Wait(program, "home-level2-hud.png"));

        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);
        Assert.False(firstHud.SetEquals(secondHud), "the HUD's label reads the same in levels 1 and 2");
        Assert.DoesNotContain(program.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>The white pixels of the HUD's level label, which must hold text.</summary>
    private static HashSet<(int X, int Y)> LabelText(PngImage hud)
    {
        var white = new HashSet<(int, int)>();
        for (var y = LevelLabel.Top; y < LevelLabel.Top + LevelLabel.Height; y++)
        {
            for (var x = LevelLabel.Left; x < LevelLabel.Left + LevelLabel.Width; x++)
            {
                if (WindowShots.IsNear((255, 255, 255), hud[x, y], 8))
                {
                    white.Add((x, y));
                }
            }
        }
        Assert.True(white.Count > 200, $"the HUD's level label shows no text ({white.Count} white pixels)");
        return white;
    }

    /// <summary>The first row from the top, down the left edge, that the curtain no longer covers.</summary>
    private static int CurtainEdge(PngImage image)
    {
        var row = 0;
        while (row < image.Height && WindowShots.IsNear(Curtain, image[10, row]))
        {
            row++;
        }
        return row;
    }
}
