/*
 * Checks the in-memory views of the log, through which code reads back the lines that it and the
 * tasks and threads it starts have written. Log.OpenView makes a view current for the calling
 * flow, Log.Entries and the other static readers answer from the current view, and disposing it
 * makes the enclosing view current again. Lines go to the current view and to those around it.
 */
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Logging;

public class LogViewTests
{
    public LogViewTests() => Log.ToConsole = false;

    [Fact]
    public async Task Two_runs_side_by_side_each_read_their_own_lines_and_those_of_the_tasks_and_threads_they_start()
    {
        // The barriers force a real overlap: neither run writes before both views are open, and
        // neither reads before both have written. Without them one run could finish before the
        // other starts, and mixed-up lines would go unnoticed.
        using var bothOpen = new Barrier(2);
        using var bothWrote = new Barrier(2);
        Task<string[]> Run(string name) => Task.Run(async () =>
        {
            using var view = Log.OpenView();
            bothOpen.SignalAndWait();
            Log.Info(name + " itself");
            await Task.Run(() => Log.Warning(name + " in a task"));
            var thread = new Thread(() => Log.Error(name + " on a thread"));
            thread.Start();
            thread.Join();
            bothWrote.SignalAndWait();
            return Log.Entries.Select(e => e.Message).ToArray();
        });
        var a = Run("a");
        var b = Run("b");
        Assert.Equal(new[] { "a itself", "a in a task", "a on a thread" }, await a);
        Assert.Equal(new[] { "b itself", "b in a task", "b on a thread" }, await b);
    }

    [Fact]
    public void A_view_opened_inside_another_shares_its_lines_with_it_until_closed_and_clears_only_itself()
    {
        using var outer = Log.OpenView();
        Log.Info("before");
        var inner = Log.OpenView();
        Log.Info("both");
        Assert.Same(inner, Log.View);
        // Clears the current view, which is the inner one. The outer view keeps "before" and
        // "both", as the last assertions show.
        Log.ClearMemory();
        Assert.Empty(Log.Entries);
        Log.Info("after the clear");
        inner.Dispose();
        Log.Info("outer only");

        Assert.Same(outer, Log.View);
        // A closed view can still be read: it keeps what it had and takes no new lines, so "outer
        // only" is missing.
        Assert.Equal(new[] { "after the clear" }, inner.Entries.Select(e => e.Message));
        Assert.Equal(new[] { "before", "both", "after the clear", "outer only" }, Log.Entries.Select(e => e.Message));
        Assert.Equal(1, Log.Count("only"));
        Assert.True(Log.Contains("both"));
    }

    [Fact]
    public void A_view_tells_its_listeners_of_each_line_it_keeps()
    {
        using var view = Log.OpenView();
        var heard = new List<LogEntry>();
        view.Written += heard.Add;
        Log.Warning("the nest is cold");
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "the nest is cold") }, heard);
    }
}
