using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// Frames per second, with no frame cap, in one run: an empty window, then the chosen scene, then one of
/// that scene's frames replayed with nothing but the window library (the rate the library itself reaches
/// for the same triangles); with the draw calls and triangles of a frame and the bytes the main thread
/// allocates a frame while the scene runs.
/// </summary>
internal static class FrameMeasure
{
    public const string EmptyScene = "(empty)";

    public static int Run(Engine engine, DesktopHost host, string scene, float seconds)
    {
        // uncapped all through: a scene asking for fewer frames (the map's 30) would measure the cap
        host.Uncapped = true;
        Raylib.SetTargetFPS(0);
        host.Stats.LogEverySeconds = double.PositiveInfinity;
        if (!engine.Scenes.IsRegistered(EmptyScene)) engine.Scenes.Register(EmptyScene, _ => { });
        engine.Scenes.LoadScene(EmptyScene);
        Timed(host, 0.3f);
        var (emptyFrames, emptySeconds) = Timed(host, seconds);
        Zarnik.ZarnikGame.Start(engine, scene);
        Timed(host, 3f); // let the scene load and settle: the camera arrived, everything in view uploaded
        WaitForWorkInProgress(engine, host);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Measure: {0} live meshes not yet sent to the GPU once the scene settled.", host.World.NeverSent(engine)));

        // One frame of the settled scene is captured as it reaches the library; then the game, the replay of the
        // world and the replay of the world with the interface take short turns, so that whatever else the machine
        // does meanwhile falls on all three alike.
        using var bare = new BareFrame();
        var ui = new UiBatch.Frame();
        host.World.Capture = bare;
        host.Interface.Capture = ui;
        Image gameFrame = default, replayFrame = default;
        host.BeforePresent = () => gameFrame = RaylibPictures.GrabScreen();
        host.Run(maxFrames: 1);
        host.BeforePresent = null;
        Action replayInterface = () => host.Interface.Replay(ui);
        bare.AfterWorld = () => { replayInterface(); replayFrame = RaylibPictures.GrabScreen(); };
        bare.DrawOnce();
        double same = SameShare(gameFrame, replayFrame);
        Raylib.UnloadImage(replayFrame);
        // the lean redraw of the same frame: only what is in view and facing it, one draw a material, the interface on top
        using var lean = bare.Lean();
        lean.AfterWorld = () => { replayInterface(); replayFrame = RaylibPictures.GrabScreen(); };
        lean.DrawOnce();
        double leanSame = SameShare(gameFrame, replayFrame);
        Raylib.UnloadImage(replayFrame);
        using var baked = bare.Lean(bakeLight: true);
        baked.AfterWorld = () => { replayInterface(); replayFrame = RaylibPictures.GrabScreen(); };
        baked.DrawOnce();
        double bakedSame = SameShare(gameFrame, replayFrame);
        Raylib.UnloadImage(gameFrame);
        Raylib.UnloadImage(replayFrame);
        lean.AfterWorld = baked.AfterWorld = replayInterface;
        Action drawWorld = () => { bare.AfterWorld = null; bare.DrawOnce(); };
        Action drawAll = () => { bare.AfterWorld = replayInterface; bare.DrawOnce(); };
        Action drawLean = lean.DrawOnce, drawBaked = baked.DrawOnce;

        var st = host.Stats;
        long allocated = 0;
        long u0 = st.UpdateBytes, w0 = st.WorldBytes, i0 = st.InterfaceBytes, o0 = st.OtherBytes;
        long ut0 = st.UpdateTicks, wt0 = st.WorldTicks, it0 = st.InterfaceTicks, ot0 = st.OtherTicks;
        int frames = 0, bareWorldFrames = 0, bareFrames = 0, leanFrames = 0, bakedFrames = 0;
        double secs = 0, bareWorldSecs = 0, bareSecs = 0, leanSecs = 0, bakedSecs = 0;
        int turns = Math.Max(3, (int)MathF.Ceiling(seconds / TurnSeconds));
        float turn = seconds / turns;
        for (int k = 0; k < turns && !Raylib.WindowShouldClose(); k++)
        {
            for (int j = 0; j < 5; j++)
            {
                switch ((k + j) % 5)
                {
                    case 0:
                        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                        var (f, t) = Timed(host, turn);
                        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                        frames += f;
                        secs += t;
                        break;
                    case 1:
                        var (bf, bt) = Replayed(drawWorld, turn);
                        bareWorldFrames += bf;
                        bareWorldSecs += bt;
                        break;
                    case 2:
                        var (af, at) = Replayed(drawAll, turn);
                        bareFrames += af;
                        bareSecs += at;
                        break;
                    case 3:
                        var (lf, lt) = Replayed(drawLean, turn);
                        leanFrames += lf;
                        leanSecs += lt;
                        break;
                    default:
                        var (kf, kt) = Replayed(drawBaked, turn);
                        bakedFrames += kf;
                        bakedSecs += kt;
                        break;
                }
            }
        }
        double PerFrame(long b) => frames == 0 ? 0 : b / (double)frames;
        string split = string.Format(CultureInfo.InvariantCulture, "engine {0:F0}, world {1:F0}, interface {2:F0}, rest {3:F0}",
            PerFrame(st.UpdateBytes - u0), PerFrame(st.WorldBytes - w0), PerFrame(st.InterfaceBytes - i0), PerFrame(st.OtherBytes - o0));
        double Ms(long ticks) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        string times = string.Format(CultureInfo.InvariantCulture, "engine {0:F2} ms, world {1:F2} ms, interface {2:F2} ms, rest {3:F2} ms",
            Ms(st.UpdateTicks - ut0), Ms(st.WorldTicks - wt0), Ms(st.InterfaceTicks - it0), Ms(st.OtherTicks - ot0));
        double bareWorldFps = bareWorldFrames / Math.Max(bareWorldSecs, 1e-9), bareFps = bareFrames / Math.Max(bareSecs, 1e-9);

        double empty = emptyFrames / emptySeconds, fps = frames / Math.Max(secs, 1e-9);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Measured: empty window {0:F1} fps; scene '{1}' {2:F1} fps ({3:F0}% of empty), {4} draw calls, {5} triangles a frame and {14} interface draws of {15} triangles; " +
            "the window library alone {6:F1} fps for the same {7} draws and {8} triangles with the interface (ratio {9:F2}), {16:F1} fps for the world alone (ratio {17:F2}); " +
            "the replay shows the game's frame in {18:F1}% of its pixels; main thread allocated {10:F0} bytes a frame over {11} frames ({12}); a frame's time: {13}",
            empty, engine.Scenes.ActiveName, fps, 100.0 * fps / empty, host.World.DrawCalls, host.World.Triangles,
            bareFps, bare.DrawCount, bare.TriangleCount, fps / bareFps, PerFrame(allocated), frames, split, times,
            ui.Runs.Count, ui.Count / 3, bareWorldFps, fps / bareWorldFps, 100 * same));
        double leanFps = leanFrames / Math.Max(leanSecs, 1e-9), bakedFps = bakedFrames / Math.Max(bakedSecs, 1e-9);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Measured lean: the same frame with only what is in view and facing it, one draw a material, the interface on top: {0:F1} fps for {1} draws and {2} triangles; " +
            "the game reaches {3:F2} of it; the lean frame shows the game's in {4:F1}% of its pixels; with the light baked into the corners {5:F1} fps, " +
            "the game reaching {6:F2} of it, {7:F1}% of the pixels alike",
            leanFps, lean.DrawCount, lean.TriangleCount, fps / leanFps, 100 * leanSame, bakedFps, fps / bakedFps, 100 * bakedSame));
        MeasureBakedLight(engine, host, seconds, bare);
        if (engine.Scenes.ActiveName == Zarnik.SceneNames.MainMap && engine.FindFirst<Zarnik.Map.PlayerController>() is { } player)
            MeasureWildDragons(engine, host, player.Object.Position, seconds);
        return Program.ExitOk;
    }

    /// <summary>
    /// The scene with its still meshes' light baked in and with every face lit per pixel, in turns, in the same
    /// time as the scene had; with how alike the two pictures are, how many bakes the baked turns cost, and how
    /// many of the captured frame's draws went by the unlit path.
    /// </summary>
    private static unsafe void MeasureBakedLight(Engine engine, DesktopHost host, float seconds, BareFrame captured)
    {
        var world = host.World;
        bool was = world.BakeLight;
        Image[] pictures = new Image[2];
        var frames = new int[2];
        var secs = new double[2];
        var draws = new int[2];
        int turns = Math.Max(3, (int)MathF.Ceiling(seconds / 2 / TurnSeconds));
        float turn = seconds / 2 / turns;
        int bakes0 = world.Bakes, bakedTurns = 0;
        for (int k = 0; k < turns && !Raylib.WindowShouldClose(); k++)
        {
            for (int j = 0; j < 2; j++)
            {
                int c = (k + j) % 2; // 0: baked, 1: lit
                world.BakeLight = c == 0;
                if (c == 0) bakedTurns++;
                host.Run(maxFrames: 2); // the change in, and its first frame out of the timing
                draws[c] = world.DrawCalls;
                var (f, t) = Timed(host, turn);
                frames[c] += f;
                secs[c] += t;
            }
        }
        // the two pictures of one moment: the game's clock held while both are drawn
        float scale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        for (int c = 0; c < 2; c++)
        {
            world.BakeLight = c == 0;
            host.Run(maxFrames: 2);
            int at = c;
            host.BeforePresent = () => pictures[at] = RaylibPictures.GrabScreen();
            host.Run(maxFrames: 1);
            host.BeforePresent = null;
        }
        engine.Time.TimeScale = scale;
        world.BakeLight = was;
        var (alike, mean) = Difference(pictures[0], pictures[1]);
        foreach (var p in pictures) if (p.Data is not null) Raylib.UnloadImage(p);
        double baked = frames[0] / Math.Max(secs[0], 1e-9), lit = frames[1] / Math.Max(secs[1], 1e-9);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Measured baked light: scene '{0}' {1:F1} fps with the still meshes' light baked in ({2} draw calls), {3:F1} fps lit per pixel ({4} draw calls), ratio {5:F2}; " +
            "the two pictures agree in {6:F2}% of the pixels, {7:F3} levels apart on average; {8} bakes over {9} baked turns ({10} since the start); {11} of the captured frame's {12} draws went by the unlit baked build",
            engine.Scenes.ActiveName, baked, draws[0], lit, draws[1], baked / Math.Max(lit, 1e-9), 100 * alike, mean, world.Bakes - bakes0, bakedTurns, world.Bakes,
            captured.Views.Sum(v => v.Draws.Count(d => d.Build == LitBuild.Baked && d.Unlit == 1)), captured.DrawCount));
    }

    /// <summary>The share of pixels two frames agree on within a little rounding, and the mean difference of a channel in levels (0 to 255).</summary>
    private static unsafe (double Alike, double Mean) Difference(Image a, Image b)
    {
        if (a.Data is null || b.Data is null || a.Width != b.Width || a.Height != b.Height
            || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != PixelFormat.UncompressedR8G8B8A8) return (0, double.NaN);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        long n = (long)a.Width * a.Height;
        double sum = 0;
        for (long i = 0; i < n * 4; i++)
            if (i % 4 != 3) sum += Math.Abs(pa[i] - pb[i]);
        return (SameShare(a, b), n == 0 ? 0 : sum / (n * 3));
    }

    /// <summary>The counts of wild dragons the map is measured with, beside the player.</summary>
    public static readonly int[] WildCounts = { 0, 10, 40 };

    /// <summary>
    /// The map again with 0, 10 and 40 more wild dragons standing round the player, in turns as above and in the
    /// same time as the scene had: what dragons in view cost the frame.
    /// </summary>
    private static void MeasureWildDragons(Engine engine, DesktopHost host, System.Numerics.Vector3 at, float seconds)
    {
        int most = WildCounts[^1];
        var dragons = new List<Zarnik.Platform.Scenes.SceneObject>();
        for (int i = 0; i < most; i++)
        {
            // five across and eight deep, 12 m apart, the player in the middle
            var place = at + new System.Numerics.Vector3((i % 5 - 2) * 12f, 0, (i / 5 - 3.5f) * 12f);
            if (engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(i % 5)) is not { } d) return;
            d.Position = place;
            d.SetOn(false);
            dragons.Add(d);
        }
        var frames = new int[WildCounts.Length];
        var secs = new double[WildCounts.Length];
        var draws = new int[WildCounts.Length];
        var triangles = new int[WildCounts.Length];
        var updateTicks = new long[WildCounts.Length];
        var worldTicks = new long[WildCounts.Length];
        // to judge by eye what is measured: one picture of each count, once, when asked for
        var shots = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } folder ? folder : null;
        if (shots is not null) Directory.CreateDirectory(shots);
        // the three counts share the measuring time between them
        int turns = Math.Max(3, (int)MathF.Ceiling(seconds / WildCounts.Length / TurnSeconds));
        float turn = seconds / WildCounts.Length / turns;
        for (int k = 0; k < turns && !Raylib.WindowShouldClose(); k++)
        {
            for (int j = 0; j < WildCounts.Length; j++)
            {
                int c = (k + j) % WildCounts.Length;
                for (int i = 0; i < dragons.Count; i++) dragons[i].SetOn(i < WildCounts[c]);
                host.Run(maxFrames: 2); // the change in, and its first frame out of the timing
                if (k == 0 && shots is not null) Shoot(host, Path.Combine(shots, "wild-" + WildCounts[c].ToString(CultureInfo.InvariantCulture) + ".png"));
                draws[c] = host.World.DrawCalls;
                triangles[c] = host.World.Triangles;
                long u0 = host.Stats.UpdateTicks, w0 = host.Stats.WorldTicks;
                var (f, t) = Timed(host, turn);
                updateTicks[c] += host.Stats.UpdateTicks - u0;
                worldTicks[c] += host.Stats.WorldTicks - w0;
                frames[c] += f;
                secs[c] += t;
            }
        }
        var sb = new System.Text.StringBuilder("Measured with wild dragons round the player:");
        double none = frames[0] / Math.Max(secs[0], 1e-9);
        for (int c = 0; c < WildCounts.Length; c++)
        {
            double fps = frames[c] / Math.Max(secs[c], 1e-9);
            double ms(long ticks) => frames[c] == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames[c];
            sb.Append(string.Format(CultureInfo.InvariantCulture, " {0}: {1:F1} fps ({2:F2} of none), {3} draw calls, {4} triangles, engine {5:F2} ms, world {6:F2} ms;",
                WildCounts[c], fps, fps / none, draws[c], triangles[c], ms(updateTicks[c]), ms(worldTicks[c])));
        }
        Log.Info(sb.ToString().TrimEnd(';') + ".");
        foreach (var d in dragons) engine.Destroy(d);
    }

    /// <summary>A folder named by this environment variable gets a picture of the map with each count of wild dragons (wild-0.png, …).</summary>
    public const string ShotsVariable = "ZARNIK_MEASURE_SHOTS";

    /// <summary>The next frame, as drawn, into a PNG file.</summary>
    private static void Shoot(DesktopHost host, string path)
    {
        Image frame = default;
        host.BeforePresent = () => frame = RaylibPictures.GrabScreen();
        host.Run(maxFrames: 1);
        host.BeforePresent = null;
        if (!Raylib.ExportImage(frame, path)) Log.Warning("Measure: could not write " + path);
        Raylib.UnloadImage(frame);
    }

    /// <summary>The longest a measurement waits for the scene's work in progress (map tiles still coming in) to finish.</summary>
    public const float MostWaitSeconds = 30f;

    /// <summary>
    /// Runs frames until the scene has settled (a map's tiles are all in, with what stands on them, and what
    /// came last has had its first frame and its bodies built), so that what is measured is the settled scene,
    /// not its loading; says how long that took.
    /// </summary>
    private static void WaitForWorkInProgress(Engine engine, DesktopHost host)
    {
        var sw = Stopwatch.StartNew();
        bool Busy() => !engine.IsSettled;
        if (!Busy()) return;
        while (Busy() && sw.Elapsed.TotalSeconds < MostWaitSeconds && !Raylib.WindowShouldClose()) Timed(host, 0.1f);
        Log.Info(string.Format(CultureInfo.InvariantCulture, Busy()
            ? "Measure: the scene still had work in progress after {0:F1} s more; measured as it is."
            : "Measure: the scene's work in progress took {0:F1} s more to finish.", sw.Elapsed.TotalSeconds));
    }

    /// <summary>The share of pixels two frames agree on, within a little rounding.</summary>
    private static unsafe double SameShare(Image a, Image b)
    {
        if (a.Data is null || b.Data is null || a.Width != b.Width || a.Height != b.Height
            || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != PixelFormat.UncompressedR8G8B8A8) return 0;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        long n = (long)a.Width * a.Height, same = 0;
        for (long i = 0; i < n; i++)
        {
            long k = i * 4;
            if (Math.Abs(pa[k] - pb[k]) <= 8 && Math.Abs(pa[k + 1] - pb[k + 1]) <= 8 && Math.Abs(pa[k + 2] - pb[k + 2]) <= 8) same++;
        }
        return n == 0 ? 0 : same / (double)n;
    }

    /// <summary>How long each of the game and the two replays runs before the next takes its turn.</summary>
    private const float TurnSeconds = 0.25f;

    /// <summary>A captured frame drawn over and over with the library's calls alone, for about this long.</summary>
    private static (int Frames, double Seconds) Replayed(Action drawOnce, float seconds)
    {
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            drawOnce();
            frames++;
        }
        return (frames, sw.Elapsed.TotalSeconds);
    }

    private static (int Frames, double Seconds) Timed(DesktopHost host, float seconds)
    {
        int f0 = host.Stats.TotalFrames;
        long t0 = Stopwatch.GetTimestamp(); // no stopwatch object: the measured turns must allocate nothing of their own
        host.Run(maxSecondsFromNow: seconds);
        return (host.Stats.TotalFrames - f0, Stopwatch.GetElapsedTime(t0).TotalSeconds);
    }
}
