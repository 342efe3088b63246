using System.Collections;
using System.Numerics;

namespace Zarnik.Platform.Data;

/// <summary>
/// One record of the game data store: an item key, its schema and one value per field of the schema.
/// The record keeps its values on its own, so a record made before the store is loaded again keeps them;
/// every write goes through the store that made it, which records the change for the next save.
/// Typed records derive from this class and turn their properties into <see cref="Get{T}"/> and
/// <see cref="Set{T}"/> calls by field key.
/// </summary>
public class DataRecord
{
    private GameDataStore? _store;
    private SchemaDefinition? _schema;
    private object?[] _values = [];

    /// <summary>The item key of the record.</summary>
    public string Key { get; private set; } = "";

    /// <summary>The name of the record's schema; empty for a record that no store has made.</summary>
    public string SchemaName => _schema?.Name ?? "";

    /// <summary>The store that made the record, if any.</summary>
    public GameDataStore? Store => _store;

    internal SchemaDefinition? Schema => _schema;

    internal void Attach(GameDataStore store, SchemaDefinition schema, string key, object?[] values)
    {
        _store = store;
        _schema = schema;
        Key = key;
        _values = values;
    }

    internal object? ValueAt(int index) => _values[index];

    internal void SetValueAt(int index, object? value) => _values[index] = value;

    /// <summary>The value of a field: null when the schema has no such field.</summary>
    public object? GetValue(string fieldKey)
    {
        int i = _schema?.IndexOf(fieldKey) ?? -1;
        return i < 0 ? null : _values[i];
    }

    /// <summary>Writes a field through the store (an equal value changes nothing).</summary>
    public void SetValue(string fieldKey, object? value)
    {
        if (_store is null)
            throw new InvalidOperationException("Record " + GetType().Name + " was not made by a game data store.");
        _store.Write(this, fieldKey, value);
    }

    /// <summary>A field's value as T, or T's default when the field is missing or holds something else.</summary>
    protected T Get<T>(string fieldKey) => GetValue(fieldKey) is T value ? value : default!;

    protected void Set<T>(string fieldKey, T value) => SetValue(fieldKey, value);

    /// <summary>A plain list field. The list is the record's own: change it only by writing a new one.</summary>
    protected List<T> GetList<T>(string fieldKey)
    {
        int i = _schema?.IndexOf(fieldKey) ?? -1;
        if (i < 0) return new List<T>();
        if (_values[i] is List<T> list) return list;
        return new List<T>();
    }

    /// <summary>
    /// A list of records. The game may add to and remove from it in place and then ask the store to record
    /// the list field (<see cref="GameDataStore.RecordListField"/>).
    /// </summary>
    protected List<T> GetRecords<T>(string fieldKey) where T : DataRecord
    {
        int i = _schema?.IndexOf(fieldKey) ?? -1;
        if (i < 0) return new List<T>();
        switch (_values[i])
        {
            case List<T> typed:
                return typed;
            case IList other:
                // Made before the record type was known to the store: keep the records that fit.
                var converted = new List<T>(other.OfType<T>());
                _values[i] = converted;
                return converted;
            default:
                var empty = new List<T>();
                _values[i] = empty;
                return empty;
        }
    }

    protected Vector2 GetVector2(string fieldKey) => Get<Vector2>(fieldKey);
    protected Vector3 GetVector3(string fieldKey) => Get<Vector3>(fieldKey);

    public override string ToString() => SchemaName + " " + Key;
}
