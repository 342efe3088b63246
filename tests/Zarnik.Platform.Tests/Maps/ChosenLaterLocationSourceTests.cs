/*
 * Checks a location source that asks a yes-or-no question in the background and only then picks
 * the real source to stand behind it. The question runs on another thread from construction on,
 * while the choice is made in Update or Choose on the thread that calls them. Starts, stops, fixes
 * and status then pass between the caller and the chosen source.
 */
using Zarnik.Platform.Maps;

namespace Zarnik.Platform.Tests.Maps;

public sealed class ChosenLaterLocationSourceTests
{
    private static readonly GeoPoint Here = new(37.77, -122.45);
    private static readonly GeoPoint Demo = new(1, 2);

    private static ILocationSource Pick(bool yes) => new FixedLocationSource(yes ? Here : Demo);

    /// <summary>
    /// The event holds the question open until the test sets it. If making or starting the source
    /// waited for the answer, the test would hang, as the answer is only given further down.
    /// </summary>
    [Fact]
    public void The_question_is_asked_while_the_caller_goes_on_and_the_choice_is_made_on_the_callers_thread_at_the_first_update()
    {
        using var answer = new ManualResetEventSlim();
        // -1 is no managed thread's id, so a callback that never ran cannot pass for one that ran
        // on the test's thread.
        int askedOn = -1, chosenOn = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var source = new ChosenLaterLocationSource(() =>
        {
            askedOn = Environment.CurrentManagedThreadId;
            answer.Wait();
            return true;
        }, yes =>
        {
            chosenOn = Environment.CurrentManagedThreadId;
            return Pick(yes);
        });
        var fixes = new List<LocationFix>();
        source.LocationUpdated += fixes.Add;
        source.Start();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "making and starting the feed took " + clock.Elapsed);
        Assert.Equal(LocationStatus.Initializing, source.Status);
        Assert.Null(source.Chosen);

        answer.Set();
        source.Update(); // waits for what is left of the question, then chooses here
        Assert.NotEqual(Environment.CurrentManagedThreadId, askedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, chosenOn);
        Assert.Equal(LocationStatus.Running, source.Status);
        // Start was called before there was a source to start. The request is remembered and
        // carried out once the choice is made, which yields this one fix.
        Assert.Equal(Here, Assert.Single(fixes).Point);
        Assert.StartsWith("fixed location 37.77", source.Description, StringComparison.Ordinal);

        // its starts and stops reach the chosen source
        source.Stop();
        Assert.Equal(LocationStatus.Stopped, source.Status);
        Assert.Equal(LocationStatus.Stopped, source.Chosen!.Status);
        source.Start();
        source.Update();
        // The restart gives the fixed point once more, so the count goes from 1 to 2.
        Assert.Equal(2, fixes.Count);
    }

    [Fact]
    public void A_question_that_throws_counts_as_no_and_a_source_chosen_before_a_start_starts_with_it()
    {
        var failing = new ChosenLaterLocationSource(() => throw new InvalidOperationException("no answer"), Pick);
        // Choose makes the choice without an Update. The exception from the question does not
        // reach the caller but leads to Pick(false), which gives Demo.
        Assert.Equal(Demo, Assert.IsType<FixedLocationSource>(failing.Choose()).Point);
        Assert.Equal(LocationStatus.Stopped, failing.Chosen!.Status); // not held, not started
        failing.Start();
        failing.Update();
        Assert.Equal(Demo, failing.LastLocation!.Value.Point);
    }
}
