using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Ads;

/// <summary>
/// Everything the two simulated ad networks keep for one running engine: their state, the work they do
/// "on the network" in the background, the queue that hands results to the main thread, and the object in
/// the persistent scene that pumps both and draws the ads. The engine makes its own as it is built, so a
/// new engine (a new launch, a new test) starts with fresh networks and reading them makes nothing.
/// </summary>
internal sealed class AdRuntime
{
    internal AdRuntime(Engine engine)
    {
        Engine = engine;
        MainThread = new MainThreadQueue(engine);
        Work = new BackgroundWork(engine);
        Primary = new PrimaryNetworkState(this);
        Secondary = new SecondaryNetworkState(this);
        Networks = new AdNetworks(this);
    }

    /// <summary>What the game sees of the networks.</summary>
    public AdNetworks Networks { get; }

    public Engine Engine { get; }
    /// <summary>How this engine's simulated networks behave.</summary>
    public AdSimulation Simulation => Engine.Services.AdSimulation;
    public MainThreadQueue MainThread { get; }
    public BackgroundWork Work { get; }
    public PrimaryNetworkState Primary { get; }
    public SecondaryNetworkState Secondary { get; }
    public AdOverlay Overlay { get; private set; } = null!;

    /// <summary>Adds the object that pumps the networks and draws their ads to the persistent scene.</summary>
    internal void CreateHost()
    {
        var o = Engine.CreateObject("(ad networks)", null, Engine.Scenes.Persistent);
        o.Layer = 5;
        o.AddComponent(new AdNetworkPump { Runtime = this });
        var canvas = o.AddComponent<UI.UiCanvas>();
        canvas.SortOrder = AdOverlay.CanvasSortOrder;
        Overlay = (AdOverlay)o.AddComponent(new AdOverlay { Runtime = this });
    }
}

/// <summary>
/// Work the networks do away from the game: each piece runs on a thread-pool thread once its delay (real
/// seconds) has passed. The pump starts the due pieces at the start of its frame call and waits a moment
/// for them, so results land at a frame boundary the same way in every run, while still arriving on a
/// thread that is not the game's.
/// </summary>
internal sealed class BackgroundWork
{
    /// <summary>How long a frame waits for the network's callbacks before it goes on without them.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly List<(double Due, long Order, Action Work)> _items = new();
    private readonly Engine _engine;
    private long _order;

    public BackgroundWork(Engine engine) => _engine = engine;

    public int Pending
    {
        get { lock (_gate) return _items.Count; }
    }

    /// <summary>Runs <paramref name="work"/> in the background after <paramref name="seconds"/>; safe from any thread.</summary>
    public void After(float seconds, Action work)
    {
        double due = _engine.Time.RealSecondsSinceStart + Math.Max(0f, seconds);
        lock (_gate) _items.Add((due, _order++, work));
    }

    // The batch of work due, kept from frame to frame so that starting it makes no garbage in the frame; a batch
    // the frame stopped waiting for is left to finish on its own, and the next frame takes a new one.
    private Batch _batch = new();

    internal void RunDue()
    {
        double now = _engine.Time.RealSecondsSinceStart;
        var batch = _batch;
        lock (_gate)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].Due > now) continue;
                batch.Items.Add(_items[i]);
                _items.RemoveAt(i);
                i--;
            }
        }
        if (batch.Items.Count == 0) return;
        batch.Items.Sort(Batch.ByDue);
        batch.Done.Reset();
        // The flow goes with the work, so what a callback logs reaches the log view of the run that made it.
        batch.Flow = ExecutionContext.Capture();
        ThreadPool.UnsafeQueueUserWorkItem(batch, preferLocal: false);
        if (batch.Done.Wait(Patience)) batch.Items.Clear();
        else
        {
            _batch = new Batch();
            Log.Warning("The ad networks' callbacks are slow; the game goes on without waiting for them.");
        }
    }

    private sealed class Batch : IThreadPoolWorkItem
    {
        public readonly List<(double Due, long Order, Action Work)> Items = new();
        public readonly ManualResetEventSlim Done = new(false);
        public ExecutionContext? Flow;
        public static readonly Comparison<(double Due, long Order, Action Work)> ByDue =
            static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
        private static readonly ContextCallback RunAll = static state => ((Batch)state!).RunItems();

        public void Execute()
        {
            if (Flow is { } flow) ExecutionContext.Run(flow, RunAll, this);
            else RunItems();
        }

        private void RunItems()
        {
            foreach (var item in Items)
            {
                try
                {
                    item.Work();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("Exception in an ad network callback: " + e);
                }
            }
            Done.Set();
        }
    }
}

/// <summary>Drives the simulated networks from the frame loop: background results first, then what they handed to the main thread.</summary>
internal sealed class AdNetworkPump : Component
{
    internal AdRuntime Runtime = null!;

    protected internal override void OnFrame()
    {
        Runtime.Work.RunDue();
        Runtime.MainThread.Drain();
    }
}
