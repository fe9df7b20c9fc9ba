using System.Globalization;

namespace Gearpath.Game.Flow;

/// <summary>Names of the scenes the game asks for.</summary>
public static class SceneNames
{
    public const string Demo = "Demo";
    public const string Main = "Main";

    /// <summary>The router's name of level index i: "Puzzle_1" for 0, no leading zero.</summary>
    public static string RoutedLevel(int levelIndex) => "Puzzle_" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The menu's padded name of level number n: "Puzzle_01" for 1.</summary>
    public static string PaddedLevel(int levelNumber) => "Puzzle_" + levelNumber.ToString("00", CultureInfo.InvariantCulture);
}
