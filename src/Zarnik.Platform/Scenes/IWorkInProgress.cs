namespace Zarnik.Platform.Scenes;

/// <summary>
/// A component with work under way across frames (map tiles being built, things still to be put on them).
/// A scene whose components all say none is settled: what its frames do from then on is their steady cost,
/// which is what a measurement of the scene wants to see.
/// </summary>
public interface IWorkInProgress
{
    bool HasWorkInProgress { get; }
}
