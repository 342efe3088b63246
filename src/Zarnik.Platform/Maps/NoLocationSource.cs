namespace Zarnik.Platform.Maps;

/// <summary>
/// A machine with no GPS at all: the feed can be asked for, but it fails at its first update and never
/// gives a fix, so the map says so and, after its wait, stands at the demo location.
/// </summary>
public sealed class NoLocationSource : LocationSourceBase
{
    private bool _starting;

    public override string Description => "no GPS";

    protected override void OnStart() => _starting = true;

    protected override void OnStop() => _starting = false;

    public override void Update()
    {
        if (!_starting) return;
        _starting = false;
        Status = LocationStatus.Failed;
    }
}
