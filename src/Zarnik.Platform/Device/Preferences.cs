using System.Buffers;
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
    // _values and _dirty are shared with the background writer under _gate; one write of the file at a time
    // under _writing, its values taken inside it, so a later write never puts older values on disk.
    private readonly object _gate = new(), _writing = new();
    private int _writeQueued;

    /// <summary>
    /// Whether a change is written to the file by a worker instead of at once (a window's game: a write, with
    /// its flush to disk, costs the frame milliseconds). <see cref="Save"/> still writes at once, and waits for a
    /// write under way: call it on quit.
    /// </summary>
    public bool WritesInBackground { get; init; }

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
        var element = Element(w => w.WriteNumberValue(value));
        lock (_gate)
        {
            _values[key] = element;
            _dirty = true;
        }
        Changed();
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
        var element = Element(w => w.WriteStringValue(value));
        lock (_gate)
        {
            _values[key] = element;
            _dirty = true;
        }
        Changed();
    }

    public void DeleteKey(string key)
    {
        bool removed;
        lock (_gate)
        {
            removed = _values.Remove(key);
            _dirty |= removed;
        }
        if (removed) Changed();
    }

    private void Changed()
    {
        if (!WritesInBackground) Save();
        else if (_path is not null && Interlocked.Exchange(ref _writeQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static p =>
            {
                Volatile.Write(ref p._writeQueued, 0);
                p.Save();
            }, this, preferLocal: false);
    }

    /// <summary>
    /// A value as the file holds it, written by the JSON writer alone: the serializer's first use works out its
    /// converters, milliseconds on the first frame of home, which sets a value.
    /// </summary>
    private static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(32);
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    /// <summary>The file's text: one object, its keys in order, indented.</summary>
    private static string FileText(SortedDictionary<string, JsonElement> values)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the file when something changed. Failures are logged once per attempt; values stay in memory.</summary>
    public void Save()
    {
        if (_path is null) return;
        lock (_writing)
        {
            SortedDictionary<string, JsonElement> sorted;
            lock (_gate)
            {
                if (!_dirty) return;
                sorted = new SortedDictionary<string, JsonElement>(_values, StringComparer.Ordinal);
                _dirty = false;
            }
            try
            {
                AtomicFile.WriteAllText(_path, FileText(sorted));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _dirty = true;
                Log.Warning("Preferences could not be saved to " + _path + ": " + e.Message);
            }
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
