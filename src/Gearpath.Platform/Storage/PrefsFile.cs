using System.Text.Json;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Storage;

/// <summary>
/// The JSON file behind a <see cref="KeyValueStore"/>: an object of integer values by key.
/// Saving writes a temporary file beside it and renames it over the old one, so a crash leaves
/// either the old or the new file whole.
/// </summary>
internal sealed class PrefsFile(string path, DebugLog log, Action? beforeReplace)
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private bool _saveFailing;

    public string FilePath { get; } = path;

    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>Reads the values; a missing file gives none, an unreadable one is moved aside and gives none.</summary>
    public Dictionary<string, int> Load()
    {
        RemoveLeftoverTemporary();
        if (!File.Exists(FilePath))
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        try
        {
            return Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    /// <summary>Writes the values; false (and a warning, once per run of failures) when the disk refused.</summary>
    public bool TrySave(IReadOnlyDictionary<string, int> values)
    {
        try
        {
            Save(values);
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TemporaryPath);
            if (!_saveFailing)
            {
                log.Warning($"Could not save preferences to '{FilePath}': {e.Message}");
                _saveFailing = true;
            }
            return false;
        }
    }

    private static Dictionary<string, int> Parse(byte[] json)
    {
        var values = JsonSerializer.Deserialize(json, PrefsJsonContext.Default.DictionaryStringInt32)
            ?? throw new InvalidDataException("the file holds null instead of an object");
        if (values.ContainsKey(""))
        {
            throw new InvalidDataException("the file holds an empty key");
        }
        return new Dictionary<string, int>(values, StringComparer.Ordinal);
    }

    private void Save(IReadOnlyDictionary<string, int> values)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, WriterOptions))
            {
                writer.WriteStartObject();
                // Sorted keys keep the file stable from one save to the next.
                foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
                {
                    writer.WriteNumber(key, value);
                }
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(TemporaryPath, FilePath, overwrite: true);
    }

    private void RemoveLeftoverTemporary()
    {
        // A temporary file only survives a crash before its rename; the main file is still the last good one.
        if (File.Exists(TemporaryPath) && !TryDelete(TemporaryPath))
        {
            log.Warning($"Could not remove the leftover preferences file '{TemporaryPath}'.");
        }
    }

    private void MoveAside(string reason)
    {
        var badPath = FreeBadPath();
        try
        {
            File.Move(FilePath, badPath);
            log.Warning($"Preferences file '{FilePath}' could not be read ({reason}); moved it to '{badPath}' and started with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file '{FilePath}' could not be read ({reason}) and could not be moved to '{badPath}' ({e.Message}); started with defaults.");
        }
    }

    private string FreeBadPath()
    {
        var stem = $"{FilePath}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        var candidate = stem;
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = $"{stem}-{n}";
        }
        return candidate;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
