namespace Zarnik.Platform.Maps;

/// <summary>
/// A feed whose real source is chosen on a worker thread (say, after asking whether a GPS daemon listens),
/// so the choice costs the first frame nothing. Until the choice is made it is initializing, with no fix;
/// from the first update after, it takes in the chosen source, starts it if it is held, and passes on its
/// status and fixes. A choice that throws leaves the <paramref name="otherwise"/> source.
/// </summary>
public sealed class ChosenLaterLocationSource : LocationSourceBase
{
    private readonly Task<ILocationSource> _choice;
    private readonly Func<ILocationSource> _otherwise;
    private ILocationSource? _chosen;

    public ChosenLaterLocationSource(Func<ILocationSource> choose, Func<ILocationSource> otherwise)
    {
        ArgumentNullException.ThrowIfNull(choose);
        _otherwise = otherwise ?? throw new ArgumentNullException(nameof(otherwise));
        _choice = Task.Run(choose);
    }

    /// <summary>The chosen source, once it has been taken in (on the main thread).</summary>
    public ILocationSource? Chosen => _chosen;

    public override string Description => _chosen?.Description ?? "location source not chosen yet";

    /// <summary>Waits for the choice and takes it in now (for tests and tools that cannot wait a frame).</summary>
    public ILocationSource Choose()
    {
        ((IAsyncResult)_choice).AsyncWaitHandle.WaitOne();
        TakeChoice();
        return _chosen!;
    }

    protected override void OnStart() => _chosen?.Start();

    protected override void OnStop() => _chosen?.Stop();

    public override void Update()
    {
        if (_chosen is null)
        {
            if (!_choice.IsCompleted) return;
            TakeChoice();
        }
        _chosen!.Update();
        if (Holders > 0) Status = _chosen.Status;
    }

    private void TakeChoice()
    {
        if (_chosen is not null) return;
        var chosen = _choice.Status == TaskStatus.RanToCompletion && _choice.Result is ILocationSource c ? c : _otherwise();
        chosen.LocationUpdated += Publish;
        _chosen = chosen;
        if (Holders > 0) chosen.Start();
    }
}
