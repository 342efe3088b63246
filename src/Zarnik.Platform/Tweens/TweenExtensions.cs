/*
 * Forwards to the tween system of the target's own engine, which pools the tweens and reads the
 * start value only when a tween first advances past its delay.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tweens;

/// <summary>Tweens started from the object or widget they move.</summary>
public static class TweenExtensions
{
    public static TweenHandle TweenMove(this SceneObject o, Vector3 to, float duration) => o.Engine.Tweens.Move(o, to, duration);
    public static TweenHandle TweenMoveLocal(this SceneObject o, Vector3 to, float duration) => o.Engine.Tweens.MoveLocal(o, to, duration);
    public static TweenHandle TweenScale(this SceneObject o, Vector3 to, float duration) => o.Engine.Tweens.Scale(o, to, duration);
    /// <summary>
    /// Uniform on three axes: 2 means a target of (2, 2, 2), whatever the current proportions.
    /// </summary>
    public static TweenHandle TweenScale(this SceneObject o, float to, float duration) => o.Engine.Tweens.Scale(o, new Vector3(to), duration);

    /// <summary>
    /// Fast slerps quaternions, so going from 0 to 720 shows no turn; that needs FastBeyond360.
    /// </summary>
    public static TweenHandle TweenRotate(this SceneObject o, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Fast) =>
        o.Engine.Tweens.Rotate(o, eulerTo, duration, mode);

    public static TweenHandle TweenRotateLocal(this SceneObject o, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Fast) =>
        o.Engine.Tweens.RotateLocal(o, eulerTo, duration, mode);

    /// <summary>
    /// Owned by the widget's object, so CancelTweens on that object stops the fade too.
    /// </summary>
    public static TweenHandle TweenAlpha(this Widget w, float to, float duration) => w.Engine.Tweens.Alpha(w, to, duration);

    /// <summary>Cancels the object's tweens; returns how many were running.</summary>
    public static int CancelTweens(this SceneObject o) => o.Engine.Tweens.Cancel(o);
}
