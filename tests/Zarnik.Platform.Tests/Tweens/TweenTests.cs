/*
 * Runs tweens on a headless host at 0.1 s a frame and checks the values they write, their
 * completion calls and their removal. A tween is started from an object, a widget or the engine's
 * Tweens, which returns a handle; chained calls on it set ease, delay, starting value and
 * completion. Frames then advance it, so a linear tween of 1 s covers a tenth of its way in each.
 * The test framework builds a new instance of the class for each test, so no tween carries over
 * from one to another.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    private Engine E => _host.Engine;

    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The ends are compared exactly, since a tween has to land on its target and not just near
        // it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is already close to them (no jump at either end).
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    /// <summary>
    /// OutQuad gives 1 - 0.5 * 0.5 = 0.75, and InOutSine at a quarter gives (1 - cos 45°) / 2 =
    /// 0.1464466. Values are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)] // the first landing
    public void EasesPassThroughTheirKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void TheDefaultEaseIsAnEaseOut() => Assert.True(Easing.Evaluate(Easing.Default, 0.5f) > 0.5f);

    [Fact]
    public void BackCurvesOvershootSlightlyAndBounceSettles()
    {
        float maxOut = 0, minIn = 0, bounceMin = 1;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, t));
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, t));
            // In the usual bounce curve the last small arc is lowest near t = 0.955, at about
            // 0.984, so starting at 0.95 catches that lowest point and leaves out the deeper
            // bounces before it.
            if (t >= 0.95f) bounceMin = MathF.Min(bounceMin, Easing.Evaluate(Ease.OutBounce, t));
            Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1f);
        }
        Assert.InRange(maxOut, 1.05f, 1.12f);   // about a tenth past the end
        Assert.InRange(minIn, -0.12f, -0.05f);  // pulls back about a tenth first
        Assert.True(bounceMin > 0.98f, "the last bounce is a small one: " + bounceMin);
    }

    [Fact]
    public void AMoveReachesItsTargetFiresItsCompletionOnceAndIsRemoved()
    {
        var o = E.CreateObject("box");
        int completed = 0;
        var h = o.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        _host.RunFrames(5);
        Assert.Equal(5f, o.Position.X, 3);
        Assert.True(h.IsActive);
        // Eleven frames in all for a tween of 1 s: the spare one keeps the result from depending
        // on how ten steps of 0.1 add up in floating point.
        _host.RunFrames(6);
        Assert.Equal(new Vector3(10, 0, 0), o.Position);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, E.Tweens.ActiveCount);
        h.Finish(); // a stale handle does nothing
        _host.RunFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheStartIsTakenWhenTheDelayEnds()
    {
        var o = E.CreateObject("box");
        o.TweenMoveLocal(new Vector3(0, 10, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _host.RunFrames(3);
        Assert.Equal(Vector3.Zero, o.LocalPosition);
        o.LocalPosition = new Vector3(0, 6, 0); // moved during the wait: the tween starts from here
        _host.RunFrames(2);                     // 0.5 s: starts, progress 0
        _host.RunFrames(5);                     // halfway
        // Halfway from 6 to 10 is 8. Had the start been taken when the tween was made, this would
        // read 5.
        Assert.Equal(8f, o.LocalPosition.Y, 3);
    }

    [Fact]
    public void FromJumpsToTheGivenValueAndComesBackToTheCurrentOne()
    {
        var o = E.CreateObject("menu");
        o.LocalScale = new Vector3(2);
        // The current scale of 2 becomes the end and the given 5 is not used. The jump to the
        // starting value happens in the call itself, before a frame has run.
        o.TweenScale(new Vector3(5), 1f).From(Vector3.Zero);
        Assert.Equal(Vector3.Zero, o.LocalScale);
        _host.RunFrames(11);
        Assert.Equal(new Vector3(2), o.LocalScale);

        var w = E.CreateObject("item");
        w.Position = new Vector3(3, 0, 0);
        w.TweenMove(new Vector3(-1, 0, 0), 1f).From(); // from its given target back to where it is
        Assert.Equal(new Vector3(-1, 0, 0), w.Position);
        _host.RunFrames(11);
        Assert.Equal(new Vector3(3, 0, 0), w.Position);
    }

    [Theory]
    [InlineData("destroy owner")]
    [InlineData("handle")]
    [InlineData("all of the object")]
    public void ACancelledTweenStopsWithoutItsCompletion(string how)
    {
        var o = E.CreateObject("box");
        int completed = 0;
        var h = o.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        _host.RunFrames(3);
        var at = o.Position;
        // The position was noted after three frames. The fifteen that follow go well past the
        // tween's 1 s, so a tween still alive would have moved the object and fired its
        // completion.
        if (how == "destroy owner") E.Destroy(o);
        else if (how == "handle") h.Cancel();
        else Assert.Equal(1, o.CancelTweens());
        _host.RunFrames(15);
        Assert.Equal(0, completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, E.Tweens.ActiveCount);
        // A destroyed owner is left out, as only a living object can show that it stayed where the
        // cancel caught it.
        if (!o.IsDestroyed) Assert.Equal(at, o.Position);
    }

    [Fact]
    public void BeyondAFullCircleTurnsAngleByAngleWhileFastTakesTheShortWay()
    {
        var spin = E.CreateObject("spin");
        var fast = E.CreateObject("fast");
        // Angles are blended as plain numbers, so half of 270 is 135. The default mode treats 270
        // as a quarter turn back, and half of that is -45, read as 315.
        spin.TweenRotate(new Vector3(0, 270, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        fast.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        _host.RunFrames(5);
        Assert.Equal(135f, spin.EulerAngles.Y, 1);  // the long way, through 90 and 180
        Assert.Equal(315f, fast.EulerAngles.Y, 1);  // back through 0, a quarter turn in all
        _host.RunFrames(6);
        Assert.Equal(270f, spin.EulerAngles.Y, 1);
        Assert.Equal(270f, fast.EulerAngles.Y, 1);

        var twice = E.CreateObject("twice");
        twice.TweenRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Two full turns end where they began, so the final angle proves nothing; the turn is
        // added up frame by frame. At 72 degrees a frame each step stays under 180, which keeps
        // the wrapped difference unambiguous.
        float turned = 0, last = 0;
        for (int i = 0; i < 10; i++)
        {
            _host.RunFrame();
            turned += MathUtil.DeltaAngle(last, twice.EulerAngles.Y); // 72 degrees a frame, always forward
            last = twice.EulerAngles.Y;
        }
        Assert.Equal(720f, turned, 1);
    }

    [Fact]
    public void AlphaAndValueTweensDriveTheirTargets()
    {
        var canvas = UiFactory.Canvas(E, "ui");
        var panel = UiFactory.Panel(canvas.Object, "popup", new PanelOptions { Width = 100, Height = 100 });
        panel.Alpha = 0;
        panel.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
        // Starts outside the range from 10 to 20, so a callback that never ran would show.
        float value = -1;
        Vector3 vec = default;
        E.Tweens.Value(canvas.Object, 10f, 20f, 1f, v => value = v).SetEase(Ease.Linear);
        E.Tweens.Value(canvas.Object, Vector3.Zero, new Vector3(2, 4, 6), 1f, v => vec = v).SetEase(Ease.Linear);
        _host.RunFrames(5);
        Assert.Equal(0.5f, panel.Alpha, 3);
        Assert.Equal(15f, value, 3);
        Assert.Equal(2f, vec.Y, 3);
        // Destroyed in the middle of its fade. The two value tweens belong to the canvas object
        // and still run to their ends.
        E.Destroy(panel); // the widget goes: its tween goes with it
        _host.RunFrames(10);
        Assert.Equal(20f, value, 3);
        Assert.Equal(0, E.Tweens.ActiveCount);
    }

    [Fact]
    public void ASteadyFrameOfFiveHundredTweensAllocatesNothing()
    {
        // Mixes four kinds of tween and several eases, each lasting 1000 s so that none completes
        // during the 21 short steps.
        var objects = new SceneObject[500];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = E.CreateObject("o" + i);
            switch (i % 4)
            {
                case 0: objects[i].TweenMove(new Vector3(i, 1, 0), 1000f); break;
                case 1: objects[i].TweenRotate(new Vector3(0, 720, 0), 1000f, RotateMode.FastBeyond360).SetEase(Ease.OutBack); break;
                case 2: objects[i].TweenScale(new Vector3(3), 1000f).SetEase(Ease.OutBounce); break;
                default: E.Tweens.Value(objects[i], 0f, 1f, 1000f, static _ => { }).SetEase(Ease.InOutSine); break;
            }
        }
        // One step outside the measurement, so that work done only the first time, such as taking
        // the start values and compiling methods, is not counted.
        E.Tweens.Step(0.016f, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the tweens directly instead of running host frames, which keeps allocations
        // elsewhere in a frame out of the count.
        for (int f = 0; f < 20; f++) E.Tweens.Step(0.016f, 0.016f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Without this, a zero could also come from tweens that had already ended and left nothing
        // to do.
        Assert.Equal(500, E.Tweens.ActiveCount);
    }
}
