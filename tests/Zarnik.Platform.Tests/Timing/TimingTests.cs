/*
 * Covers what runs on time: calls scheduled by components, sequences that pause at waits, a clock
 * started at a chosen moment, and random draws tied to a key. The scheduler and sequence tests
 * load a scene with Noter components that write events, then step the engine; Frames gives one
 * comma-joined string of events per frame, and Take gives what has gathered so far. Loading uses
 * up the first frame, so with 0.1 s a frame the first row returned stands for time 0.2. The clock
 * and random tests need no engine.
 */
using System.Collections;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Timing;

/// <summary>
/// A call belongs to the component it was scheduled through, whatever object its method is on.
/// Within a frame, calls run in order of their due times, and those due at the same time in the
/// order they were scheduled.
/// </summary>
public class SchedulerTests
{
    /// <summary>A scene with two noters, A and B, at 0.1 s a frame; returns them after the load frame (time 0.1).</summary>
    private static (CoreFixture F, Noter A, Noter B) Setup()
    {
        var f = new CoreFixture(frameTime: 0.1f);
        // Filled in by the load callback, which has run by the time Load returns.
        Noter a = null!, b = null!;
        f.Load("Calls", ctx =>
        {
            a = f.Add<Noter>(ctx, "A");
            b = f.Add<Noter>(ctx, "B");
        });
        return (f, a, b);
    }

    [Fact]
    public void Delayed_and_repeated_calls_run_when_due_once_a_frame_at_most()
    {
        var (f, a, b) = Setup();
        a.CallAfter(a.Ping, 0.25f);                 // due at 0.35: the frame at 0.4
        a.CallEvery(a.Tick, 0.1f, 0.2f);   // due at 0.2, 0.4, 0.6, 0.8
        // Missed beats are dropped, not caught up: after the run at 0.3 the next is due at 0.31,
        // which puts B ahead of the ping due at 0.35 in the frame at 0.4.
        b.CallEvery(b.Tick, 0f, 0.01f);    // due every frame, never twice in one
        Assert.Equal(new[]
        {
            "B:tick,A:tick",            // 0.2 (in due order: B's was due at 0.1)
            "B:tick",                   // 0.3
            "B:tick,A:ping,A:tick",     // 0.4 (B due at 0.31, the ping at 0.35)
            "B:tick",                   // 0.5
            "B:tick,A:tick",            // 0.6
        }, f.Frames(5));
        // The two repeating calls stay queued; the ping left the queue when it ran.
        Assert.Equal(2, f.Engine.Scheduler.PendingCount);
        Assert.True(a.IsCallPending(a.Tick));
        Assert.False(a.IsCallPending(a.Ping));
    }

    [Fact]
    public void Cancelling_by_delegate_leaves_the_owners_other_calls_and_cancelling_by_owner_leaves_other_owners()
    {
        var (f, a, b) = Setup();
        a.CallAfter(a.Ping, 0.15f);
        a.CallAfter(a.Ping, 0.25f);
        a.CallAfter(a.Pong, 0.15f);
        a.CallEvery(a.Tick, 0.15f, 0.1f);
        b.CallAfter(b.Ping, 0.15f);
        b.CallAfter(a.Ping, 0.15f); // B owns this one, though the method is A's

        // Removes both of A's pings. Each mention of a.Ping makes a new delegate object, so the
        // match has to be by target and method, not by reference.
        a.CancelCall(a.Ping);
        Assert.False(a.IsCallPending(a.Ping));
        Assert.True(a.IsCallPending(a.Pong));
        Assert.True(b.IsCallPending(a.Ping));
        // The calls left are due at 0.25 and so run in the frame at 0.3; the tick is next due at
        // 0.35 and runs at 0.4.
        Assert.Equal(new[] { "", "A:pong,A:tick,B:ping,A:ping", "A:tick" }, f.Frames(3));

        a.CancelCalls();
        Assert.False(a.HasPendingCalls());
        Assert.Equal(new[] { "", "" }, f.Frames(2));
        Assert.Equal(0, f.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void Calls_stop_with_their_owner_and_a_repeated_call_can_cancel_itself()
    {
        var (f, a, b) = Setup();
        a.CallAfter(b.Ping, 0.3f);                 // owned by A: goes with A though the method is B's
        a.CallEvery(a.Tick, 0f, 0.1f);
        int ticks = 0;
        // Cancels itself from inside its own third run, at 0.4. The scheduler must respect that
        // after the call returns and not queue the next repeat.
        void Countdown() { b.Tick(); if (++ticks == 3) b.CancelCall(Countdown); }
        b.CallEvery(Countdown, 0f, 0.1f);

        f.Engine.Destroy(a.Object);
        // A is destroyed at the end of the next frame; its call due in that frame still runs.
        Assert.Equal(new[] { "A:tick,B:tick", "B:tick", "B:tick", "", "" }, f.Frames(5));
        Assert.Equal(0, f.Engine.Scheduler.PendingCount);
        Assert.False(b.HasPendingCalls());
    }

    [Fact]
    public void A_delay_that_is_not_a_number_does_not_hold_up_the_other_calls()
    {
        var (f, a, b) = Setup();
        // NaN compares false with every number, so as a due time it would have no place in an
        // order sorted by time and could block the calls behind it.
        a.CallAfter(a.Ping, float.NaN);               // a tuning value worked out as 0 / 0
        a.CallEvery(a.Tick, 0.25f, float.NaN);
        b.CallAfter(b.Ping, 0.15f);
        b.CallAfter(b.Pong, float.PositiveInfinity); // never due, and in nobody's way
        // Taken as no delay and the shortest interval: due at once, then every frame.
        Assert.Equal(new[] { "A:ping", "B:ping", "A:tick", "A:tick", "A:tick" }, f.Frames(5));
        Assert.True(b.IsCallPending(b.Pong));
    }

    [Fact]
    public void A_faulty_call_is_logged_and_the_others_still_run()
    {
        var (f, a, b) = Setup();
        // Scheduled first and due at the same time as B's ping, so the ping only appears if the
        // exception is caught around the single call.
        a.CallAfter(() => throw new InvalidOperationException("broken prop"), 0f);
        b.CallAfter(b.Ping, 0f);
        Assert.Equal(new[] { "B:ping" }, f.Frames(1));
        Assert.True(Log.Contains("broken prop"));
    }
}

/// <summary>
/// A routine yields what it waits for: null or a Wait, a nested routine, or another running
/// Sequence. Starting one runs it at once up to its first wait, which is why the tests call Take
/// before stepping frames.
/// </summary>
public class SequenceTests
{
    private static (CoreFixture F, Noter A) Setup(float frameTime = 0.1f)
    {
        var f = new CoreFixture(frameTime);
        Noter a = null!;
        f.Load("Sequences", ctx => a = f.Add<Noter>(ctx, "A"));
        return (f, a);
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_moment()
    {
        var (f, a) = Setup();
        bool open = false;
        // Each wait counts from the moment the one before it ended. The 0.25 s begin at 0.2, when
        // the frame was drawn, so they are over at 0.45 and the frame at 0.5 resumes.
        a.StartSequence(a.Steps(Wait.NextFrame, Wait.EndOfFrame, Wait.Seconds(0.25f), Wait.Until(() => open), Wait.NextFrame));
        Assert.Equal(new[] { "A:sequence start" }, f.Take()); // runs at once up to its first wait
        var rows = f.Frames(5);
        // Set between frames, after the one at 0.6, so the condition is first found true at 0.7.
        open = true;
        rows = rows.Concat(f.Frames(3)).ToArray();
        Assert.Equal(new[]
        {
            "A:after next frame,A:after end of frame", // 0.2: the frame after it started, then once drawn
            "",                                        // 0.3
            "",                                        // 0.4
            "A:after 0.25 s",                          // 0.5: 0.25 s after 0.2
            "",                                        // waiting for the condition
            "A:after UntilWait",
            "A:after next frame",
            "",
        }, rows);
    }

    /// <summary>
    /// Run both as a sequence of its own and nested inside Outer. Its timed wait starts at 0.2 and
    /// ends at 0.35, so the end shows in the frame at 0.4.
    /// </summary>
    private IEnumerator Inner(Noter n)
    {
        n.Add("inner start");
        yield return null;
        n.Add("inner middle");
        yield return Wait.Seconds(0.15f);
        n.Add("inner end");
    }

    /// <summary>
    /// The nested routine is advanced by this sequence itself, while the other sequence is only
    /// watched until it has ended.
    /// </summary>
    private IEnumerator Outer(Noter n, Sequence other)
    {
        n.Add("outer start");
        yield return Inner(n);
        n.Add("outer after inner");
        yield return other;
        n.Add("outer after other");
    }

    [Fact]
    public void A_nested_routine_runs_in_place_and_a_sequence_can_wait_for_another()
    {
        var (f, a) = Setup();
        // Started first, so it is stepped first in each frame. It has therefore already ended at
        // 0.4 when the outer one begins to wait for it, yet that wait still costs a frame.
        var other = a.StartSequence(Inner(a));
        f.Take();
        var outer = a.StartSequence(Outer(a, other));
        Assert.Equal(new[] { "A:outer start", "A:inner start" }, f.Take());
        Assert.Equal(new[]
        {
            "A:inner middle,A:inner middle",                 // 0.2
            "",                                              // 0.3
            "A:inner end,A:inner end,A:outer after inner",   // 0.4 (0.15 s after 0.2); the other ended first
            "A:outer after other",                           // the frame after: the other was seen ended
            "",
        }, f.Frames(5));
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Game_time_waits_stop_with_the_time_scale_and_real_time_waits_do_not()
    {
        var (f, a) = Setup();
        a.StartSequence(a.Steps(Wait.Seconds(0.15f)));
        a.StartSequence(a.Steps(Wait.RealSeconds(0.15f)));
        a.StartSequence(a.Steps(Wait.NextFrame));
        f.Take();
        // Stops game time only. Frames go on, so the next-frame wait ends in the first row and the
        // real 0.15 s in the second. The game-time wait gains nothing in four frames and needs two
        // more once the scale is back at 1.
        f.Engine.Time.TimeScale = 0f;
        Assert.Equal(new[] { "A:after next frame", "A:after real 0.15 s", "", "" }, f.Frames(4));
        f.Engine.Time.TimeScale = 1f;
        Assert.Equal(new[] { "", "A:after 0.15 s" }, f.Frames(2));
    }

    [Fact]
    public void Sequences_stop_with_their_owner_when_stopped_and_when_its_object_is_switched_off()
    {
        var (f, a) = Setup();
        Noter b = null!, c = null!;
        using (f.Engine.Lifecycle.Batch())
        {
            b = f.Engine.CreateObject("B").AddComponent<Noter>();
            c = f.Engine.CreateObject("C").AddComponent<Noter>();
            b.Events = c.Events = f.Events;
        }
        // Needs two frames, so it goes on after its sibling is stopped and shows that stopping one
        // sequence leaves the owner's others alone.
        var kept = a.StartSequence(a.Steps(Wait.NextFrame, Wait.NextFrame));
        var stopped = a.StartSequence(a.Steps(Wait.NextFrame));
        var ofB = b.StartSequence(b.Steps(Wait.NextFrame, Wait.NextFrame));
        var ofC = c.StartSequence(c.Steps(Wait.Seconds(0.05f)));
        f.Take();

        a.StopSequence(stopped);
        f.Engine.Destroy(b.Object);   // at the end of the frame: its sequence still has this frame
        c.Object.SetOn(false);    // at once
        Assert.Equal(new[] { "A:after next frame,B:after next frame", "A:after next frame", "" }, f.Frames(3));
        // Switching the object back on does not revive its sequence; switching it off ended it for
        // good.
        c.Object.SetOn(true);
        Assert.Equal(new[] { "" }, f.Frames(1));
        Assert.False(stopped.IsRunning || ofB.IsRunning || ofC.IsRunning || kept.IsRunning);
        Assert.Equal(0, f.Engine.Sequences.Count);

        // Taken before the refused start, so that only the entries it adds are counted.
        int before = Log.Entries.Count;
        c.Object.SetOn(false);
        // On a switched-off object the caller still gets a Sequence, one that is not running. The
        // routine is not entered at all, not even up to its first wait, and one log entry reports
        // it.
        var refused = c.StartSequence(c.Steps());
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain("C:sequence start", f.Events);
        Assert.Single(Log.Entries.Skip(before));
    }
}

public class StartedClockTests
{
    /// <summary>
    /// Seconds may be left out and then count as 0; 29 February is accepted in a leap year.
    /// </summary>
    [Theory]
    [InlineData("2026-06-15T12:00", 2026, 6, 15, 12, 0, 0)]
    [InlineData("2026-12-31T23:59:59", 2026, 12, 31, 23, 59, 59)]
    [InlineData("2024-02-29T03:04:05", 2024, 2, 29, 3, 4, 5)]
    public void A_start_time_is_read_as_local_time(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(StartedAtNow.TryParseStart(text, out var t));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), t);
        Assert.Equal(DateTimeKind.Local, t.Kind);
    }

    /// <summary>
    /// The date, the T, the hour and the minutes are required. Zones, offsets and fractions of a
    /// second are refused, and so are hour 24 and 29 February in a common year.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12:00")]
    [InlineData("2026-06-15")]
    [InlineData("2026-06-15 12:00")]
    [InlineData("2026-06-15T12")]
    [InlineData("2026-06-15T24:00")]
    [InlineData("2025-02-29T12:00")]
    [InlineData("2026-06-15T12:00Z")]
    [InlineData("2026-06-15T12:00:00+02:00")]
    [InlineData("2026-06-15T12:00:00.5")]
    public void Anything_else_is_refused(string text) => Assert.False(StartedAtNow.TryParseStart(text, out _));

    [Fact]
    public void The_clock_runs_on_from_its_start_with_the_time_it_is_told()
    {
        double seconds = 0;
        // The elapsed seconds are asked for at each reading, so changing the captured variable
        // moves the clock.
        var clock = new StartedAtNow(new DateTime(2026, 1, 1, 23, 59, 30), () => seconds);
        Assert.Equal(new DateTime(2026, 1, 1, 23, 59, 30), clock.Now);
        seconds = 45.5;
        // 23:59:30 plus 45.5 s passes midnight: 30 s to the end of the day and 15.5 s into the
        // next.
        Assert.Equal(new DateTime(2026, 1, 2, 0, 0, 15, 500), clock.Now);
        Assert.Equal(clock.Now.ToUniversalTime(), clock.UtcNow);
        seconds = double.NaN; // a broken source stands the clock at its start rather than failing
        Assert.Equal(new DateTime(2026, 1, 1, 23, 59, 30), clock.Now);

        // A start at the calendar's end stands there rather than failing.
        var last = new StartedAtNow(new DateTime(9999, 12, 31, 23, 59, 59), () => seconds);
        // Ten seconds more would pass the largest DateTime, where plain addition throws; the clock
        // gives that largest value instead.
        seconds = 10;
        Assert.Equal(DateTime.MaxValue, last.Now);
        // Only the year is compared, because the hour in UTC depends on the time zone of the
        // machine running the test.
        Assert.Equal(DateTime.MaxValue.Year, last.UtcNow.Year);
    }
}

public class KeyedDrawTests
{
    /// <summary>
    /// Eight draws out of a thousand values each make it practically impossible for two unrelated
    /// streams to agree by chance.
    /// </summary>
    private static int[] Draws(IRandomSource r, int n = 8)
    {
        var d = new int[n];
        for (int i = 0; i < n; i++) d[i] = r.Range(0, 1000);
        return d;
    }

    [Fact]
    public void AKeysDrawsFollowTheSeedAndTheKeyAloneNotTheDrawsBefore()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        for (int i = 0; i < 13; i++) b.Range(0, 10); // other things drew first
        // Each call to Keyed starts the key's stream afresh, so the same key can be asked for
        // again below and give the same draws.
        Assert.Equal(Draws(a.Keyed(42)), Draws(b.Keyed(42)));
        Assert.NotEqual(Draws(a.Keyed(42)), Draws(a.Keyed(43)));
        Assert.NotEqual(Draws(a.Keyed(42)), Draws(new SeededRandom(8).Keyed(42)));
        b.Reseed(9);
        Assert.Equal(Draws(new SeededRandom(9).Keyed(5)), Draws(b.Keyed(5)));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void KeyedWholeNumbersStayInTheirRangeAndReachBothEnds(int min, int max)
    {
        var r = new SeededRandom(1).Keyed(99);
        // Widened to long because the span of the last row, 4294967295, does not fit in an int.
        long span = (long)max - min;
        bool low = false, high = false;
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            // Narrow ranges must hit the end value itself. In the full int range that would hardly
            // ever happen, so landing in the outer tenth is enough. For 5 to 6 the only value, 5,
            // sets both flags.
            low |= v == min || span > 1000 && v < min + span / 10;
            high |= v == max - 1 || span > 1000 && v > max - span / 10;
        }
        Assert.True(low && high);
        Assert.Equal(4, r.Range(4, 4)); // an empty range gives its start
        float f = r.Range(0.5f, 0.75f);
        Assert.InRange(f, 0.5f, 0.75f);
    }

    [Fact]
    public void KeyedDrawsSpreadEvenly()
    {
        var counts = new int[10];
        // Takes just the first draw of each of 10000 neighbouring keys, so keys that lie close
        // together must not give related values. About 1000 are expected per digit with a standard
        // deviation of 30, so the band allows four of those either way; the fixed seed makes the
        // outcome repeatable.
        for (long key = 0; key < 10000; key++) counts[new SeededRandom(3).Keyed(key).Range(0, 10)]++;
        Assert.All(counts, c => Assert.InRange(c, 880, 1120));
    }
}
