using Gearpath.Platform.Ads;

namespace Gearpath.Desktop;

/// <summary>
/// Starts the game in a window. Exit codes: 0 done, 1 the game or its first scene could not start or its
/// screenshot could not be saved, 2 no display to open a window on, 64 a bad command line or ad network setting.
/// </summary>
public static class Program
{
    private const int Failed = 1;
    private const int NoDisplay = 2;
    private const int BadCommandLine = 64;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        AdNetworkSettings adSettings;
        try
        {
            options = DesktopOptions.Parse(args);
            adSettings = AdNetworkSettings.Parse(args, Environment.GetEnvironmentVariables());
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"gearpath: {exception.Message}");
            Console.Error.Write(DesktopOptions.Usage);
            return BadCommandLine;
        }
        if (options.ShowHelp)
        {
            Console.Write(DesktopOptions.Usage);
            return 0;
        }
        // The content first, so that a bad scene list or start scene is reported with or without a display.
        GameScenes scenes;
        try
        {
            scenes = GameScenes.Load(options.ContentFolder, options.Scene, GameScenes.Components());
        }
        catch (InvalidDataException exception)
        {
            Console.Error.WriteLine($"gearpath: {exception.Message}");
            return Failed;
        }
        if (X11Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"gearpath: {problem}; cannot open the game window.");
            return NoDisplay;
        }
        using var window = new GameWindow(options, adSettings, scenes);
        return window.Run();
    }
}
