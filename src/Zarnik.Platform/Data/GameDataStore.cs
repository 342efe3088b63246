using System.Buffers;
using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Data;

/// <summary>
/// The game data store: typed records addressed by item key, each of one schema. The data resource holds
/// every item with its initial values (the master data); the player's changes go to the saved map, which
/// is written whole to the save file at every save.
///
/// Both files are UTF-8 JSON objects keyed by item key. An item is an object of field key → value plus the
/// member "@schema" naming its schema. Top-level members whose key starts with "@" are not items; in the
/// resource, "@schema:NAME" lists the field keys of schema NAME with their type names (see <see cref="FieldType"/>).
///
/// The store is used from one thread only and holds no global state: the save file path is its own.
///
/// Nothing the player already saved is lost: a store that could not read its resource or its save file
/// writes nothing over the save for as long as it lives (a later launch that reads both saves again), the
/// first rewrite of a run keeps the file as the run found it beside it (<see cref="BackupPath"/>), and a
/// save that fails leaves the old file whole and is tried again by the next save. <see cref="Problem"/>
/// says in a sentence for the player what is not being saved.
/// </summary>
public sealed partial class GameDataStore
{
    /// <summary>The member of an item that names its schema.</summary>
    public const string SchemaMember = "@schema";

    /// <summary>The prefix of top-level members that are not items.</summary>
    public const string ReservedPrefix = "@";

    /// <summary>The prefix of the top-level resource members that define a schema.</summary>
    public const string SchemaDefinitionPrefix = "@schema:";

    public const string LoadErrorLine = "Error loading modified data, see the following exception for details.";
    public const string SaveErrorLine = "Error saving modified data, see the following exception for details.";

    private sealed class MasterItem(string? schema)
    {
        public string? Schema { get; } = schema;
        public Dictionary<string, JsonElement> Fields { get; } = new(StringComparer.Ordinal);
    }

    private sealed class SavedItem(string? schema)
    {
        public string? Schema { get; set; } = schema;

        /// <summary>Values read from the file stay <see cref="JsonElement"/>s until a record is made; values written in the run are typed.</summary>
        public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);
    }

    private sealed class KeySet
    {
        public List<string> Order { get; } = new();
        public HashSet<string> Members { get; } = new(StringComparer.Ordinal);

        public void Add(string key)
        {
            if (Members.Add(key)) Order.Add(key);
        }
    }

    private sealed record RecordType(Func<DataRecord> Create, Func<IList> CreateList);

    private readonly string? _savePath;
    private readonly bool _readOnly;
    private readonly INowSource _clock;
    private readonly Dictionary<string, RecordType> _recordTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Schema, string Field), (int Min, int Max)> _limits = new();

    private Dictionary<string, SchemaDefinition> _schemas = new(StringComparer.Ordinal);
    private Dictionary<string, MasterItem> _master = new(StringComparer.Ordinal);
    private Dictionary<string, SavedItem> _saved = new(StringComparer.Ordinal);
    private Dictionary<string, KeySet> _keySets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _making = new(StringComparer.Ordinal);
    private JsonDocument? _resourceDocument;
    private JsonDocument? _saveDocument;

    /// <summary>An unreadable save file that could not be moved aside yet: until it is, nothing replaces it.</summary>
    private bool _unreadableKeptInPlace;

    /// <summary>Set when the resource (before any was read) or the save file could not be read: nothing is written from then on.</summary>
    private string? _readProblem;
    /// <summary>Set while saves fail; cleared by the next save that is written.</summary>
    private string? _writeProblem;
    private string? _notice;
    /// <summary>The save file as this store first read it, until it has been kept beside the save.</summary>
    private byte[]? _firstRead;
    private bool _backupKept;

    private readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);
    private Utf8JsonWriter? _writer;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by the game and by people, never by a browser: keep names in letters, not escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <param name="savePath">The save file; null for a store that never reads or writes one.</param>
    /// <param name="readOnly">Read the save file but never write it (a data folder that cannot be written).</param>
    /// <param name="clock">The local clock that dates an unreadable file kept aside; the machine's when not given.</param>
    public GameDataStore(string? savePath, bool readOnly = false, INowSource? clock = null)
    {
        _clock = clock ?? new SystemNow();
        _savePath = savePath is null ? null : Path.GetFullPath(savePath);
        _readOnly = readOnly;
    }

    public string? SavePath => _savePath;

    /// <summary>Where the first rewrite of a run keeps the save file as the run found it: save.backup.json beside save.json.</summary>
    public string? BackupPath => _savePath is null ? null
        : Path.Combine(Path.GetDirectoryName(_savePath)!, Path.GetFileNameWithoutExtension(_savePath) + ".backup" + Path.GetExtension(_savePath));

    /// <summary>
    /// A sentence for the player while the game's progress is not being saved (the data folder cannot be
    /// written, the resource or the save could not be read, the last save failed); null while all is well.
    /// </summary>
    public string? Problem =>
        _readProblem ?? _writeProblem ?? (_readOnly && _savePath is not null
            ? "Your progress is not being saved: the folder " + MessageText.Shorten(Path.GetDirectoryName(_savePath), 200) + " cannot be written."
            : null);

    /// <summary>A sentence for the player about something the store did once (an unreadable save kept aside); null when none.</summary>
    public string? Notice => _notice;

    /// <summary>Raised when <see cref="Problem"/> or <see cref="Notice"/> changes.</summary>
    public event Action? ProblemChanged;

    /// <summary>Whether changes wait for a save because the last one failed (the next <see cref="Save"/> tries again).</summary>
    public bool SavePending { get; private set; }

    /// <summary>Whether a save can write anything at all in this run.</summary>
    public bool CanSave => _savePath is not null && !_readOnly && _readProblem is null;

    private void SetProblem(ref string? field, string? sentence)
    {
        if (field == sentence) return;
        field = sentence;
        ProblemChanged?.Invoke();
    }

    /// <summary>Tells the store which class to make for records of a schema (also inside record lists).</summary>
    public void RegisterRecordType<T>(string schema) where T : DataRecord, new() =>
        _recordTypes[schema] = new RecordType(() => new T(), () => new List<T>());

    /// <summary>
    /// Keeps a whole-number field of a schema within [min, max] whenever a record is made: a value outside it,
    /// from the resource or the save file, is brought to the nearer end (said once), and a saved one is saved
    /// so from then on. Writes by the game are not limited.
    /// </summary>
    public void LimitField(string schema, string field, int min, int max)
    {
        if (min > max) throw new ArgumentException("The least value " + min + " is above the greatest " + max + ".", nameof(min));
        _limits[(schema, field)] = (min, max);
    }

    // ---------------------------------------------------------------- records

    /// <summary>The schema of that name, or null when the resource defines none.</summary>
    public SchemaDefinition? SchemaOf(string schema) => _schemas.GetValueOrDefault(schema);

    /// <summary>The item keys listed under a schema, in order.</summary>
    public IReadOnlyList<string> KeysOf(string schema) =>
        _keySets.TryGetValue(schema, out var set) ? set.Order.ToArray() : [];

    /// <summary>Makes a record of the registered class for the schema (a plain <see cref="DataRecord"/> when none is).</summary>
    public DataRecord Make(string schema, string key)
    {
        var record = _recordTypes.TryGetValue(schema, out var type) ? type.Create() : new DataRecord();
        Fill(record, schema, key);
        return record;
    }

    /// <summary>
    /// Makes a record for an item key: every field from the master data where it has the key (defaults
    /// elsewhere), then the saved values over them, then registers the key under the schema.
    /// </summary>
    public T Make<T>(string schema, string key) where T : DataRecord, new()
    {
        var record = new T();
        Fill(record, schema, key);
        return record;
    }

    /// <summary>All records of a schema, newly made, in the order of its key set.</summary>
    public List<T> MakeAll<T>(string schema) where T : DataRecord, new()
    {
        if (!_keySets.TryGetValue(schema, out var set)) return new List<T>();
        var keys = set.Order.ToArray();
        var records = new List<T>(keys.Length);
        foreach (string key in keys) records.Add(Make<T>(schema, key));
        return records;
    }

    private void Fill(DataRecord record, string schemaName, string key)
    {
        var schema = _schemas.GetValueOrDefault(schemaName);
        if (schema is null)
        {
            ReportOnce("schema:" + schemaName, "The data resource defines no schema " + Shown(schemaName) + "; record " + Shown(key) + " has no fields.");
            schema = new SchemaDefinition(schemaName, []);
        }

        var values = new object?[schema.Fields.Count];
        var master = _master.GetValueOrDefault(key);
        var saved = _saved.GetValueOrDefault(key);
        bool making = _making.Add(key);
        try
        {
            for (int i = 0; i < schema.Fields.Count; i++)
            {
                var field = schema.Fields[i];
                object? value = FieldValues.Default(field.Type);

                bool mended = false;
                if (master is not null && master.Fields.TryGetValue(field.Key, out var json))
                {
                    if (FieldValues.TryRead(json, field.Type, out object? read, ref mended)) value = read;
                    else ReportOnce(key + "/" + field.Key + "/resource",
                        "The data resource holds no " + field.Type + " in field " + Shown(field.Key) + " of item " + Shown(key) + "; it starts at its default.");
                }

                if (saved is not null && saved.Fields.TryGetValue(field.Key, out object? raw))
                {
                    bool savedMended = false;
                    bool ok = raw is JsonElement element ? FieldValues.TryRead(element, field.Type, out object? read, ref savedMended) : FieldValues.TryCopy(raw, field.Type, out read);
                    if (ok)
                    {
                        value = read;
                        // From now on the mended text is what is saved.
                        if (savedMended && FieldValues.TryCopy(read, field.Type, out object? mendedCopy)) saved.Fields[field.Key] = mendedCopy;
                        mended |= savedMended;
                    }
                    else
                    {
                        // Keep the resource's value and stop saving the bad one.
                        saved.Fields.Remove(field.Key);
                        ReportOnce(key + "/" + field.Key + "/saved",
                            "Saved field " + Shown(field.Key) + " of item " + Shown(key) + " is not a " + field.Type + "; keeping the value of the data resource.");
                    }
                }

                if (mended) ReportOnce(key + "/" + field.Key + "/text", BrokenText(key, field.Key));

                if (value is int whole && _limits.TryGetValue((schemaName, field.Key), out var limit)
                    && (whole < limit.Min || whole > limit.Max))
                {
                    value = Math.Clamp(whole, limit.Min, limit.Max);
                    ReportOnce(key + "/" + field.Key + "/range",
                        "The field " + Shown(field.Key) + " of item " + Shown(key) + " holds " + whole + ", outside " + limit.Min + " to " + limit.Max + "; it is taken as " + value + ".");
                    if (saved is not null && saved.Fields.ContainsKey(field.Key)) saved.Fields[field.Key] = value;
                }

                if (field.Type.Kind == ValueKind.RecordList)
                    value = making ? MakeRecordList(field.Type.RecordSchema!, (List<string>)value!, key, field.Key) : NewRecordList(field.Type.RecordSchema!);
                values[i] = value;
            }
        }
        finally
        {
            if (making) _making.Remove(key);
        }

        record.Attach(this, schema, key, values);
        Register(schemaName, key);
    }

    private IList NewRecordList(string schema) =>
        _recordTypes.TryGetValue(schema, out var type) ? type.CreateList() : new List<DataRecord>();

    private IList MakeRecordList(string schema, List<string> keys, string ownerKey, string fieldKey)
    {
        var list = NewRecordList(schema);
        foreach (string key in keys)
        {
            if (_making.Contains(key))
            {
                ReportOnce(ownerKey + "/" + fieldKey + "/cycle",
                    "List field " + Shown(fieldKey) + " of item " + Shown(ownerKey) + " leads back to item " + Shown(key) + "; that entry is left out.");
                continue;
            }
            list.Add(Make(schema, key));
        }
        return list;
    }

    /// <summary>Registers an item key under a schema: the saved map gets an entry naming the schema if it has none, and the key is listed.</summary>
    public void Register(string schema, string key)
    {
        if (!_saved.ContainsKey(key)) _saved[key] = new SavedItem(schema);
        KeySetOf(schema).Add(key);
    }

    /// <summary>
    /// Writes a field of a record. An equal value changes nothing; otherwise the record takes the value and
    /// the saved map records it. Nothing reaches the disk until <see cref="Save"/>.
    /// </summary>
    /// <summary>After a field of a record took a new value: the record and the field's key. Readouts listen here.</summary>
    public event Action<DataRecord, string>? Written;

    public void Write(DataRecord record, string fieldKey, object? value)
    {
        var schema = record.Schema;
        int index = schema?.IndexOf(fieldKey) ?? -1;
        if (schema is null || index < 0)
        {
            Log.Error("Record " + Shown(record.Key) + " of schema " + Shown(record.SchemaName) + " has no field " + Shown(fieldKey) + "; the write is ignored.");
            return;
        }
        var type = schema.Fields[index].Type;

        if (type.Kind == ValueKind.RecordList)
        {
            if (value is not IEnumerable<DataRecord> records)
            {
                Log.Error("Field " + Shown(fieldKey) + " of item " + Shown(record.Key) + " takes a list of records; the write is ignored.");
                return;
            }
            var list = NewRecordList(type.RecordSchema!);
            foreach (var r in records) list.Add(r);
            if (FieldValues.Equal(KeysOfRecords(record.ValueAt(index)), KeysOfRecords(list))) return;
            record.SetValueAt(index, list);
            SavedEntry(record)[fieldKey] = KeysOfRecords(list);
            Written?.Invoke(record, fieldKey);
            return;
        }

        if (!FieldValues.TryCopy(value, type, out object? copy, out bool textMended))
        {
            Log.Error("Field " + Shown(fieldKey) + " of item " + Shown(record.Key) + " takes a finite " + type + ", not " + Shown(value?.ToString() ?? "null") + "; the write is ignored.");
            return;
        }
        if (textMended) ReportOnce(record.Key + "/" + fieldKey + "/text", BrokenText(record.Key, fieldKey));
        if (FieldValues.Equal(record.ValueAt(index), copy)) return;
        record.SetValueAt(index, copy);
        FieldValues.TryCopy(copy, type, out object? savedCopy);
        SavedEntry(record)[fieldKey] = savedCopy;
        Written?.Invoke(record, fieldKey);
    }

    /// <summary>Records a list field of records in the saved map as the item keys of its records, in list order.</summary>
    public void RecordListField(DataRecord record, string fieldKey)
    {
        var schema = record.Schema;
        int index = schema?.IndexOf(fieldKey) ?? -1;
        if (schema is null || index < 0 || schema.Fields[index].Type.Kind != ValueKind.RecordList)
        {
            Log.Error("Record " + Shown(record.Key) + " has no list field " + Shown(fieldKey) + " to record.");
            return;
        }
        SavedEntry(record)[fieldKey] = KeysOfRecords(record.ValueAt(index));
    }

    private static List<string> KeysOfRecords(object? list)
    {
        var keys = new List<string>();
        if (list is IList records)
            foreach (object? r in records)
                if (r is DataRecord record) keys.Add(record.Key);
        return keys;
    }

    private Dictionary<string, object?> SavedEntry(DataRecord record)
    {
        if (!_saved.TryGetValue(record.Key, out var item))
            _saved[record.Key] = item = new SavedItem(record.SchemaName.Length > 0 ? record.SchemaName : null);
        return item.Fields;
    }

    /// <summary>
    /// Asks the store to bring an item up to date before a save. Records write through at once, so there
    /// is nothing left to do; the call stays so that every change reads write, update, save.
    /// </summary>
    public void UpdateItem(DataRecord record, bool rebuildKeySets = false)
    {
        _ = record;
        _ = rebuildKeySets;
    }

    // ---------------------------------------------------------------- saved map, for tools and tests

    public bool HasSavedItem(string key) => _saved.ContainsKey(key);

    public bool HasSavedValue(string key, string fieldKey) => _saved.TryGetValue(key, out var item) && item.Fields.ContainsKey(fieldKey);

    public string? SavedSchemaOf(string key) => _saved.TryGetValue(key, out var item) ? item.Schema : null;

    public int SavedItemCount => _saved.Count;

    public int SavedValueCount => _saved.Values.Sum(i => i.Fields.Count);

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Writes the whole saved map to the save file, replacing it in one step; the first write of a run keeps
    /// the file it replaces as <see cref="BackupPath"/>. False when the store has no save file, must not
    /// write (see <see cref="CanSave"/>), or the write failed; a failure of any kind leaves the old file
    /// whole, is logged once until a save succeeds again, is told in <see cref="Problem"/>, and the next
    /// save tries again. The records keep their values either way.
    /// </summary>
    public bool Save()
    {
        if (!CanSave) return false;
        try
        {
            if (_unreadableKeptInPlace)
            {
                KeepUnreadableAside();
                if (_unreadableKeptInPlace)
                    throw new IOException("The unreadable save file " + _savePath + " could not be moved aside, so it is not replaced.");
            }
            var bytes = Serialize();
            if (_firstRead is not null)
            {
                AtomicFile.WriteAllBytes(BackupPath!, _firstRead);
                _firstRead = null;
                _backupKept = true;
            }
            AtomicFile.WriteAllBytes(_savePath!, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_writeProblem is null)
            {
                Log.Error(SaveErrorLine);
                Log.Error(e.ToString());
            }
            SavePending = true;
            SetProblem(ref _writeProblem, "Your progress could not be saved just now; the game keeps trying.");
            return false;
        }
        if (_writeProblem is not null) Log.Info("Saved again to " + _savePath + ".");
        SavePending = false;
        SetProblem(ref _writeProblem, null);
        return true;
    }

    /// <summary>The save file's text as the next save would write it.</summary>
    public string SavedMapJson() => System.Text.Encoding.UTF8.GetString(Serialize());

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        else _writer.Reset(_buffer);

        var w = _writer;
        w.WriteStartObject();
        foreach (var (key, item) in _saved)
        {
            w.WriteStartObject(key);
            if (item.Schema is not null) w.WriteString(SchemaMember, item.Schema);
            foreach (var (field, value) in item.Fields)
            {
                w.WritePropertyName(field);
                bool mended = false;
                FieldValues.Write(w, value, ref mended);
                if (mended) ReportOnce(key + "/" + field + "/text", BrokenText(key, field));
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    private static string BrokenText(string key, string field) =>
        "Field " + Shown(field) + " of item " + Shown(key) + " holds broken text (half of a surrogate pair, or bytes that are no UTF-8); U+FFFD stands in its place.";

    /// <summary>A key or a name as a log line may carry it: escaped, so that it cannot break the line.</summary>
    private static string Shown(string name) => MessageText.Escaped(name);

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private void ReportOnce(string what, string line)
    {
        if (_reported.Add(what)) Log.Warning(line);
    }
}
