using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>A supply point's cooldown, keyed by its place identifier: when it began, in seconds since 1 January 1970.</summary>
public sealed class Timer : DataRecord
{
    public int time { get => Get<int>(nameof(time)); set => Set(nameof(time), value); }
}
