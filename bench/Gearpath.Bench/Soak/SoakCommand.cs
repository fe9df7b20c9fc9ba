using System.Globalization;
using Gearpath.Platform.Ads;

namespace Gearpath.Bench.Soak;

/// <summary>
/// <c>soak [--seed N] [--frames N] [scene...]</c>: every scene a player reaches (or those named) under a seeded random
/// player, with the local ad network filling and failing shows at random from the same seed. Prints a line a scene
/// and the totals last; exits 1 when an exception was logged, a run stopped or managed memory grew by more than 1 MB
/// in a scene, 64 on a bad command line. The same seed gives the same input and the same report, times and memory
/// figures apart.
/// </summary>
internal static class SoakCommand
{
    public const string Name = "soak";
    public const int DefaultFrames = 20_000;
    public const int DefaultSeed = 1;
    private const double FillProbability = 0.75;
    private const double ShowFailureProbability = 0.25;
    private const int BadCommandLine = 64;

    public static int Run(IReadOnlyList<string> args)
    {
        if (!TryParse(args, out var seed, out var frames, out var names, out var problem))
        {
            Console.Error.WriteLine($"soak: {problem}");
            Console.Error.WriteLine("usage: soak [--seed N] [--frames N] [scene...]");
            return BadCommandLine;
        }
        var scenes = ShippedGame.PlayableScenes().ToList();
        if (names.FirstOrDefault(n => !scenes.Contains(n)) is { } unknown)
        {
            Console.Error.WriteLine($"soak: no scene '{unknown}'; the scenes are {string.Join(", ", scenes)}.");
            return BadCommandLine;
        }
        var ads = new AdNetworkSettings
        {
            TestMode = true,
            Fill = RequestPattern.Random(seed, FillProbability),
            ShowFailures = RequestPattern.Random(unchecked(seed + 1), ShowFailureProbability),
        };
        Console.WriteLine($"soak: seed {seed}, {frames} frames a scene, ads fill {ads.Fill}, shows fail {ads.ShowFailures}");
        Console.WriteLine($"{"scene",-10} {"frames",6} {"exceptions",10} {"slowest",9} {"largest frame alloc",28} {"memory start → end",34}  {"result",-16} left for");
        var exceptions = 0;
        var run = 0;
        var passed = true;
        for (var index = 0; index < scenes.Count; index++)
        {
            if (names.Count > 0 && !names.Contains(scenes[index]))
            {
                continue;
            }
            // Each scene its own input stream, so a scene soaked alone gets the input it gets in the full run.
            var result = new SceneSoak(scenes[index], frames, seed, unchecked((seed * 7919) + index), ads).Run();
            Print(result);
            exceptions += result.Exceptions;
            passed &= result.Passed;
            run++;
        }
        Console.WriteLine($"soak: {run} scenes, {exceptions} exceptions");
        return passed ? 0 : 1;
    }

    private static bool TryParse(IReadOnlyList<string> args, out int seed, out int frames, out List<string> names, out string problem)
    {
        seed = DefaultSeed;
        frames = DefaultFrames;
        names = [];
        problem = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is not ("--seed" or "--frames"))
            {
                if (arg.StartsWith("--", StringComparison.Ordinal))
                {
                    problem = $"unknown option '{arg}'.";
                    return false;
                }
                names.Add(arg);
                continue;
            }
            if (i + 1 == args.Count || !int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                problem = $"{arg} needs a whole number.";
                return false;
            }
            if (arg == "--seed")
            {
                seed = value;
            }
            else if (value < 1)
            {
                problem = "--frames needs a number of 1 or more.";
                return false;
            }
            else
            {
                frames = value;
            }
        }
        return true;
    }

    private static void Print(SceneSoakResult result)
    {
        var outcome = (result.Wins, result.Losses) switch
        {
            (0, 0) => "neither",
            (var w, 0) => Times("win", w),
            (0, var l) => Times("loss", l),
            var (w, l) => $"{Times("win", w)}, {Times("loss", l)}",
        };
        var left = result.LeftFor.Count == 0 ? "-" : string.Join(", ", result.LeftFor.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} ×{p.Value}"));
        var growth = result.MemoryGrowth > SceneSoakResult.MemoryGrowthLimit ? " GREW" : "";
        var allocation = $"{Kilobytes(result.LargestAllocation)} (frame {result.LargestAllocationFrame})";
        var memory = $"{Megabytes(result.MemoryAtStart)} → {Megabytes(result.MemoryAtEnd)} ({(result.MemoryGrowth >= 0 ? "+" : "")}{Megabytes(result.MemoryGrowth)}){growth}";
        Console.WriteLine(
            $"{result.Scene,-10} {result.Frames,6} {result.Exceptions,10} {result.SlowestFrameMilliseconds,6:F2} ms {allocation,28} {memory,34}  {outcome,-16} {left}");
        if (result.Stopped is { } stopped)
        {
            Console.WriteLine($"    {stopped}");
        }
        foreach (var exception in result.FirstExceptions)
        {
            Console.WriteLine("    " + exception.Replace("\n", "\n        ", StringComparison.Ordinal));
        }
    }

    private static string Times(string what, int count) => count == 1 ? what : $"{what} ×{count}";

    private static string Kilobytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:F1} KB");

    private static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):F2} MB");
}
