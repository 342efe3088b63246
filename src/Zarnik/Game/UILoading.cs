using System.Collections;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>
/// Loads the home scene in the background behind a bar that moves smoothly toward the real progress,
/// holds the scene at 0.9 until the bar has run to full, then lets it in.
/// </summary>
public sealed class UILoading : Component
{
    public FilledImage? progressbar;
    public float ProgressBarSpeed = 2f;
    private SceneLoad? _asyncOperation;
    private float _fillTarget = 0f;
    /// <summary>Set once the loading scene's interstitial has been asked for in this visit.</summary>
    public bool IsShowAds = false;

    /// <summary>Hooks that run after the bar moved each frame (the loading scene's ad placement).</summary>
    public readonly List<Action<UILoading>> AfterBarMoved = new();

    public SceneLoad? Operation => _asyncOperation;

    protected override void OnFirstFrame() => StartSequence(LoadAsynchronously());

    protected override void OnFrame()
    {
        if (progressbar is not null)
            progressbar.FillAmount = Approach(progressbar.FillAmount, _fillTarget, Time.DeltaTime * ProgressBarSpeed);
        foreach (var hook in AfterBarMoved) hook(this);
    }

    public IEnumerator LoadAsynchronously()
    {
        if (progressbar is not null) progressbar.FillAmount = 0f;
        _asyncOperation = Engine.Scenes.LoadInBackground(SceneNames.Main);
        if (_asyncOperation is null) yield break; // logged by the scene manager
        _asyncOperation.AllowActivation = false;
        while (_asyncOperation.Progress < 0.9f)
        {
            _fillTarget = _asyncOperation.Progress;
            yield return null;
        }
        _fillTarget = 1f;
        while (progressbar is not null && progressbar.FillAmount != _fillTarget) yield return null;
        _asyncOperation.AllowActivation = true;
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by <paramref name="amount"/> without passing it.</summary>
    public static float Approach(float from, float to, float amount) =>
        from < to ? MathF.Min(from + amount, to) : MathF.Max(from - amount, to);
}
