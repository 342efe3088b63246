using BenchmarkDotNet.Attributes;
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Bench;

/// <summary>
/// One steady frame of the engine core in the headless host: 1,000 active components, each with an
/// every-frame call, and 10,000 delayed calls waiting (ten per component, none of them due). With the
/// interface, the scene also holds a canvas of 60 buttons with captions (a few pinned to the edges, their
/// drawing depths out of sibling order), and
/// the frame has a key held and the pointer held and moving.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmark
{
    private const int Components = 1_000;
    private const int DelayedPerComponent = 10;

    private HeadlessHost _host = null!;
    private int _frame;

    [Params(false, true)]
    public bool WithInterface { get; set; }

    private sealed class Ticker : Component
    {
        public float Elapsed;
        public int Frames;

        protected internal override void OnFrame()
        {
            Elapsed += Time.DeltaTime;
            Frames++;
        }

        public void Later() => Frames--;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        var engine = _host.Engine;
        engine.Scenes.Register("BenchScene", ctx =>
        {
            for (int i = 0; i < Components; i++)
            {
                var ticker = ctx.Create("Ticker " + i).AddComponent<Ticker>();
                // Far enough out that no run of the benchmark reaches them.
                for (int k = 0; k < DelayedPerComponent; k++) ticker.CallAfter(ticker.Later, 1e9f + k);
            }
            if (!WithInterface) return;
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            for (int i = 0; i < 60; i++)
            {
                var b = UiFactory.Button(canvas.Object, "Button " + i, "Press " + i, new ButtonOptions { X = -200 + i % 6 * 80, Y = -350 + i / 6 * 70, Width = 70, Height = 50 });
                b.GetComponent<Sprite>()!.Depth = i % 3; // drawing order differs from the order of making
                if (i % 10 == 0) { b.GetComponent<Sprite>()!.Anchor = Anchor.TopLeft; b.GetComponent<Sprite>()!.AnchorOffset = new Vector2(40 + i, -40); }
            }
        });
        engine.Scenes.LoadScene("BenchScene");
        if (WithInterface)
        {
            _host.Input.KeyDown(Key.W);
            _host.Input.Press(new Vector2(100, 100));
        }
        _host.RunFrames(10); // load, first frames, lists settled
        if (engine.Scheduler.PendingCount != Components * DelayedPerComponent)
            throw new InvalidOperationException("expected " + Components * DelayedPerComponent + " delayed calls, found " + engine.Scheduler.PendingCount);
        if (engine.Lifecycle.FrameCallCount != Components)
            throw new InvalidOperationException("expected " + Components + " every-frame calls, found " + engine.Lifecycle.FrameCallCount);
    }

    [Benchmark]
    public void Frame()
    {
        if (WithInterface) _host.Input.MoveTo(new Vector2(100 + (_frame++ & 15), 100));
        _host.RunFrame();
    }
}
