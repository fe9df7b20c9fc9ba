using System.Globalization;

namespace Gearpath.Game.Flow;

/// <summary>The keys of the persistent key-value store and the values the game gives them.</summary>
public static class PrefKeys
{
    public const string DemoSet = "Demo_Set";
    public const int DemoDone = 123;
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string LevelBack = "LevelBack";
    public const string AdShow = "Ad_Show";
    public const int SkipLevelReward = 2;
    public const string GameFinish = "GameFinish";
    public const string ShowAlertNever = "ShowAlertNever";
    public const string ShowAlert1 = "ShowAlert1";
    public const string Lang = "Lang";

    /// <summary>The level-done flag of level index i ("Scene0" to "Scene20").</summary>
    public static string LevelDone(int levelIndex) => "Scene" + Number(levelIndex);

    /// <summary>Share gate k passed ("Share1" to "Share3").</summary>
    public static string Share(int gate) => "Share" + Number(gate);

    /// <summary>Share button i pressed ("UnlockLevel1" to "UnlockLevel6").</summary>
    public static string UnlockLevel(int button) => "UnlockLevel" + Number(button);

    /// <summary>Level number n cleared, which puts up its share overlay in the menu ("Clear_Puzzle3", ...).</summary>
    public static string ClearPuzzle(int levelNumber) => "Clear_Puzzle" + Number(levelNumber);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
