using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>The supply-point cooldowns on the clock.</summary>
public sealed class TimerList : DataRecord
{
    public List<Timer> timerlist { get => GetRecords<Timer>(nameof(timerlist)); set => Set(nameof(timerlist), value); }
}
