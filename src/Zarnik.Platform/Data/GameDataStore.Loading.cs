using System.Text.Json;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Data;

/// <summary>The store's loading half: the data resource, then the save file, then the key sets.</summary>
public sealed partial class GameDataStore
{
    // ---------------------------------------------------------------- loading

    /// <summary>Loads the data resource from a file, then the save file. False when the resource cannot be read.</summary>
    public bool Load(string resourcePath)
    {
        string text;
        try
        {
            text = File.ReadAllText(resourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("Error loading the data resource " + resourcePath + ": " + e.Message);
            ResourceUnread();
            return false;
        }
        return LoadText(text, "the data resource " + resourcePath);
    }

    /// <summary>
    /// Loads the data resource from its JSON text, then the save file, then builds the key set of every
    /// schema: the resource's items in resource order, then saved items that name a schema. May be repeated;
    /// records made before keep their values. False (and nothing changed) when the resource is not valid.
    /// </summary>
    public bool LoadText(string resourceJson, string resourceName = "the data resource")
    {
        if (!TryReadResource(resourceJson, resourceName, out var schemas, out var master, out var document))
        {
            ResourceUnread();
            return false;
        }

        _resourceDocument?.Dispose();
        _resourceDocument = document;
        _schemas = schemas;
        _master = master;
        _reported.Clear();

        ReadSaveFile();
        BuildKeySets();
        return true;
    }

    /// <summary>
    /// Without the resource the records have no fields: a save now would write an empty game over the
    /// player's. A store that has read one before keeps what it read and saves on.
    /// </summary>
    private void ResourceUnread()
    {
        if (_resourceDocument is not null || _savePath is null) return;
        if (_readProblem is null) Log.Error("Nothing will be saved in this run, so that " + _savePath + " stays as it is.");
        SetProblem(ref _readProblem, "The game's data could not be read, so nothing is saved this time; your saved game is left as it was.");
    }

    private static bool TryReadResource(string json, string name, out Dictionary<string, SchemaDefinition> schemas,
        out Dictionary<string, MasterItem> master, out JsonDocument? document)
    {
        schemas = new(StringComparer.Ordinal);
        master = new(StringComparer.Ordinal);
        document = null;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("The top level is not an object.");

            foreach (var member in root.EnumerateObject())
            {
                if (member.Name.StartsWith(SchemaDefinitionPrefix, StringComparison.Ordinal))
                {
                    var schema = ReadSchema(member.Name[SchemaDefinitionPrefix.Length..], member.Value);
                    schemas[schema.Name] = schema;
                }
                else if (member.Name.StartsWith(ReservedPrefix, StringComparison.Ordinal))
                {
                    continue;
                }
                else
                {
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        throw new JsonException("Item " + member.Name + " is not an object.");
                    var item = new MasterItem(member.Value.TryGetProperty(SchemaMember, out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null);
                    foreach (var field in member.Value.EnumerateObject())
                        if (field.Name != SchemaMember) item.Fields[field.Name] = field.Value;
                    master[member.Name] = item;
                }
            }

            foreach (var (key, item) in master)
            {
                if (item.Schema is null)
                    Log.Warning(Capitalised(name) + " has item " + Shown(key) + " without a schema; it is listed under none.");
                else if (!schemas.ContainsKey(item.Schema))
                    Log.Warning(Capitalised(name) + " has item " + Shown(key) + " of schema " + Shown(item.Schema) + ", which it does not define.");
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            document?.Dispose();
            document = null;
            Log.Error("Error loading " + name + ": " + e.Message);
            return false;
        }
    }

    private static SchemaDefinition ReadSchema(string name, JsonElement json)
    {
        if (name.Length == 0) throw new JsonException("A schema definition has no name.");
        if (json.ValueKind != JsonValueKind.Object) throw new JsonException("Schema " + Shown(name) + " is not an object of field types.");
        var fields = new List<FieldDefinition>();
        foreach (var field in json.EnumerateObject())
        {
            var type = field.Value.ValueKind == JsonValueKind.String ? FieldType.Parse(field.Value.GetString()!) : null;
            if (type is null) throw new JsonException("Field " + Shown(field.Name) + " of schema " + Shown(name) + " has no known type.");
            fields.Add(new FieldDefinition(field.Name, type));
        }
        return new SchemaDefinition(name, fields);
    }

    private void ReadSaveFile()
    {
        // Changes that wait for a save are newer than the file: reading it again would throw them away.
        if (SavePending && !Save())
        {
            Log.Warning("The save file is not read again while changes wait to be saved; they stay as they are.");
            return;
        }
        _saveDocument?.Dispose();
        _saveDocument = null;
        _saved = new(StringComparer.Ordinal);
        if (_savePath is null) return;

        if (!_readOnly)
        {
            AtomicFile.DeleteLeftovers(_savePath);
            AtomicFile.DeleteLeftovers(BackupPath!);
        }
        byte[] bytes;
        try
        {
            // Read where it stands: a link in the save's place is not followed.
            bytes = DataFile.ReadAllBytes(_savePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // no save yet
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is there but cannot be read now: it is neither moved nor written over.
            Log.Error(LoadErrorLine);
            Log.Error(MessageText.Escaped(e.Message, 400));
            if (_readProblem is null) Log.Error("Nothing will be saved in this run, so that " + _savePath + " stays as it is.");
            SetProblem(ref _readProblem, "Your saved game could not be read, so it is left as it was and nothing is saved this time.");
            return;
        }

        JsonDocument? document = null;
        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            document = JsonDocument.Parse(text, ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("The top level of " + _savePath + " is not an object.");

            var saved = new Dictionary<string, SavedItem>(StringComparer.Ordinal);
            int position = 0;
            foreach (var member in root.EnumerateObject())
            {
                position++;
                if (ReadSavedItem(member, position) is not (string key, SavedItem item)) continue;
                saved[key] = item;
            }
            _saved = saved;
            _saveDocument = document;
            if (!_backupKept) _firstRead ??= bytes;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            document?.Dispose();
            Log.Error(LoadErrorLine);
            Log.Error(e.ToString());
            _saved = new(StringComparer.Ordinal);
            if (!_readOnly) KeepUnreadableAside();
        }
    }

    /// <summary>
    /// One item of the save file. A file whose items are not objects, or whose schema names are not names,
    /// is not a save file of ours at all: that throws, and the whole file is kept aside. Text that is broken
    /// (a lone surrogate escape, bytes that are no UTF-8) in a key or a field name only leaves that item or
    /// field out (said once), so the next save no longer carries it and the rest of the file still counts.
    /// </summary>
    private (string, SavedItem)? ReadSavedItem(JsonProperty member, int position)
    {
        if (!TryName(member, out string key))
        {
            ReportOnce("saved-key:" + position, "Item " + position + " of " + _savePath + " has a key that is not text; it is left out.");
            return null;
        }
        if (key.StartsWith(ReservedPrefix, StringComparison.Ordinal)) return null;
        if (member.Value.ValueKind != JsonValueKind.Object)
            throw new JsonException("Item " + Shown(key) + " of " + _savePath + " is not an object.");
        string? schema = null;
        if (member.Value.TryGetProperty(SchemaMember, out var s))
        {
            if (s.ValueKind != JsonValueKind.String)
                throw new JsonException("Item " + Shown(key) + " of " + _savePath + " names no schema in " + SchemaMember + ".");
            if (!FieldValues.TryReadText(s, out schema))
            {
                ReportOnce("saved-item:" + key, "Item " + Shown(key) + " of " + _savePath + " names its schema in broken text; it is left out.");
                return null;
            }
        }
        var item = new SavedItem(schema);
        int field = 0;
        foreach (var f in member.Value.EnumerateObject())
        {
            field++;
            if (!TryName(f, out string name))
            {
                ReportOnce("saved-field:" + key + "/" + field, "Field " + field + " of item " + Shown(key) + " of " + _savePath + " has a name that is not text; it is left out.");
                continue;
            }
            if (name != SchemaMember) item.Fields[name] = f.Value;
        }
        return (key, item);
    }

    private static bool TryName(JsonProperty member, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>Moves an unreadable save file out of the way so that the next save does not destroy it.</summary>
    private void KeepUnreadableAside()
    {
        string path = _savePath!;
        string folder = Path.GetDirectoryName(path)!;
        string stamp = _clock.Now.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string stem = Path.GetFileNameWithoutExtension(path) + ".unreadable-" + stamp;
        string extension = Path.GetExtension(path);
        string target = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(folder, stem + "-" + n + extension);
        try
        {
            File.Move(path, target);
            _unreadableKeptInPlace = false;
            Log.Warning("The unreadable save file was kept as " + target + ".");
            SetProblem(ref _notice, "Your saved game could not be read; it is kept as " + Path.GetFileName(target) + " and a new game begins.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableKeptInPlace = true;
            Log.Error("The unreadable save file " + path + " could not be moved aside (" + e.Message + "); it will not be replaced.");
        }
    }

    private void BuildKeySets()
    {
        _keySets = new(StringComparer.Ordinal);
        foreach (var (key, item) in _master)
            if (item.Schema is not null) KeySetOf(item.Schema).Add(key);
        foreach (var (key, item) in _saved)
            if (item.Schema is not null) KeySetOf(item.Schema).Add(key);
    }

    private KeySet KeySetOf(string schema)
    {
        if (!_keySets.TryGetValue(schema, out var set))
            _keySets[schema] = set = new KeySet();
        return set;
    }
}
