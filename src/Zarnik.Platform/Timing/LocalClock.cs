namespace Zarnik.Platform.Timing;

/// <summary>"Now" as the game sees it: the local date and time and the UTC time. Tests pin it.</summary>
public interface INowSource
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemNow : INowSource
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still at a given local time until moved.</summary>
public sealed class FixedNow : INowSource
{
    public FixedNow(DateTime local) => Now = local;
    public DateTime Now { get; set; }
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}

public static class LocalClock
{
    public static INowSource Current { get; set; } = new SystemNow();
    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
}
