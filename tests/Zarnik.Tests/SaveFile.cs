using System.Text;
using System.Text.Json;
using Zarnik.Game;

namespace Zarnik.Tests;

/// <summary>
/// Builds the save.json a player's earlier play would have left: the player's stock, caught dragons and
/// their nests, and any other field. Fields keep the order they were given in; a field may also be
/// given as raw bytes, for files no writer of ours would produce (broken text, wrong nesting).
/// </summary>
public sealed class SaveFile
{
    private readonly List<(string Key, string Schema, List<(string Field, object? Value)> Fields)> _items = new();
    private readonly List<(string Key, byte[] Raw)> _rawItems = new();

    /// <summary>Raw JSON (or not quite JSON) that goes into the file as it is.</summary>
    public sealed record Raw(byte[] Bytes)
    {
        public static Raw Text(string json) => new(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Sets a field of the player's record.</summary>
    public SaveFile User(string field, object? value) => Field(ItemKeys.User_User1, SchemaKeys.User, field, value);

    /// <summary>The player's stock of the things a run spends; only those given are written.</summary>
    public SaveFile Stock(int? candy = null, int? balls = null, int? lures = null, int? boots = null, int? coins = null)
    {
        if (candy is int c) User(nameof(Zarnik.Game.User.User_close_candy), c);
        if (balls is int b) User(nameof(Zarnik.Game.User.User_vezizivball), b);
        if (lures is int l) User(nameof(Zarnik.Game.User.LureCount), l);
        if (boots is int o) User(nameof(Zarnik.Game.User.BootsCount), o);
        if (coins is int n) User(nameof(Zarnik.Game.User.User_coin), n);
        return this;
    }

    /// <summary>A caught dragon of a species (0–4) at a level, with its nest holding it.</summary>
    public SaveFile Dragon(int id, int level = 1, string catchTime = "12/1/2026")
    {
        Nest(id, haveDragon: true);
        DragonField(id, nameof(vezizivData.Level), level);
        return DragonField(id, nameof(vezizivData.CatchTime), catchTime);
    }

    /// <summary>A species' record at a level, and nothing else: no nest, no catch time.</summary>
    public SaveFile Level(int id, int level) => DragonField(id, nameof(vezizivData.Level), level);

    /// <summary>Sets a field of a species' record (given as <see cref="Raw"/> for hostile values).</summary>
    public SaveFile DragonField(int id, string field, object? value) =>
        Field("Dragon" + (id + 1), SchemaKeys.vezizivData, field, value);

    /// <summary>Whether the nest of a species (0–4) holds its dragon.</summary>
    public SaveFile Nest(int id, bool haveDragon = true) =>
        Field("NestData" + (id + 1), SchemaKeys.NestData, nameof(NestData.HaveDragon), haveDragon);

    /// <summary>Sets any field of any item; a later value for the same field replaces the earlier one.</summary>
    public SaveFile Field(string item, string schema, string field, object? value)
    {
        var entry = _items.Find(i => i.Key == item);
        if (entry.Fields is null)
        {
            entry = (item, schema, new List<(string, object?)>());
            _items.Add(entry);
        }
        int at = entry.Fields.FindIndex(f => f.Field == field);
        if (at >= 0) entry.Fields[at] = (field, value);
        else entry.Fields.Add((field, value));
        return this;
    }

    /// <summary>
    /// A whole item written as it is: its key as quoted JSON text (which may hold escapes no reader accepts)
    /// and its value (an array, a number: anything but the object it should be).
    /// </summary>
    public SaveFile RawItem(string quotedKey, Raw value)
    {
        _rawItems.Add((quotedKey, value.Bytes));
        return this;
    }

    public byte[] ToBytes()
    {
        var file = new MemoryStream();
        void Put(string text) => file.Write(Encoding.UTF8.GetBytes(text));
        Put("{");
        bool first = true;
        void Member(byte[] key, byte[] value)
        {
            Put(first ? "\n  " : ",\n  ");
            first = false;
            file.Write(key);
            Put(": ");
            file.Write(value);
        }
        foreach (var (key, schema, fields) in _items)
        {
            var item = new MemoryStream();
            using (var w = new Utf8JsonWriter(item, new JsonWriterOptions { SkipValidation = true }))
            {
                w.WriteStartObject();
                w.WriteString("@schema", schema);
                foreach (var (field, value) in fields)
                {
                    w.WritePropertyName(field);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            Member(JsonSerializer.SerializeToUtf8Bytes(key), item.ToArray());
        }
        foreach (var (key, raw) in _rawItems) Member(Encoding.UTF8.GetBytes(key), raw);
        Put("\n}\n");
        return file.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        if (value is Raw raw) w.WriteRawValue(raw.Bytes, skipInputValidation: true);
        else JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
    }

    /// <summary>Writes the file as the game's save file in a data folder.</summary>
    public void WriteTo(string folder) => File.WriteAllBytes(Path.Combine(folder, GameDataManager.SaveFileName), ToBytes());

    public override string ToString() => Encoding.UTF8.GetString(ToBytes());
}
