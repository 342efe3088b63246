/*
 * Measures what 500 unfinished tweens cost, once by stepping the tween system directly and once by
 * running a full host frame. Setup fills one host with the tweens, and each measured call advances
 * that same set, so the load stays steady only while none of them ends.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Bench;

/// <summary>One frame of 500 running tweens of every kind: the tween pass alone, and a whole headless frame around it.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        var e = _host.Engine;
        var canvas = UiFactory.Canvas(e, "ui");
        // At 1/60 s a step this is 600 million steps; a tween that ended mid-run would leave later
        // iterations less work.
        const float Long = 1e7f; // they run for the whole benchmark
        for (int i = 0; i < 500; i++)
        {
            var o = e.CreateObject("o" + i);
            // 500 = 71 * 7 + 3, so cases 0 to 2 get 72 tweens each and the others 71.
            switch (i % 7)
            {
                case 0: o.TweenMove(new Vector3(i, 1, 0), Long); break;
                case 1: o.TweenMoveLocal(new Vector3(0, i, 0), Long).SetEase(Ease.InOutSine); break;
                case 2: o.TweenRotate(new Vector3(0, 720, 0), Long, RotateMode.FastBeyond360).SetEase(Ease.OutBack); break;
                case 3: o.TweenRotate(new Vector3(30, 90, 0), Long).SetEase(Ease.InBack); break;
                case 4: o.TweenScale(new Vector3(3), Long).SetEase(Ease.OutBounce); break;
                // The tween runs on the new panel; the object made above gets none in this case.
                case 5: UiFactory.Panel(canvas.Object, "w" + i, new PanelOptions { Width = 10, Height = 10 }).TweenAlpha(0f, Long).SetEase(Ease.Linear); break;
                default: e.Tweens.Value(o, 0f, 1f, Long, static _ => { }); break;
            }
        }
        // Runs before timing starts, keeping first-frame work out of the results.
        _host.RunFrames(3);
    }

    [Benchmark]
    public void TweenPass() => _host.Engine.Tweens.Step(1f / 60f, 1f / 60f);

    [Benchmark]
    public void WholeHeadlessFrame() => _host.RunFrame();
}
