namespace Zarnik.Platform.Data;

/// <summary>One field of a schema: its key and its type.</summary>
public sealed record FieldDefinition(string Key, FieldType Type);

/// <summary>A schema: its name and its fields in the order the data resource lists them.</summary>
public sealed class SchemaDefinition
{
    private readonly Dictionary<string, int> _index;

    public SchemaDefinition(string name, IEnumerable<FieldDefinition> fields)
    {
        Name = name;
        Fields = fields.ToArray();
        _index = new Dictionary<string, int>(Fields.Count, StringComparer.Ordinal);
        for (int i = 0; i < Fields.Count; i++)
            if (!_index.TryAdd(Fields[i].Key, i))
                throw new ArgumentException("Field " + Fields[i].Key + " appears twice in schema " + name + ".", nameof(fields));
    }

    public string Name { get; }
    public IReadOnlyList<FieldDefinition> Fields { get; }

    /// <summary>The position of a field, or -1 when the schema has no such field.</summary>
    public int IndexOf(string fieldKey) => _index.TryGetValue(fieldKey, out int i) ? i : -1;

    public override string ToString() => Name + " (" + string.Join(", ", Fields.Select(f => f.Key + ": " + f.Type)) + ")";
}
