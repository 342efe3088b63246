namespace Zarnik.Platform.Data;

/// <summary>The kinds of value a record field can hold.</summary>
public enum ValueKind
{
    Int,
    Float,
    Bool,
    String,
    /// <summary>Two floats x, y, kept as a <see cref="System.Numerics.Vector2"/>.</summary>
    Vector2,
    /// <summary>Three floats x, y, z, kept as a <see cref="System.Numerics.Vector3"/>.</summary>
    Vector3,
    /// <summary>A list of plain values of <see cref="FieldType.Element"/>.</summary>
    List,
    /// <summary>A list of records of the schema <see cref="FieldType.RecordSchema"/>, saved as their item keys.</summary>
    RecordList,
}

/// <summary>
/// The type of one field as the data resource spells it: "int", "float", "bool", "string", "vector2",
/// "vector3", "list&lt;int&gt;" (any of the plain kinds inside) or "list&lt;SchemaName&gt;" for a list of records.
/// </summary>
public sealed record FieldType(ValueKind Kind, ValueKind Element = ValueKind.Int, string? RecordSchema = null)
{
    public static readonly FieldType Int = new(ValueKind.Int);
    public static readonly FieldType Float = new(ValueKind.Float);
    public static readonly FieldType Bool = new(ValueKind.Bool);
    public static readonly FieldType String = new(ValueKind.String);
    public static readonly FieldType Vector2 = new(ValueKind.Vector2);
    public static readonly FieldType Vector3 = new(ValueKind.Vector3);

    public static FieldType ListOf(ValueKind element) =>
        element is ValueKind.List or ValueKind.RecordList
            ? throw new ArgumentException("Lists hold plain values or records.", nameof(element))
            : new(ValueKind.List, element);

    public static FieldType RecordsOf(string schema) => new(ValueKind.RecordList, ValueKind.String, schema);

    /// <summary>Reads a type name; null when the text is no type.</summary>
    public static FieldType? Parse(string text)
    {
        text = text.Trim();
        if (PlainKind(text) is ValueKind plain) return new FieldType(plain);
        if (text.StartsWith("list<", StringComparison.Ordinal) && text.EndsWith('>'))
        {
            string inner = text[5..^1].Trim();
            if (inner.Length == 0) return null;
            return PlainKind(inner) is ValueKind element ? ListOf(element) : RecordsOf(inner);
        }
        return null;
    }

    private static ValueKind? PlainKind(string name) => name switch
    {
        "int" => ValueKind.Int,
        "float" => ValueKind.Float,
        "bool" => ValueKind.Bool,
        "string" => ValueKind.String,
        "vector2" => ValueKind.Vector2,
        "vector3" => ValueKind.Vector3,
        _ => null,
    };

    private static string PlainName(ValueKind kind) => kind switch
    {
        ValueKind.Int => "int",
        ValueKind.Float => "float",
        ValueKind.Bool => "bool",
        ValueKind.String => "string",
        ValueKind.Vector2 => "vector2",
        ValueKind.Vector3 => "vector3",
        _ => "?",
    };

    public override string ToString() => Kind switch
    {
        ValueKind.List => "list<" + PlainName(Element) + ">",
        ValueKind.RecordList => "list<" + RecordSchema + ">",
        _ => PlainName(Kind),
    };
}
