using System.Diagnostics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Services;

namespace Gearpath.Bench.Soak;

/// <summary>What a soak of one scene came to.</summary>
internal sealed record SceneSoakResult(
    string Scene,
    int Frames,
    int Exceptions,
    IReadOnlyList<string> FirstExceptions,
    double SlowestFrameMilliseconds,
    long LargestAllocation,
    long LargestAllocationFrame,
    long MemoryAtStart,
    long MemoryAtEnd,
    int Wins,
    int Losses,
    IReadOnlyDictionary<string, int> LeftFor,
    string? Stopped)
{
    public const long MemoryGrowthLimit = 1024 * 1024;

    public long MemoryGrowth => MemoryAtEnd - MemoryAtStart;

    public bool Passed => Exceptions == 0 && MemoryGrowth <= MemoryGrowthLimit && Stopped is null;
}

/// <summary>
/// One scene of the shipped game run headless under a random player for a number of frames. When the game leaves the
/// scene (a result screen's Next or Retry, Home, Give up, a menu pick, a skipped level), the leave is counted and the
/// scene is loaded again, as a player would pick it anew, so the scene gets every frame. The ad network's clock moves
/// with the game's frames, as on the desktop's fixed clock.
/// </summary>
internal sealed class SceneSoak(string scene, int frames, int engineSeed, int inputSeed, AdNetworkSettings ads)
{
    private const string ExceptionPrefix = "Exception in ";
    private const int ExceptionsKept = 5;

    private readonly List<string> _firstExceptions = [];
    private int _exceptions;
    private readonly Dictionary<string, int> _leftFor = new(StringComparer.Ordinal);
    private double _slowest;
    private int _wins;
    private int _losses;
    private bool _winShown;
    private bool _lossShown;

    public SceneSoakResult Run()
    {
        ShippedGame game;
        try
        {
            game = new ShippedGame(scene, engineSeed, ads, LevelsBefore(scene));
        }
        catch (Exception exception)
        {
            return Result(0, null, 0, 0, $"could not start: {exception.Message}");
        }
        using (game)
        {
            // The game's first seconds ran inside the constructor: their exceptions are in the kept log.
            foreach (var entry in game.Host.LogSink.Entries)
            {
                Count(entry);
            }
            game.Engine.Log.Written += Count;
            LoadEveryScene(game);
            var player = new RandomPlayer(game, new Random(inputSeed));
            var frameTime = TimeSpan.FromSeconds(ShippedGame.FrameTime);
            var start = SettledMemory();
            string? stopped = null;
            var frame = 0;
            while (frame < frames && stopped is null)
            {
                frame++;
                try
                {
                    player.BeforeFrame();
                    game.AdScheduler.Advance(frameTime);
                    var before = Stopwatch.GetTimestamp();
                    game.RunFrame();
                    _slowest = Math.Max(_slowest, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                    Observe(game, player);
                }
                catch (Exception exception)
                {
                    Keep($"soak frame {frame}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
                    stopped = $"stopped at frame {frame}";
                }
            }
            return Result(frame, game.Allocations, start, SettledMemory(), stopped);
        }
    }

    /// <summary>
    /// For a level of the router's order, the levels before it, as a save that has reached it by play has them done: the
    /// router and the ad moments that go by the level's place then treat it as the current level. Else none.
    /// </summary>
    private static int LevelsBefore(string scene)
    {
        for (var i = 0; i <= MyManager.LastLevelIndex; i++)
        {
            if (SceneNames.RoutedLevel(i) == scene)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Loads every scene a player reaches once and then the soaked one anew, played from its start screen: the engine
    /// keeps the assets it has loaded, so a scene left for later does not count its first load as growth.
    /// </summary>
    private void LoadEveryScene(ShippedGame game)
    {
        foreach (var other in ShippedGame.PlayableScenes())
        {
            game.Host.Load(other);
        }
        game.Host.Load(scene);
        game.Play(scene);
        // The soak's frames clear the host's kept log each frame.
        game.Host.LogSink.Clear();
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private void Count(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && entry.Message.StartsWith(ExceptionPrefix, StringComparison.Ordinal))
        {
            Keep($"engine frame {entry.Frame}: {entry.Message}");
        }
    }

    /// <summary>Counts an exception and keeps the text of the first few that differ in their first line.</summary>
    private void Keep(string text)
    {
        _exceptions++;
        var firstLine = text.Split('\n')[0];
        if (_firstExceptions.Count < ExceptionsKept && !_firstExceptions.Any(e => e.StartsWith(firstLine, StringComparison.Ordinal)))
        {
            _firstExceptions.Add(text);
        }
    }

    /// <summary>Counts each result screen as it comes up, and brings the game back when it has left the scene.</summary>
    private void Observe(ShippedGame game, RandomPlayer player)
    {
        var active = game.Engine.Scenes.ActiveSceneName;
        if (active != scene)
        {
            _leftFor[active] = _leftFor.GetValueOrDefault(active) + 1;
            game.Host.Load(scene);
            player.Reset();
            return;
        }
        var manager = MyManager.Instance;
        var winShown = manager?.WinCanvas?.ActiveSelf == true;
        var lossShown = manager?.GameOverCanvas?.ActiveSelf == true;
        _wins += winShown && !_winShown ? 1 : 0;
        _losses += lossShown && !_lossShown ? 1 : 0;
        (_winShown, _lossShown) = (winShown, lossShown);
    }

    private SceneSoakResult Result(int framesRun, FrameAllocations? allocations, long start, long end, string? stopped) => new(
        scene, framesRun, _exceptions, _firstExceptions, _slowest, allocations?.Largest ?? 0, allocations?.LargestFrame ?? 0, start, end, _wins, _losses, _leftFor, stopped);
}
