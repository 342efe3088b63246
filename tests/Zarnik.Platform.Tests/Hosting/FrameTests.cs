/*
 * Checks the engine's frame loop: the clock, physics steps, allocation, widget draw order and the
 * systems called at the steps of a frame. CoreFixture supplies an engine and a host that is
 * stepped by hand with a given frame time, so results depend on the number of frames run and not
 * on the wall clock. Tests that need objects build a scene in code through Load, run some frames,
 * then compare counters or recorded names with values worked out beforehand.
 */
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using System.Collections;
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Hosting;

public class ClockTests
{
    [Fact]
    public void The_time_scale_slows_game_time_and_leaves_real_time_alone()
    {
        var f = new CoreFixture(frameTime: 0.1f);
        var t = f.Engine.Time;
        f.Host.RunFrames(2);
        t.TimeScale = 0.5f;
        f.Host.RunFrames(4);
        Assert.Equal(0.05f, t.DeltaTime, 5);
        Assert.Equal(0.1f, t.UnscaledDeltaTime, 5);
        // Two frames at full speed and four at half: 2 × 0.1 + 4 × 0.05 = 0.4 s of game time,
        // against 6 × 0.1 = 0.6 s of real time.
        Assert.Equal(0.4, t.Time, 4);
        Assert.Equal(0.6, t.RealSecondsSinceStart, 4);
        Assert.Equal(6, t.FrameCount);
        // The smoothed frame time follows the change gradually.
        Assert.InRange(t.SmoothDeltaTime, 0.05f, 0.075f);
        // A negative scale and NaN both end as 0, so game time can neither run backwards nor turn
        // into NaN.
        t.TimeScale = -3;
        Assert.Equal(0f, t.TimeScale);
        t.TimeScale = float.NaN;
        Assert.Equal(0f, t.TimeScale);

        f.Host.FrameTime = 5f; // a stall: the game step is capped
        f.Host.RunFrame();
        // The first stalled frame ran at scale 0, left by the NaN above. The scale goes back to 1
        // so that the second one shows the cap on DeltaTime. Real time is not capped and takes
        // both: 0.6 + 5 + 5 = 10.6.
        t.TimeScale = 1;
        f.Host.RunFrame();
        Assert.Equal(t.MaximumDeltaTime, t.DeltaTime, 5);
        Assert.Equal(5f, t.UnscaledDeltaTime);
        Assert.Equal(10.6, t.RealSecondsSinceStart, 3);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Theory]
    // frame time, time scale, frames, physics steps of 0.02 s
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 4, 10)]     // two or three a frame, the remainder carried over
    [InlineData(1f / 60, 1f, 60, 50)]
    [InlineData(0.1f, 0f, 10, 0)]      // paused
    [InlineData(0.1f, 2.1f, 2, 21)]    // many a frame, nothing dropped
    [InlineData(0.5f, 1f, 3, 50)]      // stalled frames: a third of a second each, all of it stepped
    public void Physics_steps_follow_the_scaled_elapsed_time(float frameTime, float scale, int frames, int steps)
    {
        var f = new CoreFixture(frameTime);
        StepCounter counter = null!;
        f.Load("Steps", ctx => counter = ctx.Create("Counter").AddComponent<StepCounter>());
        // Counting starts here, so a step taken while the scene loaded cannot disturb the expected
        // number.
        counter.Steps = 0;
        f.Engine.Time.TimeScale = scale;
        f.Host.RunFrames(frames);
        // Steps are the scaled time divided by 0.02: two frames of 0.1 s at scale 2.1 make 0.42 s,
        // so 21 steps. In the stalled case three frames count as a third of a second each, 1 s in
        // all, so 50 steps and not 75.
        Assert.Equal(steps, counter.Steps);
    }
}

public class SteadyFrameTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// Doubles as the failure mark: once NaN, it stays NaN through further additions, so one
        /// check at the end covers all the frames. Later would reset it to 0, but it is scheduled
        /// 1e6 seconds ahead and does not come due in this test.
        /// </summary>
        public float Sum;
        public bool Looks;
        private Action? _later; // a method group makes a new delegate each time; the engine compares them by value

        protected internal override void OnFrame()
        {
            Sum += Time.DeltaTime;
            // Looking things up every frame, as game code does.
            if (Looks && (Engine.Find("Button 19") is null || Engine.FindTagged("Player") is null || !IsCallPending(_later ??= Later))) Sum = float.NaN;
        }

        protected internal override void OnAfterFrame() => Sum -= Time.DeltaTime * 0.5f;
        public void Later() => Sum = 0;
        public void Every() => Sum += 1;

        /// <summary>
        /// Resumes once a frame and never ends, so a running sequence is part of the frames that
        /// are measured.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                Sum += 1;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var f = new CoreFixture();
        f.Load("Steady", ctx =>
        {
            for (int i = 0; i < 200; i++)
            {
                var busy = ctx.Create("Busy " + i).AddComponent<Busy>();
                // Five calls on each of 200 objects leave 1000 pending throughout. They also keep
                // IsCallPending true for the object that does the lookups.
                for (int k = 0; k < 5; k++) busy.CallAfter(busy.Later, 1e6f);
                // Taken for i = 0, 50, 100 and 150, which gives the four repeating calls
                // subtracted from PendingCount below. The sequences start on the neighbours 1, 51,
                // 101 and 151.
                if (i % 50 == 0) busy.CallEvery(busy.Every, 0f, 0.001f);
                if (i % 50 == 1) busy.StartSequence(busy.Loop());
                if (i == 199) { busy.Looks = true; busy.Object.Tag = "Player"; }
            }
            // An interface whose widgets are not in drawing order among their siblings.
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            for (int i = 0; i < 20; i++)
            {
                var b = UiFactory.Button(canvas.Object, "Button " + i, "Press " + i, new ButtonOptions { Y = i * 10, Width = 80, Height = 40 });
                // Depth runs against creation order: Button 0 gets 20 and Button 19 gets 1, so the
                // siblings really have to be sorted.
                b.GetComponent<Sprite>()!.Depth = 20 - i;
                if (i % 5 == 0) b.GetComponent<Sprite>()!.Anchor = Anchor.Top;
            }
            UiFactory.Panel(canvas.Object, "Back", new PanelOptions { Width = 480, Height = 800, Color = Color.Black }).Depth = -1;
        });
        f.Host.Input.MoveTo(new Vector2(10, 10));
        // Warm-up: lists grow to size and first-use work is done here, so the measured frames show
        // only what a frame costs each time.
        f.Host.RunFrames(10);

        Assert.Equal(0, SteadyAllocation.Bytes(() => f.Host.RunFrames(100)));
        // The 1000 delayed calls and the four repeating ones must still be there, which shows the
        // measured frames carried the full load.
        Assert.Equal(1000, f.Engine.Scheduler.PendingCount - 4);
        Assert.False(float.IsNaN(f.Engine.Find("Busy 199")!.GetComponent<Busy>()!.Sum), "a lookup failed");
    }
}

public class DrawOrderTests
{
    [Fact]
    public void Widgets_draw_by_depth_among_siblings_keeping_sibling_order_for_equal_depths()
    {
        var f = new CoreFixture();
        f.Load("Draw", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            var back = UiFactory.Panel(canvas.Object, "Front", new PanelOptions { Width = 100, Height = 100 });
            back.Depth = 2;
            UiFactory.Panel(canvas.Object, "First", new PanelOptions { Width = 100, Height = 100 });
            var mid = UiFactory.Panel(canvas.Object, "Middle", new PanelOptions { Width = 100, Height = 100 });
            mid.Depth = 1;
            UiFactory.Label(mid.Object, "Over", "b", new LabelOptions()).Depth = 5;
            UiFactory.Label(mid.Object, "Under", "a", new LabelOptions()).Depth = -1;
            UiFactory.Panel(canvas.Object, "Second", new PanelOptions { Width = 100, Height = 100 });
            var top = UiFactory.Canvas(ctx.Engine, "Prompts", 100, ctx.Scene);
            UiFactory.Panel(top.Object, "Prompt", new PanelOptions { Width = 100, Height = 100 });
        });
        // Depth counts only among siblings. Under the first canvas the depths 0, 0, 1, 2 give
        // First, Second, Middle, Front. Middle's children follow it directly, so Over with 5 still
        // comes before Front with 2, and Under with -1 comes after its parent. The canvas made
        // with 100 comes last.
        Assert.Equal(new[] { "First", "Second", "Middle", "Under", "Over", "Front", "Prompt" },
            f.Engine.Ui.DrawList.Select(w => w.Object.Name));
    }
}

public class FrameSystemListTests
{
    /// <summary>A system that, at one step of the frame, adds a newcomer and takes itself or another out.</summary>
    private sealed class Changer(Engine engine, int step, bool removeSelf, List<string> seen) : IFrameSystem
    {
        public int Order => 10;
        public IFrameSystem? Other;
        /// <summary>
        /// Takes the default order 60, behind the changer at 10 and the other at 20. If it joined
        /// the walk at once, it would be called in the very step that added it.
        /// </summary>
        public Recorder Newcomer = new("newcomer", seen);
        /// <summary>
        /// Keeps the change to one. When the changer stays in the list it meets the same step again
        /// in the next frame and would add the newcomer twice.
        /// </summary>
        private bool _done;

        public void BeforeFrame() => Change(0);
        public void AfterSequences() => Change(1);
        public void AfterLateFrame() => Change(2);

        private void Change(int at)
        {
            // Recorded before the test on the step, so the list shows each call to the changer,
            // also those that change nothing.
            seen.Add("changer " + at);
            if (at != step || _done) return;
            _done = true;
            engine.AddSystem(Newcomer);
            if (removeSelf) engine.RemoveSystem(this);
            else if (Other is not null) engine.RemoveSystem(Other);
        }
    }

    private sealed class Recorder(string name, List<string> seen, int order = 60) : IFrameSystem
    {
        public int Order => order;
        public void BeforeFrame() => seen.Add(name + " 0");
        public void AfterSequences() => seen.Add(name + " 1");
        public void AfterLateFrame() => seen.Add(name + " 2");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_system_added_or_removed_while_the_frame_walks_the_systems_takes_part_from_the_next_step(int step, bool removeSelf)
    {
        var f = new CoreFixture();
        var seen = new List<string>();
        var changer = new Changer(f.Engine, step, removeSelf, seen);
        var other = new Recorder("other", seen, order: 20);
        changer.Other = other;
        f.Engine.AddSystem(changer);
        f.Engine.AddSystem(other);

        f.Host.RunFrame();

        // the walk in hand finishes as it began; the newcomer joins at the next step
        int changedAt = seen.IndexOf("changer " + step);
        Assert.True(changedAt >= 0);
        Assert.DoesNotContain(seen.Take(changedAt), s => s.StartsWith("newcomer", StringComparison.Ordinal));
        // The newcomer misses the step it was added in: added at step 0 it records steps 1 and 2,
        // added at step 1 only step 2, added at step 2 nothing in this frame.
        Assert.Equal(step == 2 ? 0 : 2 - step, seen.Count(s => s.StartsWith("newcomer", StringComparison.Ordinal)));
        // The removed system still records the step of its removal, hence step + 1. For the other
        // this is the telling case: it comes after the changer in order, so it is already removed
        // when its turn comes and is called all the same.
        Assert.Equal(step + 1, seen.Count(s => s.StartsWith(removeSelf ? "changer" : "other", StringComparison.Ordinal)));

        seen.Clear();
        f.Host.RunFrame();
        Assert.Equal(3, seen.Count(s => s.StartsWith("newcomer", StringComparison.Ordinal)));
        Assert.DoesNotContain(seen, s => s.StartsWith(removeSelf ? "changer" : "other", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_asks_for_the_first_screen_grab_of_the_run_is_tapped_without_a_fault()
    {
        var f = new CoreFixture();
        ScreenGrab? grab = null;
        f.Load("Photo", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            UiFactory.Button(canvas.Object, "Shoot", "Shoot", new ButtonOptions { Width = 120, Height = 60, OnClick = () => grab = ctx.Engine.Services.ScreenCapture.Request() });
        });
        Assert.Same(f.Engine.Services.ScreenCapture, f.Engine.GetSystem<ScreenCapture>()); // in place before anything asks
        // The tap runs OnClick inside a frame, so the first Request of the run comes while the
        // engine is at work.
        f.Host.TapWidget(f.Engine.Find("Shoot")!.GetComponent<Widget>()!);
        f.Host.RunFrames(2);
        Assert.NotNull(grab);
    }

    [Fact]
    public void Systems_run_by_order_and_in_the_order_added_within_one_order()
    {
        var f = new CoreFixture();
        var seen = new List<string>();
        foreach (var (name, order) in new[] { ("b", 70), ("a", 5), ("c", 70), ("d", 70) }) f.Engine.AddSystem(new Recorder(name, seen, order));
        f.Host.RunFrame();
        // Keeps the entries of the first step only: a one-letter name followed by " 0" is three
        // characters long.
        var firsts = seen.Where(s => s.EndsWith(" 0", StringComparison.Ordinal) && s.Length == 3).ToList();
        Assert.Equal(new[] { "a 0", "b 0", "c 0", "d 0" }, firsts);
    }
}
