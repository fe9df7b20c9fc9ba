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

    /// <summary>The level-done flag of level index i ("Scene0" to "Scene20").</summary>
    public static string LevelDone(int levelIndex) => "Scene" + levelIndex.ToString(CultureInfo.InvariantCulture);
}
