namespace Gearpath.Platform.Services;

/// <summary>Whether the game's window is in front of the player.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
