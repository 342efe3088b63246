using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Tests.Ads;

/// <summary>The ad networks' work away from the game: run in order of its time, on another thread, without garbage in the frame.</summary>
public class BackgroundWorkTests
{
    [Fact]
    public void DueWorkRunsInItsOrderOffTheFrameThreadAndStartingItMakesNoGarbage()
    {
        var host = new HeadlessHost();
        var work = new BackgroundWork(host.Engine);
        var ran = new List<string>();
        int frameThread = Environment.CurrentManagedThreadId;
        int otherThreads = 0;
        void Note(string what)
        {
            lock (ran) ran.Add(what);
            if (Environment.CurrentManagedThreadId != frameThread) Interlocked.Increment(ref otherThreads);
        }
        work.After(0, () => Note("b"));
        work.After(0, () => Note("c"));
        work.After(-1, () => Note("a")); // a delay below none is none: after b and c, in the order given
        work.After(1000, () => Note("later"));
        work.RunDue();
        Assert.Equal(new[] { "b", "c", "a" }, ran);
        Assert.Equal(3, otherThreads);
        Assert.Equal(1, work.Pending);

        int count = 0;
        Action counted = () => Interlocked.Increment(ref count);
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                work.After(0, counted);
                work.RunDue();
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(count >= 40);
    }
}
