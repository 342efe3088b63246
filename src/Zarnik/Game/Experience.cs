using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>A row of the experience table.</summary>
public sealed class Experience : DataRecord
{
    /// <summary>
    /// Values are stored under the property's own name, so renaming a property also changes the key
    /// it reads.
    /// </summary>
    public int Need_XP { get => Get<int>(nameof(Need_XP)); set => Set(nameof(Need_XP), value); }
    public int Total_XP { get => Get<int>(nameof(Total_XP)); set => Set(nameof(Total_XP), value); }
}
