using Gearpath.Platform.Services;

namespace Gearpath.Platform.Storage;

/// <summary>
/// The game's persistent integer settings (progress, options). Changes stay in memory until
/// <see cref="Flush"/>, which the engine calls at the end of every frame. Used from the main thread only.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> _values;
    private readonly PrefsFile? _file;

    /// <summary>A store kept in memory only, for tests.</summary>
    public KeyValueStore()
    {
        _values = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>A store backed by the JSON file at <paramref name="path"/>, loaded now.</summary>
    public KeyValueStore(string path, DebugLog log)
        : this(path, log, beforeReplace: null)
    {
    }

    /// <param name="beforeReplace">Runs after the temporary file is on disk and before it replaces the old one; tests crash here.</param>
    internal KeyValueStore(string path, DebugLog log, Action? beforeReplace)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _file = new PrefsFile(Path.GetFullPath(path), log, beforeReplace);
        _values = _file.Load(out var repaired);
        // A repaired file is written back at the first flush, so the same damage is not reported again.
        IsDirty = repaired;
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>True when a change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The user's data folder location: <c>$XDG_DATA_HOME/gearpath/prefs.json</c>, else <c>~/.local/share/gearpath/prefs.json</c>.</summary>
    public static string DefaultPath() =>
        DefaultPath(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPath(string? xdgDataHome, string homeFolder)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(homeFolder, ".local", "share");
        return Path.Combine(dataHome, "gearpath", "prefs.json");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
        {
            return;
        }
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the values if anything changed. A failed write is logged and leaves the store dirty,
    /// so the next frame tries again. A file that could not be read at start is never written.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || _file is { CanSave: false })
        {
            return;
        }
        if (_file is null || _file.TrySave(_values))
        {
            IsDirty = false;
        }
    }
}
