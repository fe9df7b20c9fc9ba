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
    private const string LeftAlone = "it is left as it is, and this run's progress is not saved";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private bool _saveFailing;

    public string FilePath { get; } = path;

    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>False once the file could not be read, or its damaged original not copied aside: this run then never writes over it.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>
    /// Reads the values. A missing file gives none. A damaged one gives every key it still holds with a whole
    /// number, is copied aside and reported, and <paramref name="repaired"/> asks for the readable keys to be
    /// written back. A file that cannot be read at all is reported and left alone.
    /// </summary>
    public Dictionary<string, int> Load(out bool repaired)
    {
        repaired = false;
        RemoveLeftoverTemporary();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); {LeftAlone}.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
        var contents = PrefsReader.Read(bytes);
        if (!contents.IsClean)
        {
            repaired = KeepOriginalAside(contents);
        }
        return contents.Values;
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

    /// <summary>Copies the damaged file aside and reports what was lost; false when the copy failed, so nothing may replace the file.</summary>
    private bool KeepOriginalAside(PrefsContents contents)
    {
        var problems = new List<string>();
        if (contents.Damage is { } damage)
        {
            problems.Add($"could not be read in full ({damage})");
        }
        if (contents.Dropped.Count > 0)
        {
            problems.Add("dropped " + string.Join(", ", contents.Dropped.Select(d => $"\"{d.Key}\" ({d.Reason})")));
        }
        var kept = contents.Values.Count == 1 ? "kept 1 key" : $"kept {contents.Values.Count} keys";
        var report = $"Preferences file '{FilePath}': {string.Join("; ", problems)}; {kept}";
        var badPath = FreeBadPath();
        try
        {
            File.Copy(FilePath, badPath);
            log.Warning($"{report}; the original is copied to '{badPath}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            log.Warning($"{report}; the original could not be copied to '{badPath}' ({e.Message}), so {LeftAlone}.");
            return false;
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
