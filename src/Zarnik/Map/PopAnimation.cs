/*
 * Play clears what an earlier run left pending, shows the object at full alpha and a fifth of its
 * size, scales it up and schedules FadeOut, which switches the object off once the alpha tween
 * completes.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>A HUD flourish: the widget springs up from nothing, holds a moment and fades away.</summary>
public sealed class PopAnimation : Component
{
    public float HoldSeconds = 1.2f;

    public bool IsPlaying => Object.IsOn && GetComponent<Widget>() is { Alpha: > 0f };

    public void Play()
    {
        var w = GetComponent<Widget>();
        if (w is null) return;
        Object.CancelTweens();
        CancelCall(FadeOut);
        Object.SetOn(true);
        w.Alpha = 1f;
        Object.LocalScale = new Vector3(0.2f);
        Engine.Tweens.Scale(Object, Vector3.One, 0.45f).SetEase(Ease.OutBack);
        // The hold counts from the end of the 0.45 s spring, so by default the fade starts 1.65 s
        // after Play.
        CallAfter(FadeOut, 0.45f + HoldSeconds);
    }

    private void FadeOut()
    {
        if (GetComponent<Widget>() is { } w) Engine.Tweens.Alpha(w, 0f, 0.5f).OnComplete(() => Object.SetOn(false));
    }
}
