using System.Globalization;

namespace Gearpath.Desktop;

/// <summary>
/// The program's command line. Options of the local ad network (<c>--ads-…</c>) are left to its own settings
/// reader and skipped here.
/// </summary>
internal sealed class DesktopOptions
{
    public const string Usage = """
        usage: Gearpath.Desktop [--frames N] [--screenshot FILE] [--scene NAME] [--prefs PATH] [--content DIR]
                               [--log-screen-points NAME[,NAME...]]
          --frames N         run N frames, then exit
          --screenshot FILE  save the window to FILE (.png) after the last frame
          --scene NAME       go on to this scene of the scene list once the start-up scene has set up the game
                             (Sample: the engine's sample scene, alone)
          --prefs PATH       the key-value store file (default: the user's data folder)
          --content DIR      the content folder (default: found next to the program)
          --log-screen-points NAME[,NAME...]
                             log "Screen point NAME: x y" (window pixels from the top-left) for these objects'
                             collider centres through the main camera, each time one moves on screen
          --ads-fill PATTERN, --ads-load-delay SECONDS, --ads-show-fail [PATTERN], --ads-test-mode [BOOL]
                             the local ad network (also GEARPATH_ADS_FILL, _LOAD_DELAY, _SHOW_FAIL, _TEST_MODE);
                             PATTERN is always, never, every:N or random:SEED:P
        """;

    /// <summary>Frames to run before exiting; null runs until the game or the window closes.</summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public string? Scene { get; private init; }

    public string? PrefsPath { get; private init; }

    public string? ContentFolder { get; private init; }

    public bool ShowHelp { get; private init; }

    /// <summary>Objects whose on-screen position is logged as it changes (for window tests that click them).</summary>
    public IReadOnlyList<string> ScreenPointNames { get; private init; } = [];

    /// <exception cref="ArgumentException">An unknown option, a missing value or a bad number, named in the message.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null, scene = null, prefs = null, content = null;
        IReadOnlyList<string> screenPoints = [];
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            switch (option)
            {
                case "--frames":
                    frames = ParseFrames(Value(args, ref i));
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i);
                    break;
                case "--scene":
                    scene = Value(args, ref i);
                    break;
                case "--prefs":
                    prefs = Value(args, ref i);
                    break;
                case "--content":
                    content = Value(args, ref i);
                    break;
                case "--log-screen-points":
                    screenPoints = ParseNames(option, Value(args, ref i));
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    if (!option.StartsWith("--ads-", StringComparison.Ordinal))
                    {
                        throw new ArgumentException($"unknown option '{option}'");
                    }
                    if (!option.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        i++;
                    }
                    break;
            }
        }
        return new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = screenshot,
            Scene = scene,
            PrefsPath = prefs,
            ContentFolder = content,
            ShowHelp = help,
            ScreenPointNames = screenPoints,
        };
    }

    private static string Value(IReadOnlyList<string> args, ref int index)
    {
        var option = args[index];
        if (index + 1 >= args.Count || args[index + 1].Length == 0)
        {
            throw new ArgumentException($"option '{option}' needs a value");
        }
        index++;
        return args[index];
    }

    private static string[] ParseNames(string option, string text)
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        return names.Any(name => name.Length == 0)
            ? throw new ArgumentException($"{option} needs object names separated by commas, got '{text}'")
            : names;
    }

    private static int ParseFrames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? frames
            : throw new ArgumentException($"--frames needs a positive whole number, got '{text}'");
}
