namespace Gearpath.Platform.Services;

/// <summary>Services for tests: records quits and opened addresses, and runs on a clock the test sets.</summary>
public sealed class FakeAppServices : IAppServices
{
    private readonly List<string> _openedUrls = [];
    private DateTime _utcNow = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public int QuitCount { get; private set; }

    public bool IsQuitRequested => QuitCount > 0;

    /// <summary>Every address opened, in order, exactly as the game passed it.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>The clock; a time without a kind is taken as UTC, a local one is converted.</summary>
    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = value.Kind == DateTimeKind.Local
            ? value.ToUniversalTime()
            : DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public void Advance(TimeSpan span) => _utcNow += span;

    public void Quit() => QuitCount++;

    /// <summary>Checks the address by the same rule as the desktop, so a bad one fails in tests too.</summary>
    public void OpenUrl(string url)
    {
        WebAddress.Parse(url);
        _openedUrls.Add(url);
    }
}
