using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;

namespace Zarnik.Home;

/// <summary>Sizes a dragon by its level: 2.2 at level 1, 8.0 at level 30.</summary>
public sealed class DragoLevelBody : Component
{
    private Vector3 SetVec;

    /// <summary>The scale of a dragon of that level.</summary>
    public static float ScaleOf(int level) => level * 0.2f + 2f;

    public void SetBody(int level, bool Up)
    {
        float s = ScaleOf(level);
        SetVec = new Vector3(s, s, s);
        if (Up) Object.TweenScale(SetVec, 2f);
        else Object.LocalScale = SetVec;
    }
}
