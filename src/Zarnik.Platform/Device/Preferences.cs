using System.Text.Json;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Device;

/// <summary>
/// The key-value preferences of the game: integers (and a few strings for the desktop's own settings)
/// kept in memory and written to one JSON file, replaced atomically. With no file path the preferences
/// live only in memory (tests, or a data folder that cannot be written).
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly INowSource _clock;
    private bool _dirty;

    /// <param name="path">The preferences file; null for preferences that live only in memory.</param>
    /// <param name="clock">The local clock that dates an unreadable file kept aside; the machine's when not given.</param>
    public Preferences(string? path = null, INowSource? clock = null)
    {
        _path = path;
        _clock = clock ?? new SystemNow();
        if (path is null) return;
        // A write killed before its rename leaves its temporary file: clear those of dead processes.
        AtomicFile.DeleteLeftovers(path);
        if (!File.Exists(path)) return;
        try
        {
            // Read where it stands: a link in its place is not followed.
            var bytes = DataFile.ReadAllBytes(path).AsMemory();
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            foreach (var member in doc.RootElement.EnumerateObject())
                _values[member.Name] = member.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Preferences file " + path + " could not be read (" + e.Message + "); starting with defaults.");
            KeepAside(path);
        }
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
        Save();
    }

    /// <summary>A text value; the default when there is none, or when the file holds broken text there (a lone surrogate).</summary>
    public string? GetString(string key, string? defaultValue = null)
    {
        if (!_values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.String) return defaultValue;
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            return defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonSerializer.SerializeToElement(value);
        _dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _dirty = true; Save(); }
    }

    // One set of options for every save: each new one works out its converters again (milliseconds on the first
    // frame of home, which sets a value).
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the file when something changed. Failures are logged once per attempt; values stay in memory.</summary>
    public void Save()
    {
        if (!_dirty || _path is null) return;
        try
        {
            var sorted = new SortedDictionary<string, JsonElement>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(sorted, Indented));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences could not be saved to " + _path + ": " + e.Message);
        }
    }

    private void KeepAside(string path)
    {
        try
        {
            File.Move(path, path + ".unreadable-" + _clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
