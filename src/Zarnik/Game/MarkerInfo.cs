/*
 * Keeps no fields of its own: each property goes through the DataRecord accessors under its own
 * name, taken with nameof, so renaming a property also renames the field it reads and writes.
 */
using System.Numerics;
using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>A map marker's saved state.</summary>
public sealed class MarkerInfo : DataRecord
{
    public int CD_Time { get => Get<int>(nameof(CD_Time)); set => Set(nameof(CD_Time), value); }
    public string? marker_id { get => Get<string?>(nameof(marker_id)); set => Set(nameof(marker_id), value); }
    public string? marker_name { get => Get<string?>(nameof(marker_name)); set => Set(nameof(marker_name), value); }
    public string? marker_place_id { get => Get<string?>(nameof(marker_place_id)); set => Set(nameof(marker_place_id), value); }
    public string? marker_type { get => Get<string?>(nameof(marker_type)); set => Set(nameof(marker_type), value); }
    /// <summary>
    /// Reading needs the vector accessor GetVector2, while writing shares Set.
    /// </summary>
    public Vector2 marker_location { get => GetVector2(nameof(marker_location)); set => Set(nameof(marker_location), value); }
}
