namespace Gearpath.Platform.Services;

/// <summary>What the game asks of the application around it; the desktop and tests each supply one.</summary>
public interface IAppServices
{
    /// <summary>Asks the host to end the main loop after this frame.</summary>
    void Quit();

    /// <summary>Opens an absolute http or https address in the user's browser; anything else throws <see cref="ArgumentException"/>.</summary>
    void OpenUrl(string url);

    DateTime UtcNow { get; }
}
