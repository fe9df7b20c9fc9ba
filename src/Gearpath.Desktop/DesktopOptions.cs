/*
 * Turns the argument list into one immutable set of start-up options, or throws an
 * ArgumentException whose message says which input was bad. Parse walks the list once with a
 * single index: Value moves that index on to an option's value, and the small parsers turn the
 * text into numbers, sorted frame lists, names or screenshot requests. Results gather in locals
 * and are copied into the object only after the whole list has been read and the two kinds of hold
 * have been compared. Numbers are read in the invariant culture, so a command line means the same
 * on every machine.
 */
using System.Globalization;
using Gearpath.Platform.Core;

namespace Gearpath.Desktop;

/// <summary>
/// The program's command line. Options of the local ad network (<c>--ads-…</c>) are left to its own settings
/// reader and skipped here.
/// </summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Plain text, not built from the parsing code, so the limits it quotes (0.333 seconds, frames
    /// at least 2 apart) and the option names must be kept in step with the parsers by hand. The
    /// blank line before the closing quotes makes the text end in a newline.
    /// </summary>
    public const string Usage = """
        usage: Gearpath.Desktop [--frames N] [--screenshot FILE] [--scene NAME] [--prefs PATH] [--content DIR]
                               [--frame-time SECONDS] [--hold-at F[,F...]] [--input-hold-at F[,F...]]
                               [--screenshot-at F:FILE]...
                               [--log-screen-points NAME[,NAME...]] [--log-memory SECONDS] [--visit-scenes FRAMES]
          --frames N         run N frames, then exit
          --screenshot FILE  save the window to FILE (.png) after the last frame
          --frame-time SECONDS
                             advance the game by exactly SECONDS (at most 0.333) each frame, whatever the real frame
                             rate; the local ad network's delays count in the same game time, so runs replay exactly
          --hold-at F[,F...] after frame F, stop the game until the window has been clicked: "Gearpath: holding at
                             frame F for a click" is logged, the press reaches the game in frame F+1 and the release
                             in F+2 (frames 1 and up, at least 2 apart)
          --input-hold-at F[,F...]
                             after frame F, stop the game until the pointer moves or the left button goes down or
                             up: "Gearpath: holding at frame F for input" is logged, then "Gearpath: input at X Y,
                             button down|up, during the hold at frame F; it goes to frame F+1", and the game sees
                             that pointer and button in frame F+1. A drag is an input hold for its press, one for
                             each move and one for its release. No hold of either kind may come at a --hold-at
                             frame or the frame after it, when that click is due
          --screenshot-at F:FILE
                             save the window to FILE (.png) when frame F is drawn; may be given more than once
          --scene NAME       go on to this scene of the scene list once the start-up scene has set up the game
                             (Sample: the engine's sample scene, alone)
          --prefs PATH       the key-value store file (default: the user's data folder)
          --content DIR      the content folder (default: found next to the program)
          --log-screen-points NAME[,NAME...]
                             log "Screen point NAME: x y" (window pixels from the top-left) for these objects'
                             collider centres through the main camera, each time one moves on screen
          --log-memory SECONDS
                             every SECONDS of real time, log "Gearpath: memory at T s: managed L MB live, C MB
                             committed; resident R MB; N scenes seen, in 'NAME'"
          --visit-scenes FRAMES
                             first load every scene of the scene list in turn for FRAMES frames each, then go on to
                             the --scene scene or the menu ("Gearpath: visited all N scenes; going on to 'NAME'"), so
                             a long session is measured with every scene seen once
          --ads-fill PATTERN, --ads-load-delay SECONDS, --ads-show-fail [PATTERN], --ads-test-mode [BOOL]
                             the local ad network (also GEARPATH_ADS_FILL, _LOAD_DELAY, _SHOW_FAIL, _TEST_MODE);
                             PATTERN is always, never, every:N or random:SEED:P

        """;

    /// <summary>Frames to run before exiting; null runs until the game or the window closes.</summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// Null when no final screenshot was asked for. It is independent of Screenshots, so both kinds
    /// can be used in one run.
    /// </summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>The game time each frame advances by; null follows the real frame time.</summary>
    public float? FrameTime { get; private init; }

    /// <summary>Frames after which the game waits for a click, in order.</summary>
    public IReadOnlyList<int> HoldFrames { get; private init; } = [];

    /// <summary>Frames after which the game waits for the pointer or the left button to change, in order.</summary>
    public IReadOnlyList<int> InputHoldFrames { get; private init; } = [];

    /// <summary>Screenshots to save when their frame is drawn.</summary>
    public IReadOnlyList<FrameScreenshot> Screenshots { get; private init; } = [];

    /// <summary>
    /// Null when not given. The name is stored as typed; Parse does not check it against any scene
    /// list.
    /// </summary>
    public string? Scene { get; private init; }

    public string? PrefsPath { get; private init; }

    public string? ContentFolder { get; private init; }

    /// <summary>
    /// Parse only records the request, so showing Usage is up to the caller, who receives a
    /// complete options object with it.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>Objects whose on-screen position is logged as it changes (for window tests that click them).</summary>
    public IReadOnlyList<string> ScreenPointNames { get; private init; } = [];

    /// <summary>How often the program's memory is logged; null logs none.</summary>
    public TimeSpan? MemoryLogInterval { get; private init; }

    /// <summary>Frames each scene is shown for in a visit of every scene before play; null visits none.</summary>
    public int? VisitFrames { get; private init; }

    /// <exception cref="ArgumentException">An unknown option, a missing value or a bad number, named in the message.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // Null, or an empty list below, means that the option was not given. A repeated option
        // overwrites its earlier value, so the last one wins: "--frames 5 --frames 9" runs 9. Only
        // the screenshots add up.
        int? frames = null, visitFrames = null;
        float? frameTime = null;
        TimeSpan? memoryLog = null;
        string? screenshot = null, scene = null, prefs = null, content = null;
        IReadOnlyList<string> screenPoints = [];
        IReadOnlyList<int> holds = [], inputHolds = [];
        var screenshots = new List<FrameScreenshot>();
        var help = false;
        // Value and the ad branch also advance i past an option's value, so each turn of the loop
        // starts on an option and never on a value already used.
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            switch (option)
            {
                case "--frames":
                    frames = ParseFrame(option, Value(args, ref i));
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i);
                    break;
                case "--frame-time":
                    frameTime = ParseFrameTime(Value(args, ref i));
                    break;
                case "--hold-at":
                    holds = ParseHolds(option, Value(args, ref i), ClickHoldFrames);
                    break;
                case "--input-hold-at":
                    // A distance of 1 rules out only duplicates: frames 4 and 5 may both be input
                    // holds, as a drag needs them on successive frames.
                    inputHolds = ParseHolds(option, Value(args, ref i), 1);
                    break;
                case "--screenshot-at":
                    screenshots.Add(ParseScreenshot(Value(args, ref i)));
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
                case "--log-memory":
                    memoryLog = ParseInterval(option, Value(args, ref i));
                    break;
                case "--visit-scenes":
                    // This is a count of frames rather than a frame number, but the rule is the
                    // same: a whole number from 1 up.
                    visitFrames = ParseFrame(option, Value(args, ref i));
                    break;
                // Reading goes on after this, so a bad option elsewhere on the line still throws
                // even when help was asked for.
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    // Only the prefix is tested, so a misspelt ad option passes here without an
                    // error.
                    if (!option.StartsWith("--ads-", StringComparison.Ordinal))
                    {
                        throw new ArgumentException($"unknown option '{option}'");
                    }
                    // An ad option may carry its value after '=', as the next argument, or not at
                    // all. In "--ads-fill never" the word is skipped; in "--ads-fill=never" and
                    // "--ads-show-fail --frames 3" nothing is, so --frames is still read as an
                    // option.
                    if (!option.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        i++;
                    }
                    break;
            }
        }
        // Must wait until the loop is done, because the two hold options may come in either order.
        CheckHoldsApart(holds, inputHolds);
        return new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = screenshot,
            FrameTime = frameTime,
            HoldFrames = holds,
            InputHoldFrames = inputHolds,
            Screenshots = screenshots,
            Scene = scene,
            PrefsPath = prefs,
            ContentFolder = content,
            ShowHelp = help,
            ScreenPointNames = screenPoints,
            MemoryLogInterval = memoryLog,
            VisitFrames = visitFrames,
        };
    }

    /// <summary>
    /// Expects index on the option and leaves it on the value, so the caller's loop continues after
    /// the pair. On failure it throws without moving index. Only a missing or empty value is
    /// rejected here; its content is for the caller's parser to check.
    /// </summary>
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

    /// <summary>
    /// Spaces around names are dropped, so "A, B" gives A and B. An empty entry, as in "A,,B" or
    /// "A,", rejects the whole list.
    /// </summary>
    private static string[] ParseNames(string option, string text)
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        return names.Any(name => name.Length == 0)
            ? throw new ArgumentException($"{option} needs object names separated by commas, got '{text}'")
            : names;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-1", "1.5" and " 5" all fail, as does a
    /// number too big for an int. CheckHoldsApart relies on 0 never getting through.
    /// </summary>
    private static int ParseFrame(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > 0
            ? frame
            : throw new ArgumentException($"{option} needs a positive whole number, got '{text}'");

    private const double SecondsADay = 24 * 60 * 60;

    /// <summary>
    /// Signs and exponents are refused: "0.5" gives half a second, while "1e3" throws. The
    /// comparisons also turn away NaN and infinity, and the upper bound keeps the value well inside
    /// TimeSpan's range.
    /// </summary>
    private static TimeSpan ParseInterval(string option, string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= SecondsADay
            ? TimeSpan.FromSeconds(seconds)
            : throw new ArgumentException($"{option} needs seconds above 0 and at most a day ({SecondsADay}), got '{text}'");

    /// <summary>
    /// The upper limit comes from the engine's own GameTime.MaximumFrameTime, and the message
    /// prints that constant, rounded to three decimals.
    /// </summary>
    private static float ParseFrameTime(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f && seconds <= GameTime.MaximumFrameTime
            ? seconds
            : throw new ArgumentException($"--frame-time needs seconds above 0 and at most {GameTime.MaximumFrameTime.ToString("0.###", CultureInfo.InvariantCulture)}, got '{text}'");

    /// <summary>A click hold's press and release take the two frames after it.</summary>
    private const int ClickHoldFrames = 2;

    /// <summary>A hold's input takes the frames after it (two for a click, one for an input change), so holds closer than that would overlap.</summary>
    private static int[] ParseHolds(string option, string text, int apart)
    {
        // Sorting lets the user list frames in any order, gives callers the ascending order the
        // properties promise, and makes comparing neighbours enough to find the closest pair.
        var frames = text.Split(',', StringSplitOptions.TrimEntries).Select(frame => ParseFrame(option, frame)).Order().ToArray();
        for (var i = 1; i < frames.Length; i++)
        {
            // For click holds "7,4,5" sorts to 4, 5, 7 and fails at 5 - 4 = 1, while "4,6" passes.
            if (frames[i] - frames[i - 1] < apart)
            {
                throw new ArgumentException(apart == ClickHoldFrames
                    ? $"{option} needs frames at least 2 apart (a click's press and release take one frame each), got '{text}'"
                    : $"{option} needs distinct frames, got '{text}'");
            }
        }
        return frames;
    }

    /// <summary>An input hold at a click hold's frame, or at the frame after it while its release is due, would cut the click short.</summary>
    private static void CheckHoldsApart(IReadOnlyList<int> clickHolds, IReadOnlyList<int> inputHolds)
    {
        // With a click hold at 5, input holds at 5 and 6 (differences 0 and 1) are refused, while
        // 4 (-1) and 7 (2) are allowed. Click holds are already at least 2 apart, so no more than
        // one can match.
        foreach (var frame in inputHolds)
        {
            // Frames start at 1, so 0 means that no click is due.
            var click = clickHolds.FirstOrDefault(hold => frame - hold is >= 0 and < ClickHoldFrames);
            if (click > 0)
            {
                throw new ArgumentException($"--input-hold-at {frame} comes while the --hold-at {click} click is due (frames {click + 1} and {click + 2})");
            }
        }
    }

    private static FrameScreenshot ParseScreenshot(string text)
    {
        // Splitting at the first colon leaves later ones in the file name: "12:C:\a.png" is frame
        // 12 and "C:\a.png". The bounds below need text on both sides, so ":a.png" and "12:"
        // throw.
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && colon < text.Length - 1
            ? new FrameScreenshot(ParseFrame("--screenshot-at", text[..colon]), text[(colon + 1)..])
            : throw new ArgumentException($"--screenshot-at needs FRAME:FILE, got '{text}'");
    }
}

/// <summary>A screenshot saved to a file when its frame (1 and up) is drawn.</summary>
internal readonly record struct FrameScreenshot(int Frame, string Path);
