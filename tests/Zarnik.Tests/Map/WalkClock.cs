namespace Zarnik.Tests.Map;

/// <summary>"Now" that stands still until moved on: a replayed track walks as fast as a test moves it.</summary>
internal sealed class WalkClock : Zarnik.Platform.Timing.INowSource
{
    public DateTime UtcNow { get; set; } = new(2026, 6, 15, 10, 0, 0, DateTimeKind.Utc);
    public DateTime Now => UtcNow.ToLocalTime();
}
