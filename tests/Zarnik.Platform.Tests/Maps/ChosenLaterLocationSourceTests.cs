using Zarnik.Platform.Maps;

namespace Zarnik.Platform.Tests.Maps;

public sealed class ChosenLaterLocationSourceTests
{
    private static readonly GeoPoint Here = new(37.77, -122.45);
    private static readonly GeoPoint Demo = new(1, 2);

    /// <summary>Runs frames until the source is running or a few seconds have gone.</summary>
    private static void UpdateUntilRunning(ILocationSource source)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (source.Status != LocationStatus.Running && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            source.Update();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Frames_go_on_while_the_choice_is_made_and_the_chosen_source_takes_over_once_it_is()
    {
        using var answer = new ManualResetEventSlim();
        var source = new ChosenLaterLocationSource(() =>
        {
            answer.Wait();
            return new FixedLocationSource(Here);
        }, () => new FixedLocationSource(Demo));
        var fixes = new List<LocationFix>();
        source.LocationUpdated += fixes.Add;
        source.Start();

        // a slow answer holds up no frame: the feed waits, initializing, with no place
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < 20; frame++) source.Update();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "twenty frames took " + clock.Elapsed);
        Assert.Equal(LocationStatus.Initializing, source.Status);
        Assert.Null(source.LastLocation);
        Assert.Null(source.Chosen);

        answer.Set();
        UpdateUntilRunning(source);
        Assert.Equal(LocationStatus.Running, source.Status);
        Assert.Equal(Here, Assert.Single(fixes).Point);
        Assert.Equal(Here, source.LastLocation!.Value.Point);
        Assert.StartsWith("fixed location 37.77", source.Description, StringComparison.Ordinal);

        // its starts and stops reach the chosen source
        source.Stop();
        Assert.Equal(LocationStatus.Stopped, source.Status);
        Assert.Equal(LocationStatus.Stopped, source.Chosen!.Status);
        source.Start();
        UpdateUntilRunning(source);
        Assert.Equal(2, fixes.Count);
    }

    [Fact]
    public void A_choice_made_before_the_feed_is_started_starts_with_it_and_a_failed_choice_leaves_the_fallback()
    {
        var failing = new ChosenLaterLocationSource(() => throw new InvalidOperationException("no answer"), () => new FixedLocationSource(Demo));
        Assert.Equal(Demo, Assert.IsType<FixedLocationSource>(failing.Choose()).Point);
        Assert.Equal(LocationStatus.Stopped, failing.Chosen!.Status); // not held, not started
        failing.Start();
        UpdateUntilRunning(failing);
        Assert.Equal(Demo, failing.LastLocation!.Value.Point);
    }
}
