using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zarnik.Platform.Data;

/// <summary>
/// The plain values of fields: defaults, reading them from JSON, checking and copying values handed in
/// by the game, comparing them and writing them back as JSON. Record lists are the store's business;
/// here they only appear as the list of their item keys.
/// </summary>
internal static class FieldValues
{
    private static readonly object ZeroInt = 0;
    private static readonly object ZeroFloat = 0f;
    private static readonly object False = false;

    public static object? Default(FieldType type) => type.Kind switch
    {
        ValueKind.Int => ZeroInt,
        ValueKind.Float => ZeroFloat,
        ValueKind.Bool => False,
        ValueKind.String => null,
        ValueKind.Vector2 => Vector2.Zero,
        ValueKind.Vector3 => Vector3.Zero,
        ValueKind.List => NewList(type.Element),
        ValueKind.RecordList => new List<string>(),
        _ => null,
    };

    public static IList NewList(ValueKind element) => element switch
    {
        ValueKind.Int => new List<int>(),
        ValueKind.Float => new List<float>(),
        ValueKind.Bool => new List<bool>(),
        ValueKind.String => new List<string?>(),
        ValueKind.Vector2 => new List<Vector2>(),
        ValueKind.Vector3 => new List<Vector3>(),
        _ => throw new ArgumentOutOfRangeException(nameof(element)),
    };

    /// <summary>
    /// Reads a JSON value as a value of the type. A record list comes back as the list of its item keys.
    /// False when the JSON does not hold a value of that type. Broken text in a text value (a lone surrogate
    /// escape, bytes that are no UTF-8) is read with U+FFFD in its place and sets <paramref name="mended"/>;
    /// item keys in a record list must be whole text.
    /// </summary>
    public static bool TryRead(JsonElement json, FieldType type, out object? value, ref bool mended)
    {
        value = null;
        switch (type.Kind)
        {
            case ValueKind.List:
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var list = NewList(type.Element);
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryReadPlain(item, type.Element, out object? element, ref mended)) return false;
                    list.Add(element);
                }
                value = list;
                return true;
            }
            case ValueKind.RecordList:
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var keys = new List<string>(json.GetArrayLength());
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryReadText(item, out string? k) || k is null) return false;
                    keys.Add(k);
                }
                value = keys;
                return true;
            }
            default:
                return TryReadPlain(json, type.Kind, out value, ref mended);
        }
    }

    private static bool TryReadPlain(JsonElement json, ValueKind kind, out object? value, ref bool mended)
    {
        value = null;
        switch (kind)
        {
            case ValueKind.Int:
                if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out int i)) return false;
                value = i;
                return true;
            case ValueKind.Float:
                if (!TryReadFloat(json, out float f)) return false;
                value = f;
                return true;
            case ValueKind.Bool:
                if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = json.GetBoolean();
                return true;
            case ValueKind.String:
                if (json.ValueKind == JsonValueKind.Null) return true;
                if (json.ValueKind != JsonValueKind.String) return false;
                value = ReadMended(json, ref mended);
                return true;
            case ValueKind.Vector2:
            {
                if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) return false;
                if (!TryReadFloat(json[0], out float x) || !TryReadFloat(json[1], out float y)) return false;
                value = new Vector2(x, y);
                return true;
            }
            case ValueKind.Vector3:
            {
                if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 3) return false;
                if (!TryReadFloat(json[0], out float x) || !TryReadFloat(json[1], out float y) || !TryReadFloat(json[2], out float z)) return false;
                value = new Vector3(x, y, z);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// A JSON string as text. A file edited by hand or cut short may hold a lone surrogate escape or bytes
    /// that are no UTF-8; such a string is no text, the same as a number where text belongs.
    /// </summary>
    public static bool TryReadText(JsonElement json, out string? text)
    {
        text = null;
        if (json.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = json.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A JSON string's text, with U+FFFD for each piece of broken text in it.</summary>
    public static string ReadMended(JsonElement json, ref bool mended)
    {
        if (TryReadText(json, out string? text)) return text!;
        mended = true;
        var raw = JsonMarshal.GetRawUtf8Value(json);
        return Unescape(raw.Length >= 2 ? raw[1..^1] : raw);
    }

    /// <summary>
    /// The text of a JSON string from its bytes between the quotes: bytes that are no UTF-8, and escapes of
    /// half a surrogate pair, each become U+FFFD.
    /// </summary>
    public static string Unescape(ReadOnlySpan<byte> raw)
    {
        string decoded = Encoding.UTF8.GetString(raw); // replaces bytes that are no UTF-8
        var sb = new StringBuilder(decoded.Length);
        for (int i = 0; i < decoded.Length; i++)
        {
            char c = decoded[i];
            if (c != '\\' || i + 1 >= decoded.Length)
            {
                sb.Append(c);
                continue;
            }
            char e = decoded[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < decoded.Length
                    && ushort.TryParse(decoded.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break; // \" \\ \/
            }
        }
        return Mended(sb.ToString(), out _)!;
    }

    /// <summary>The text with U+FFFD in place of each half of a surrogate pair that stands alone.</summary>
    public static string? Mended(string? text, out bool mended)
    {
        mended = false;
        if (text is null) return null;
        char[]? chars = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            chars ??= text.ToCharArray();
            chars[i] = '\uFFFD';
        }
        if (chars is null) return text;
        mended = true;
        return new string(chars);
    }

    private static bool TryReadFloat(JsonElement json, out float value)
    {
        value = 0;
        return json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>
    /// Checks a value handed in by the game (or kept in the saved map) against the type, and gives back a
    /// copy that the caller may keep: lists are copied so that later changes to either side stay apart.
    /// Floats must be finite, since the save file could not hold anything else; text has U+FFFD in place of
    /// a lone half of a surrogate pair (and <paramref name="mended"/> set), since UTF-8 cannot hold one.
    /// </summary>
    public static bool TryCopy(object? value, FieldType type, out object? copy) => TryCopy(value, type, out copy, out _);

    public static bool TryCopy(object? value, FieldType type, out object? copy, out bool mended)
    {
        copy = null;
        mended = false;
        switch (type.Kind)
        {
            case ValueKind.String when value is string text:
                copy = Mended(text, out mended);
                return true;
            case ValueKind.Int: copy = value; return value is int;
            case ValueKind.Float: copy = value; return value is float f && float.IsFinite(f);
            case ValueKind.Bool: copy = value; return value is bool;
            case ValueKind.String: copy = value; return value is null or string;
            case ValueKind.Vector2: copy = value; return value is Vector2 v2 && float.IsFinite(v2.X) && float.IsFinite(v2.Y);
            case ValueKind.Vector3: copy = value; return value is Vector3 v3 && float.IsFinite(v3.X) && float.IsFinite(v3.Y) && float.IsFinite(v3.Z);
            case ValueKind.List:
                switch (type.Element, value)
                {
                    case (ValueKind.Int, IEnumerable<int> ints): copy = new List<int>(ints); return true;
                    case (ValueKind.Float, IEnumerable<float> floats):
                        var fl = new List<float>(floats);
                        copy = fl;
                        return fl.TrueForAll(float.IsFinite);
                    case (ValueKind.Bool, IEnumerable<bool> bools): copy = new List<bool>(bools); return true;
                    case (ValueKind.String, IEnumerable<string?> strings):
                        var texts = new List<string?>(strings);
                        for (int i = 0; i < texts.Count; i++)
                        {
                            texts[i] = Mended(texts[i], out bool one);
                            mended |= one;
                        }
                        copy = texts;
                        return true;
                    case (ValueKind.Vector2, IEnumerable<Vector2> v2s): copy = new List<Vector2>(v2s); return true;
                    case (ValueKind.Vector3, IEnumerable<Vector3> v3s): copy = new List<Vector3>(v3s); return true;
                    default: return false;
                }
            case ValueKind.RecordList:
                if (value is not IEnumerable<string> keys) return false;
                copy = new List<string>(keys);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Equality of two values of the same plain type or plain list type.</summary>
    public static bool Equal(object? a, object? b)
    {
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!Equals(la[i], lb[i])) return false;
            return true;
        }
        return Equals(a, b);
    }

    /// <summary>
    /// Writes a saved value: one read from the save file as it was, or one written during the run. Broken
    /// text in a value read from the file is written with U+FFFD in its place (and <paramref name="mended"/> set).
    /// </summary>
    public static void Write(Utf8JsonWriter writer, object? value, ref bool mended)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case JsonElement json: WriteElement(writer, json, ref mended); break;
            case int i: writer.WriteNumberValue(i); break;
            case float f: writer.WriteNumberValue(f); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            case Vector2 v2:
                writer.WriteStartArray();
                writer.WriteNumberValue(v2.X);
                writer.WriteNumberValue(v2.Y);
                writer.WriteEndArray();
                break;
            case Vector3 v3:
                writer.WriteStartArray();
                writer.WriteNumberValue(v3.X);
                writer.WriteNumberValue(v3.Y);
                writer.WriteNumberValue(v3.Z);
                writer.WriteEndArray();
                break;
            case IList list:
                writer.WriteStartArray();
                foreach (object? item in list) Write(writer, item, ref mended);
                writer.WriteEndArray();
                break;
            default:
                throw new InvalidOperationException("A saved value of type " + value.GetType().Name + " cannot be written.");
        }
    }

    private static void WriteElement(Utf8JsonWriter writer, JsonElement json, ref bool mended)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                writer.WriteStringValue(ReadMended(json, ref mended));
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in json.EnumerateArray()) WriteElement(writer, item, ref mended);
                writer.WriteEndArray();
                break;
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var member in json.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = member.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        mended = true;
                        name = Unescape(JsonMarshal.GetRawUtf8PropertyName(member));
                    }
                    writer.WritePropertyName(name);
                    WriteElement(writer, member.Value, ref mended);
                }
                writer.WriteEndObject();
                break;
            default:
                json.WriteTo(writer);
                break;
        }
    }
}
