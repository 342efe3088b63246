/*
 * Checks how scenes are loaded and replaced, how templates and resources are made by path, and how
 * objects are looked up. Scenes are registered as builder functions, some with a preparation step;
 * a test asks for a load and then steps frames, because the switch happens at the start of a later
 * frame and not in the call. Notes from recorder components give the order of teardown and build,
 * and failures are read back from the shared log. Each test makes a fixture or engine of its own.
 */
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Scenes;

public class SceneTests
{
    /// <summary>Leaves something behind when it is destroyed, as an effect spawned on death would.</summary>
    private sealed class Litterer : Noter
    {
        protected internal override void OnDestroyed()
        {
            Add("destroyed");
            // The batch holds back Litter's moments until Events is set; without it they could
            // come inside AddComponent, before there was a list to note them in.
            using (Engine.Lifecycle.Batch())
                Engine.CreateObject("Litter").AddComponent<Recorder>().Events = Events;
        }
    }

    /// <summary>The engine's services are in place once it is built: reading one (the ad networks) adds nothing to any scene.</summary>
    [Fact]
    public void Reading_a_service_makes_nothing()
    {
        var engine = new Zarnik.Platform.Hosting.Engine();
        // ToList copies the names, so the check below compares with the state before the reads and
        // not with a live list.
        var before = engine.Scenes.Persistent.Roots.Select(o => o.Name).ToList();
        Assert.Contains("(ad networks)", before);
        _ = engine.Services.Ads.Overlay.Showing;
        _ = engine.Services.Ads.Primary;
        Assert.Equal(before, engine.Scenes.Persistent.Roots.Select(o => o.Name));
        // the device services are the engine's frame systems from the start
        Assert.Same(engine.GetSystem<Zarnik.Platform.Device.Gyroscope>(), engine.Services.Gyroscope);
        Assert.Same(engine.GetSystem<Zarnik.Platform.Device.CameraDevices>(), engine.Services.Cameras);
        Assert.Same(engine.GetSystem<Zarnik.Platform.Device.ScreenCapture>(), engine.Services.ScreenCapture);
    }

    [Fact]
    public void A_load_asked_for_takes_effect_next_frame_and_replaces_all_but_the_survivors()
    {
        var f = new CoreFixture();
        Recorder keeper = null!, keeperChild = null!;
        var one = f.Load("One", ctx =>
        {
            keeper = f.Recorder(ctx, "Keeper");
            keeperChild = f.Recorder(ctx, "KeeperChild", keeper.Object);
            ctx.Engine.MarkSurvivesLoads(keeperChild.Object); // marking a child keeps its whole tree
            f.Recorder(ctx, "Gone");
            f.Add<Litterer>(ctx, "Litterer");
        });
        f.Engine.Scenes.Register("Two", ctx => f.Recorder(ctx, "Fresh"));
        f.Take();

        var gone = f.Engine.Find("Gone")!;
        // Asking from inside a frame shows that the scene is not swapped under the components
        // still running in it.
        gone.GetComponent<Recorder>()!.OnEachFrame = r => r.Engine.Scenes.LoadScene("Two");
        f.Host.RunFrame();
        Assert.Equal("One", f.Engine.Scenes.ActiveName); // asked for during the frame: not yet
        Assert.False(gone.IsDestroyed);
        f.Take();

        f.Host.RunFrame();
        Assert.Equal("Two", f.Engine.Scenes.ActiveName);
        Assert.False(one.IsLoaded);
        var events = f.Take();
        // The old scene is torn down entirely before the new one is built, and that includes
        // Litter, which came into being during the teardown: it is created, enabled and removed at
        // once. Keeper and KeeperChild pass through with no disable and no second first frame.
        Assert.Equal(new[]
        {
            "Gone:disabled", "Gone:destroyed", "Litterer:destroyed",
            "Litter:created", "Litter:enabled", "Litter:disabled", "Litter:destroyed",
            "Fresh:created", "Fresh:enabled",
            "Fresh:first frame",
            "Keeper:frame", "KeeperChild:frame", "Fresh:frame",
            "Keeper:after frame", "KeeperChild:after frame", "Fresh:after frame",
        }, events);

        Assert.True(gone.IsDestroyed);
        Assert.Null(f.Engine.Find("Litter"));
        Assert.Same(keeperChild.Object, f.Engine.Find("KeeperChild"));
        // Marking the child moved its root as well, so both now belong to the persistent scene,
        // which loads do not replace.
        Assert.True(keeper.Object.Scene.IsPersistent && keeperChild.Object.Scene.IsPersistent);

        // The next load leaves the survivors alone again.
        f.Engine.Scenes.LoadScene("Two");
        f.Host.RunFrame();
        // The list was emptied by the last Take, so one entry means Keeper ran once in the single
        // frame since, neither skipped nor doubled by the load.
        Assert.Equal(1, f.Events.Count(e => e == "Keeper:frame"));
        Assert.DoesNotContain(f.Events, e => e.StartsWith("Keeper", StringComparison.Ordinal) && !e.EndsWith("frame", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Events, e => e == "Litter:frame");
    }

    [Fact]
    public void An_unknown_scene_name_is_one_log_line_and_the_game_goes_on()
    {
        var f = new CoreFixture();
        f.Load("Here", ctx => f.Recorder(ctx, "Stays"));
        // The log is static and can hold lines from before, so the test looks at what comes after
        // this count.
        int before = Log.Entries.Count;

        f.Engine.Scenes.LoadScene("Nowhere");
        Assert.Null(f.Engine.Scenes.LoadInBackground("Nowhere either"));
        f.Host.RunFrames(3);

        var lines = Log.Entries.Skip(before).ToList();
        // Two requests and three frames make two lines, so a failed load is not tried again each
        // frame.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("'Nowhere'", lines[0].Message);
        Assert.Contains("'Nowhere either'", lines[1].Message);
        Assert.Equal("Here", f.Engine.Scenes.ActiveName);
        Assert.NotNull(f.Engine.Find("Stays"));
    }

    [Fact]
    public void An_asynchronous_load_climbs_to_0_9_holds_there_and_activates_the_frame_after_it_is_allowed()
    {
        var f = new CoreFixture();
        f.Load("Loading", ctx => f.Recorder(ctx, "Bar"));
        static IEnumerable<float> Prepare() { yield return 0.25f; yield return 0.5f; yield return 0.75f; yield return 1f; }
        // The second argument builds the scene; the third prepares it in steps, each yielding how
        // far it has come from 0 to 1.
        f.Engine.Scenes.Register("Big", ctx => f.Recorder(ctx, "Home"), Prepare);
        var loaded = new List<string>();
        // Subscribed first, so the listener after it is reached only if the exception is caught;
        // that is checked through loaded and the log.
        f.Engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("a listener that breaks");
        f.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var load = f.Engine.Scenes.LoadInBackground("Big")!;
        load.AllowActivation = false;
        var watcher = f.Engine.CreateObject("Watcher").AddComponent<Noter>();
        // The watcher has to outlive the Loading scene: its sequence waits on the load, and would
        // be stopped with its object when that scene goes.
        f.Engine.MarkSurvivesLoads(watcher.Object);
        watcher.Events = f.Events;
        watcher.StartSequence(watcher.Steps(load));

        var progress = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            f.Host.RunFrame();
            progress.Add(load.Progress);
            Assert.Equal("Loading", f.Engine.Scenes.ActiveName);
            Assert.False(load.IsDone);
        }
        // One preparation step is taken per frame and scaled by 0.9: 0.25 gives 0.225, 0.5 gives
        // 0.45, 0.75 gives 0.675 and 1 gives 0.9. Rounding hides float error. The other 11 of the
        // 15 frames hold at 0.9.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f }, progress.Take(4).Select(p => MathF.Round(p, 3)));
        Assert.All(progress.Skip(4), p => Assert.Equal(0.9f, p));
        Assert.DoesNotContain("Home:created", f.Events);

        load.AllowActivation = true;
        Assert.Equal("Loading", f.Engine.Scenes.ActiveName);
        f.Host.RunFrame();
        Assert.Equal("Big", f.Engine.Scenes.ActiveName);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(new[] { "Big" }, loaded);
        Assert.Contains("Bar:destroyed", f.Events);
        Assert.Contains("Home:first frame", f.Events);
        Assert.Contains("Watcher:after SceneLoad", f.Events);
        Assert.True(Log.Contains("a listener that breaks"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_prepared_early_is_prepared_once_on_a_worker_and_its_load_waits_for_that_work(bool inBackground)
    {
        var f = new CoreFixture();
        f.Load("Loading", ctx => f.Recorder(ctx, "Bar"));
        // preparedOn starts as this thread, so the NotEqual check at the end fails unless Prepare
        // ran on another one.
        int main = Environment.CurrentManagedThreadId, runs = 0, preparedOn = main;
        using var held = new ManualResetEventSlim(false);
        bool preparedBeforeBuild = false;
        IEnumerable<float> Prepare()
        {
            Interlocked.Increment(ref runs);
            preparedOn = Environment.CurrentManagedThreadId;
            held.Wait(TimeSpan.FromSeconds(10)); // held back, so that the load surely comes before the work is done
            yield return 1f;
        }
        // Notes at build time whether the preparation had begun once and the gate was open; a
        // build that did not wait would find the gate closed.
        f.Engine.Scenes.Register("Big", ctx => { preparedBeforeBuild = Volatile.Read(ref runs) == 1 && held.IsSet; f.Recorder(ctx, "Home"); }, Prepare);

        f.Engine.Scenes.PrepareEarly("Big");
        f.Engine.Scenes.PrepareEarly("Big"); // asked twice: still once
        // Makes sure the worker is inside Prepare before the load is asked for, so the load meets
        // work already under way.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) == 1, 5000), "the worker never began");
        if (inBackground)
        {
            var load = f.Engine.Scenes.LoadInBackground("Big")!;
            f.Host.RunFrames(3);
            Assert.Equal("Loading", f.Engine.Scenes.ActiveName); // waiting for the worker, frame by frame
            Assert.False(load.IsDone);
            held.Set();
            var clock = System.Diagnostics.Stopwatch.StartNew(); // the worker's time is the machine's, not the game's
            while (!load.IsDone && clock.Elapsed.TotalSeconds < 10) f.Host.RunFrame();
            Assert.True(load.IsDone);
        }
        else
        {
            f.Engine.Scenes.LoadScene("Big");
            // the load waits for the worker; let it finish a moment later
            ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(100); held.Set(); });
            f.Host.RunFrame();
        }
        Assert.Equal("Big", f.Engine.Scenes.ActiveName);
        Assert.Equal(1, runs);
        Assert.NotEqual(main, preparedOn);
        Assert.True(preparedBeforeBuild);
        Assert.Contains("Home:created", f.Events);
    }

    [Fact]
    public void Templates_and_resources_come_by_path_and_unknown_paths_are_logged()
    {
        var f = new CoreFixture();
        f.Load("Props", _ => { });
        f.Engine.Resources.RegisterTemplate("Props/SpawnEffect", root =>
        {
            root.Tag = "Effect";
            f.Engine.CreateObject("Spark", root);
        });
        int made = 0;
        // made counts calls of the factory: two Loads of this path must give 1, as the first
        // result is kept.
        f.Engine.Resources.RegisterResource("More/more3", () => { made++; return "picture"; });

        var a = f.Engine.Resources.Instantiate("Props/SpawnEffect");
        var holder = f.Engine.CreateObject("Holder");
        var b = f.Engine.Resources.Instantiate("Props/SpawnEffect", holder);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal("SpawnEffect", a.Name);
        Assert.Equal("Spark", a.Children.Single().Name);
        Assert.Same(f.Engine.Scenes.Active, a.Scene);
        Assert.Same(holder, b.Parent);
        Assert.Equal(2, f.Engine.FindAllWithTag("Effect").Count);

        Assert.Equal("picture", f.Engine.Resources.Load<string>("More/more3"));
        Assert.Equal("picture", f.Engine.Resources.Load<string>("More/more3"));
        Assert.Equal(1, made);

        // Throws after the child is made, to see what becomes of a half-built object: the failure
        // is logged and the object still returned, child included.
        f.Engine.Resources.RegisterTemplate("Props/Broken", root => { f.Engine.CreateObject("Half", root); throw new InvalidOperationException("no mesh"); });
        f.Engine.Resources.RegisterResource("More/broken", () => throw new IOException("no picture"));
        int before = Log.Entries.Count;
        Assert.Null(f.Engine.Resources.Instantiate("Props/Missing"));
        Assert.Null(f.Engine.Resources.Load<string>("More/missing"));
        // The path exists but holds a string, so asking for int[] gives null and a log line, not a
        // cast exception.
        Assert.Null(f.Engine.Resources.Load<int[]>("More/more3"));
        Assert.Equal("Half", f.Engine.Resources.Instantiate("Props/Broken")?.Children.Single().Name);
        Assert.Null(f.Engine.Resources.Load<string>("More/broken"));
        var lines = Log.Entries.Skip(before).Select(e => e.Message).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Contains("'Props/Missing'", lines[0]);
        Assert.Contains("'More/missing'", lines[1]);
        Assert.Contains("'More/more3'", lines[2]);
        Assert.Contains("'Props/Broken'", lines[3]);
        Assert.Contains("'More/broken'", lines[4]);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Objects_are_found_by_name_tag_and_type_among_the_active_ones_survivors_included()
    {
        var f = new CoreFixture();
        f.Load("Finds", ctx =>
        {
            var nest1 = ctx.Create("Nest1");
            nest1.Tag = "Nest";
            var nest2 = ctx.Create("Nest2");
            nest2.Tag = "Nest";
            nest2.AddComponent<Marker>();
            var hidden = ctx.Create("Hidden");
            hidden.Tag = "Nest";
            hidden.AddComponent<Marker>();
            hidden.SetOn(false);
            var deep = ctx.Create("Deep", ctx.Create("Holder"));
            // On an active object but switched off itself, so Deep can be found by name while its
            // Marker cannot be found by type.
            deep.AddComponent<Marker>().Enabled = false;
            var kept = ctx.Create("Kept");
            kept.Tag = "Player";
            ctx.Engine.MarkSurvivesLoads(kept);
        });
        var e = f.Engine;
        Assert.Equal("Deep", e.Find("Deep")?.Name);
        Assert.Null(e.Find("Hidden"));
        Assert.Null(e.Find("Nobody"));
        Assert.Equal(new[] { "Nest1", "Nest2" }, e.FindAllWithTag("Nest").Select(o => o.Name));
        Assert.Equal("Nest1", e.FindTagged("Nest")?.Name);
        Assert.Equal("Kept", e.FindTagged("Player")?.Name);
        // Of the three Markers, Hidden's is on an inactive object and Deep's is disabled, which
        // leaves Nest2's.
        Assert.Same(e.Find("Nest2")!.GetComponent<Marker>(), e.FindFirst<Marker>());
        Assert.Single(e.FindAll<Marker>());

        e.Destroy(e.Find("Nest1"));
        f.Host.RunFrame();
        Assert.Equal(new[] { "Nest2" }, e.FindAllWithTag("Nest").Select(o => o.Name));
        e.Find("Holder")!.SetOn(false);
        // Deep is on itself; with its parent off it no longer counts as active.
        Assert.Null(e.Find("Deep"));
    }
}
