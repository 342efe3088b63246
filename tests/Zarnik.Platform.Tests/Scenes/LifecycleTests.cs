/*
 * Runs small scenes frame by frame and compares the exact list of moments noted by recorder
 * components with the expected order. Each test builds a CoreFixture, makes objects in a scene
 * builder given to f.Load, steps frames through f.Host and collects the notes with f.Take, which
 * also empties the list, so an expected list starts where the last Take ended. f.Load itself runs
 * a first frame, so frame moments can stand in the list before RunFrame is called. Small component
 * classes cover the moments that need behaviour of their own.
 */
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Every_moment_comes_in_frame_order_and_components_in_creation_order()
    {
        // One physics step a frame, so that every slot of the frame is used.
        var f = new CoreFixture(frameTime: 0.02f);
        int frames = 0;
        f.Load("Order", ctx =>
        {
            var a = f.Recorder(ctx, "A");
            a.NotePhysicsSteps = true;
            a.OnFirst = r =>
            {
                // The 0.015 s interval is shorter than the 0.02 s frame, so a tick is due in each
                // of A's frames, the first with no delay.
                r.CallEvery(r.Tick, 0f, 0.015f);
                r.StartSequence(r.Steps(Wait.NextFrame, Wait.EndOfFrame, Wait.Seconds(0.01f)));
            };
            // The frame run inside Load counts as 1, so the count reaches 3 in the second RunFrame
            // below.
            a.OnEachFrame = r => { if (++frames == 3) r.Engine.Destroy(r.Object); };
            f.Recorder(ctx, "B").NotePhysicsSteps = true;
        });
        Assert.Equal(new[]
        {
            "A:created", "A:enabled", "B:created", "B:enabled",
            "A:first frame", "A:sequence start", "B:first frame",
            "A:physics step", "B:physics step",
            "A:frame", "B:frame",
            "A:tick",
            "A:after frame", "B:after frame",
        }, f.Take());

        f.Host.RunFrame();
        // The sequence resumes from NextFrame after the ticks, then waits for EndOfFrame and comes
        // back behind the after-frame calls of both components.
        Assert.Equal(new[]
        {
            "A:physics step", "B:physics step", "A:frame", "B:frame",
            "A:tick", "A:after next frame",
            "A:after frame", "B:after frame",
            "A:after end of frame",
        }, f.Take());

        // A asks for its own destruction in its every-frame call: it still sees the rest of the frame.
        f.Host.RunFrame();
        Assert.Equal(new[]
        {
            "A:physics step", "B:physics step", "A:frame", "B:frame",
            "A:tick", "A:after 0.01 s",
            "A:after frame", "B:after frame",
            "A:disabled", "A:destroyed",
        }, f.Take());

        f.Host.RunFrame();
        Assert.Equal(new[] { "B:physics step", "B:frame", "B:after frame" }, f.Take());
        // A's repeating call must have gone with A; left behind, it would still be pending here.
        Assert.Equal(0, f.Engine.Scheduler.PendingCount);
    }

    /// <summary>Notes, at its creation and enable moments, what the builder had filled in by then.</summary>
    private sealed class FieldReader : Noter
    {
        public string? Text;
        public Noter? Partner;

        /// <summary>
        /// A field not yet set shows as "empty" or "none", so a moment that came too early would
        /// read "created empty/none".
        /// </summary>
        private string Seen() => (Text ?? "empty") + "/" + (Partner?.Name ?? "none");
        protected internal override void OnCreated() => Add("created " + Seen());
        protected internal override void OnEnabled() => Add("enabled " + Seen());
    }

    [Fact]
    public void Creation_and_enable_moments_wait_until_the_scene_or_template_builder_filled_the_fields()
    {
        var f = new CoreFixture();
        f.Load("Build", ctx =>
        {
            var reader = f.Add<FieldReader>(ctx, "Reader");
            var partner = f.Add<Noter>(ctx, "Partner");   // made after the reader, wired to it afterwards
            reader.Text = "filled";
            reader.Partner = partner;
            f.Events.Add("builder done");
        });
        Assert.Equal(new[] { "builder done", "Reader:created filled/Partner", "Reader:enabled filled/Partner" }, f.Take());

        f.Engine.Resources.RegisterTemplate("Props/Reader", root =>
        {
            var reader = root.AddComponent<FieldReader>();
            // AddComponent does not go through the fixture here, so the event list is set by hand,
            // which works because the moments wait for the builder's end.
            reader.Events = f.Events;
            var child = f.Engine.CreateObject("Helper", root).AddComponent<Noter>();
            reader.Text = "template";
            reader.Partner = child;
            f.Events.Add("template done");
        });
        var made = f.Engine.Resources.Instantiate("Props/Reader");
        Assert.NotNull(made);
        Assert.Equal("Reader", made.Name);
        Assert.Equal(new[] { "template done", "Reader:created template/Helper", "Reader:enabled template/Helper" }, f.Take());
    }

    /// <summary>Instantiates a template from its own creation moment.</summary>
    private sealed class Spawner : Recorder
    {
        /// <summary>
        /// Does not call the base method, so these two notes stand in place of Recorder's plain
        /// "created" and bracket whatever Instantiate triggers.
        /// </summary>
        protected internal override void OnCreated()
        {
            Add("created begins");
            Engine.Resources.Instantiate("Props/Spawned");
            Add("created ends");
        }
    }

    [Fact]
    public void A_template_made_inside_a_creation_moment_does_not_enable_its_maker_early()
    {
        var f = new CoreFixture();
        f.Engine.Resources.RegisterTemplate("Props/Spawned", root => root.AddComponent<Recorder>().Events = f.Events);
        f.Load("Nested", ctx =>
        {
            f.Add<Spawner>(ctx, "Maker");
            f.Recorder(ctx, "Other");
        });
        var events = f.Take();
        // Spawned finishes both of its moments inside Maker's, while Maker's own enable still
        // waits for its creation moment to end. The filter drops the notes of the frame that Load
        // ran, such as "Maker:first frame".
        Assert.Equal(new[]
        {
            "Maker:created begins", "Spawned:created", "Spawned:enabled", "Maker:created ends", "Maker:enabled",
            "Other:created", "Other:enabled",
        }, events.Where(e => !e.EndsWith("frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Enabling_later_gives_one_first_frame_before_the_every_frame_calls_and_disabling_stops_them()
    {
        var f = new CoreFixture();
        Recorder late = null!;
        f.Load("Late", ctx =>
        {
            late = f.Recorder(ctx, "Late");
            // Switched off before the builder ends, so the component gets its creation moment but
            // no enable moment.
            late.Enabled = false;
        });
        Assert.Equal(new[] { "Late:created" }, f.Take());

        f.Host.RunFrame();
        Assert.Empty(f.Take());

        late.Enabled = true;
        Assert.Equal(new[] { "Late:enabled" }, f.Take());
        f.Host.RunFrame();
        Assert.Equal(new[] { "Late:first frame", "Late:frame", "Late:after frame" }, f.Take());

        late.Enabled = false;
        f.Host.RunFrame();
        late.Enabled = true;
        f.Host.RunFrame();
        // The frame run while it was off left no note, and the second enabling brings no second
        // "first frame".
        Assert.Equal(new[] { "Late:disabled", "Late:enabled", "Late:frame", "Late:after frame" }, f.Take());

        // Switching the object off works the same way and also stops the component's sequences.
        var seq = late.StartSequence(late.Steps(Wait.Seconds(0.05f)));
        late.Object.SetOn(false);
        f.Host.RunSeconds(0.2f);
        late.Object.SetOn(true);
        f.Host.RunFrame();
        Assert.False(seq.IsRunning);
        Assert.Equal(new[] { "Late:sequence start", "Late:disabled", "Late:enabled", "Late:frame", "Late:after frame" }, f.Take());
    }

    private sealed class Taker : Component
    {
        public SceneObject? Along;
        /// <summary>
        /// Asks for another destruction while destructions are being carried out, so the
        /// end-of-frame pass has to take in requests made during it.
        /// </summary>
        protected internal override void OnDestroyed() => Engine.Destroy(Along);
    }

    [Fact]
    public void Destroyed_objects_go_at_the_end_of_the_frame_children_first_and_a_destroyed_component_leaves_its_object()
    {
        var f = new CoreFixture();
        Recorder parent = null!, child = null!, other = null!;
        f.Load("Destroy", ctx =>
        {
            parent = f.Recorder(ctx, "Parent");
            child = f.Recorder(ctx, "Child", parent.Object);
            other = f.Recorder(ctx, "Other");
        });
        f.Take();

        // Other was created last, so Parent and Child have had their every-frame calls when the
        // request comes. Clearing the callback makes it a single request.
        other.OnEachFrame = r => { r.Engine.Destroy(parent.Object); r.OnEachFrame = null; };
        f.Host.RunFrame();
        Assert.Equal(new[]
        {
            "Parent:frame", "Child:frame", "Other:frame",
            "Parent:after frame", "Child:after frame", "Other:after frame",
            "Child:disabled", "Child:destroyed", "Parent:disabled", "Parent:destroyed",
        }, f.Take());
        Assert.True(parent.Object.IsDestroyed && child.Object.IsDestroyed);
        Assert.Null(f.Engine.Find("Parent"));
        Assert.Null(f.Engine.Find("Child"));
        Assert.DoesNotContain(parent.Object, f.Engine.Scenes.Active!.Roots);

        // A destruction asked for in a destroyed moment happens at the end of the same frame.
        var takenAlong = f.Engine.CreateObject("TakenAlong").AddComponent<Recorder>();
        takenAlong.Events = f.Events;
        var taker = f.Engine.CreateObject("Taker").AddComponent<Taker>();
        taker.Along = takenAlong.Object;
        f.Engine.Destroy(taker.Object);
        f.Take();
        f.Host.RunFrame();
        Assert.True(taker.IsDestroyed && takenAlong.IsDestroyed);
        // TakenAlong is alive for this frame and notes its frame moments too, so the last two
        // entries are compared.
        Assert.Equal(new[] { "TakenAlong:disabled", "TakenAlong:destroyed" }, f.Take().Where(e => e.StartsWith("TakenAlong", StringComparison.Ordinal)).TakeLast(2));

        // Nothing can be hung under a destroyed object, where it would live on in no scene.
        var orphan = f.Engine.CreateObject("Orphan", parent.Object);
        Assert.Null(orphan.Parent);
        Assert.Same(f.Engine.Find("Orphan"), orphan);
        orphan.SetParent(child.Object);
        Assert.Null(orphan.Parent);

        var extra = other.Object.AddComponent<Recorder>();
        extra.Events = f.Events;
        f.Engine.Destroy(extra);
        Assert.False(extra.IsDestroyed); // still there until the frame ends
        f.Host.RunFrame();
        Assert.True(extra.IsDestroyed);
        Assert.False(other.Object.IsDestroyed);
        Assert.Same(other, other.Object.GetComponent<Recorder>());
        // Both recorders have the same type, so the count shows that extra has left the object's
        // list as well as being marked destroyed.
        Assert.Single(other.Object.Components);
    }
}
