namespace Zarnik.Platform.Maps;

/// <summary>
/// A feed whose real source depends on a slow question (whether a GPS daemon listens, say): the question is
/// asked on a worker thread from the moment the feed is made, while the window opens, and the source is
/// chosen from the answer on the main thread at the feed's first update, waiting there only for what is left
/// of the question. So the first frame does not wait for it, and what the choice logs stands at the same
/// place in every run. Starts and stops are passed on; so are the chosen source's status and fixes. A
/// question that throws counts as the answer false.
/// </summary>
public sealed class ChosenLaterLocationSource : LocationSourceBase
{
    private readonly Task<bool> _answer;
    private readonly Func<bool, ILocationSource> _choose;
    private ILocationSource? _chosen;

    public ChosenLaterLocationSource(Func<bool> ask, Func<bool, ILocationSource> choose)
    {
        ArgumentNullException.ThrowIfNull(ask);
        _choose = choose ?? throw new ArgumentNullException(nameof(choose));
        _answer = Task.Run(ask);
    }

    /// <summary>The chosen source, once it has been taken in (on the main thread).</summary>
    public ILocationSource? Chosen => _chosen;

    public override string Description => _chosen?.Description ?? "location source not chosen yet";

    /// <summary>Waits for the answer and chooses the source now, if that has not been done.</summary>
    public ILocationSource Choose()
    {
        if (_chosen is not null) return _chosen;
        ((IAsyncResult)_answer).AsyncWaitHandle.WaitOne();
        var chosen = _choose(_answer.Status == TaskStatus.RanToCompletion && _answer.Result);
        chosen.LocationUpdated += Publish;
        _chosen = chosen;
        if (Holders > 0) chosen.Start();
        return chosen;
    }

    protected override void OnStart() => _chosen?.Start();

    protected override void OnStop() => _chosen?.Stop();

    public override void Update()
    {
        var chosen = Choose();
        chosen.Update();
        if (Holders > 0) Status = chosen.Status;
    }
}
