namespace Zarnik.Platform.Scenes;

/// <summary>
/// A scene being loaded in the background. Its progress climbs while the scene's preparation runs, one
/// step a frame; with activation held it stops at 0.9 until <see cref="AllowActivation"/> is set, then the
/// scene replaces the loaded ones at the start of the next frame.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, IEnumerator<float>? preparation)
    {
        SceneName = name;
        Preparation = preparation;
    }

    public string SceneName { get; }

    /// <summary>0 … 0.9 while preparing or held, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public bool Prepared { get; internal set; }

    internal IEnumerator<float>? Preparation { get; set; }
}
