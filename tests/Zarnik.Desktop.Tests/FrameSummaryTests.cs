using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>The summary of a run's frames that the log ends on.</summary>
public class FrameSummaryTests
{
    [Fact]
    public void The_start_up_line_counts_each_stage_from_the_mark_before_it_and_the_first_from_the_process_start()
    {
        // Marks 60, 25 and 0 ms before the line is made, when the process has run 100 ms.
        long now = 1_000_000_000;
        long Before(double ms) => now - (long)(ms / 1000 * System.Diagnostics.Stopwatch.Frequency);
        var stages = new List<(string, long)> { ("runtime", Before(60)), ("window", Before(25)), ("first draw", now) };

        Assert.Equal("Start-up: runtime 40 ms, window 35 ms, first draw 25 ms, first frame 100 ms after the process started",
            StartupClock.Line(stages, now, 100));
    }

    [Fact]
    public void The_summary_gives_the_middle_the_tail_the_longest_and_the_frames_over_33_ms_of_both_lengths()
    {
        var stats = new FrameStats { LogEverySeconds = double.PositiveInfinity };
        // a hundred frames 1/60 s apart doing 5 ms of work; three of them slow (40, 90 and 300 ms apart, 35, 80 and 290 ms of work)
        stats.Add(0.0167f, 3, 2, 0, 0); // the first frame: nothing before it to measure from
        for (int i = 0; i < 96; i++) stats.Add(1f / 60f, 3, 2, 0, 0);
        stats.Add(0.040f, 20, 15, 0, 0);
        stats.Add(0.090f, 50, 30, 0, 0);
        stats.Add(0.300f, 200, 90, 0, 0);
        string line = stats.Summary();

        var between = Regex.Match(line, @"between frames p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms, longest ([\d.]+) ms, (\d+) over 33 ms");
        var work = Regex.Match(line, @"a frame's work p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms, longest ([\d.]+) ms, (\d+) over 33 ms");
        Assert.True(between.Success && work.Success, line);
        double N(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.Equal(16.7, N(between, 1), 1);
        Assert.Equal(16.7, N(between, 2), 1);
        Assert.Equal(300.0, N(between, 3), 1); // 99 lengths between 100 frames: the 99th in a hundred of them is the slowest
        Assert.Equal(300.0, N(between, 4), 1);
        Assert.Equal(3, N(between, 5));
        Assert.Equal(5.1, N(work, 1), 1);
        Assert.Equal(80.1, N(work, 3), 1);
        Assert.Equal(290.0, N(work, 4), 1);
        Assert.Equal(3, N(work, 5));
        Assert.Contains("garbage collection paused", line);
        Assert.StartsWith("Frames: the run's 100 in ", line); // a line that times the machine, as the ten-second ones
    }

    [Fact]
    public void Frames_over_33_ms_are_told_with_their_scene_their_place_in_it_and_their_stages_and_a_run_without_says_none()
    {
        var stats = new FrameStats { LogEverySeconds = double.PositiveInfinity };
        Assert.Equal("Frames: those over 33 ms: none", stats.LongFrames());
        stats.Stages("MainScene", 0, 20, 10, 2);     // 32 ms: not over
        stats.Stages("MainMapScene", 0, 46.2, 30.5, 2.8);
        stats.Stages("MainMapScene", 1, 3, 2, 1);
        stats.Stages("MainMapScene", 7, 1, 33, 0);
        for (int i = 0; i < 40; i++) stats.Stages("FightScene", 10 + i, 30, 10, 0); // kept up to a limit, no more
        string line = stats.LongFrames();
        Assert.StartsWith("Frames: those over 33 ms: MainMapScene frame 0: engine 46.2 ms, world 30.5 ms, interface 2.8 ms; MainMapScene frame 7: engine 1.0 ms, world 33.0 ms, interface 0.0 ms; FightScene frame 10: ", line);
        Assert.DoesNotContain("MainScene frame", line);
        int kept = Regex.Matches(line, "frame \\d+:").Count;
        Assert.InRange(kept, 3, 40);
    }
}
