/*
 * Checks the lifecycle's component lists and the interface's draw list against changes made in
 * scenes, between frames and during steady running. A test takes a list from f.Engine.Lifecycle or
 * f.Engine.Ui, changes objects through parents, switches, depth or destruction, then reads again
 * and compares order and contents. Two kinds of component list are told apart: Registry keeps
 * components that are switched off, while LiveRegistry leaves them out, both in creation order.
 * Counters and a byte count show that steady reads reuse what is there instead of building it
 * anew.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Scenes;

/// <summary>Typed lists of components, kept as components come and go, and the interface's draw list built once a frame.</summary>
public class RegistryTests
{
    [Fact]
    public void A_registry_follows_components_as_they_come_and_go_in_creation_order()
    {
        var f = new CoreFixture();
        MeshRenderer a = null!, b = null!;
        f.Load("Reg", ctx =>
        {
            a = ctx.Create("a").AddComponent<MeshRenderer>();
            ctx.Create("not a renderer").AddComponent<Camera>();
            b = ctx.Create("b").AddComponent<MeshRenderer>();
        });
        var renderers = f.Engine.Lifecycle.Registry<MeshRenderer>();
        // The registry is first asked for when components exist already, so it has to pick those
        // up; a later request returns the same list, which is why renderers can be held through
        // the test.
        Assert.Same(renderers, f.Engine.Lifecycle.Registry<MeshRenderer>());
        Assert.Equal(new[] { a, b }, renderers);

        // One added after the list was made, one destroyed: gone by the end of the frame, the order kept.
        var c = f.Engine.CreateObject("c").AddComponent<MeshRenderer>();
        f.Engine.Destroy(a.Object);
        f.Host.RunFrame();
        Assert.Equal(new[] { b, c }, renderers);

        // Switched off or under an inactive object it stays listed; lookups skip it.
        b.Enabled = false;
        Assert.Same(c, f.Engine.FindFirst<MeshRenderer>());
        Assert.Equal(new[] { b, c }, renderers);

        // A scene change takes the scene's components with it.
        f.Load("Empty", _ => { });
        Assert.Empty(renderers);
        Assert.Null(f.Engine.FindFirst<MeshRenderer>());
    }

    [Fact]
    public void The_live_registry_holds_exactly_the_live_components_after_any_change_between_two_reads()
    {
        var f = new CoreFixture();
        MeshRenderer a = null!, b = null!, c = null!;
        SceneObject holder = null!;
        f.Load("Live", ctx =>
        {
            a = ctx.Create("a").AddComponent<MeshRenderer>();
            b = ctx.Create("b").AddComponent<MeshRenderer>();
            holder = ctx.Create("holder");
            c = ctx.Create("c").AddComponent<MeshRenderer>();
            c.Object.SetParent(holder);
        });
        var lifecycle = f.Engine.Lifecycle;
        var live = lifecycle.LiveRegistry<MeshRenderer>();
        Assert.Equal(new[] { a, b, c }, live);
        // Reads the registry again before comparing, so each check is of what a caller gets after
        // the change; the same instance has to come back with its contents updated.
        void Expect(string after, params MeshRenderer[] expected)
        {
            Assert.Same(live, lifecycle.LiveRegistry<MeshRenderer>());
            Assert.True(expected.SequenceEqual(live), after + ": " + string.Join(", ", live.Select(r => r.Object.Name)));
        }
        b.Enabled = false;
        Expect("b switched off", a, c);
        holder.SetOn(false);
        Expect("c's parent off", a);
        var d = f.Engine.CreateObject("d", holder).AddComponent<MeshRenderer>();
        Expect("d added under the parent that is off", a);
        holder.SetOn(true);
        b.Enabled = true;
        // c and d came back before b did, yet b stands between a and c again: the order is that of
        // creation, not of switching on.
        Expect("the parent and b on again", a, b, c, d);
        // DestroyNow does not wait for the frame's end, so the check below passes with no frame
        // run. c is first freed from its parent, so its own switch alone keeps it out.
        f.Engine.DestroyNow(a.Object);
        c.Object.SetParent(null);
        c.Object.SetOn(false);
        Expect("a destroyed, c taken out and switched off", b, d);
        f.Host.RunFrames(3);
        Expect("frames later", b, d);
    }

    [Fact]
    public void Gathering_the_live_ones_again_after_pooled_things_were_switched_on_makes_no_garbage()
    {
        // each try on an engine of its own: 200 pooled renderers, off when the live ones were first gathered, then switched on
        var engines = Enumerable.Range(0, 3).Select(_ =>
        {
            var f = new CoreFixture();
            var pooled = new List<SceneObject>();
            f.Load("Pool", ctx =>
            {
                ctx.Create("shown").AddComponent<MeshRenderer>();
                for (int i = 0; i < 200; i++)
                {
                    var o = ctx.Create("pooled " + i);
                    o.AddComponent<MeshRenderer>();
                    o.SetOn(false);
                    pooled.Add(o);
                }
            });
            Assert.Single(f.Engine.Lifecycle.LiveRegistry<MeshRenderer>());
            // Done before measuring: ToList below builds the three engines first, so set-up and
            // switching add nothing to the byte count. The measured read then goes from 1 live
            // renderer to 201.
            foreach (var o in pooled) o.SetOn(true);
            return f.Engine.Lifecycle;
        }).ToList();
        int next = 0;
        var counts = new int[engines.Count];
        // Each call uses the next engine, since a second read on the same one would find nothing
        // changed. With three engines the helper can call this at most three times; the results go
        // into an array made beforehand, so that noting them allocates nothing.
        long bytes = SteadyAllocation.Bytes(() => { counts[next] = engines[next].LiveRegistry<MeshRenderer>().Count; next++; });
        Assert.Equal(0, bytes);
        // The slice covers the tries that ran: 200 pooled renderers and the one named "shown" make
        // 201.
        Assert.All(counts[..next], n => Assert.Equal(201, n));
    }

    [Fact]
    public void An_interface_registry_holds_every_kind_that_has_it_in_one_order()
    {
        var f = new CoreFixture();
        f.Load("Ui", ctx =>
        {
            var canvas = ctx.Create("Canvas").AddComponent<UiCanvas>();
            var w = ctx.Create("Sprite").AddComponent<Sprite>();
            w.Object.SetParent(canvas.Object);
            var r = ctx.Create("Rect").AddComponent<AnchoredRect>();
            r.Object.SetParent(canvas.Object);
            ctx.Create("Label").AddComponent<Label>().Object.SetParent(canvas.Object);
        });
        // The canvas is not in the list, and three different component types share one order, that
        // of creation.
        Assert.Equal(new[] { "Sprite", "Rect", "Label" }, f.Engine.Lifecycle.Registry<ILaidOut>().Select(x => ((Component)x).Object.Name));
    }

    [Fact]
    public void Steady_frames_walk_no_full_component_list_and_build_the_draw_list_once_each()
    {
        var f = new CoreFixture();
        f.Load("Busy", ctx =>
        {
            ctx.Create("cam").AddComponent<Camera>();
            ctx.Create("sun").AddComponent<Light>();
            for (int i = 0; i < 50; i++)
            {
                var o = ctx.Create("thing " + i);
                o.Position = new Vector3(i, 0, 10);
                o.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("box");
                o.AddComponent<ParticleSystem>();
            }
            var canvas = ctx.Create("Canvas").AddComponent<UiCanvas>();
            for (int i = 0; i < 10; i++)
            {
                var s = ctx.Create("panel " + i).AddComponent<Sprite>();
                s.Object.SetParent(canvas.Object);
                s.Depth = 10 - i;
                s.Anchor = i % 2 == 0 ? Anchor.Top : Anchor.None;
            }
        });
        // Lets first-frame work and the first layout finish, so the counters read next are a
        // baseline for steady frames.
        f.Host.RunFrames(5);
        int reads = f.Engine.Lifecycle.FullListReads, builds = f.Engine.Ui.DrawListBuilds;
        for (int i = 0; i < 30; i++)
        {
            // Taps and hit tests in every frame, and the draw list read as a host draws it.
            if (i % 2 == 0) f.Host.Input.Press(new Vector2(240, 400)); else f.Host.Input.Release(new Vector2(240, 400));
            f.Host.RunFrame();
            Assert.NotNull(f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
            Assert.Equal(10, f.Engine.Ui.DrawList.Count);
            Assert.NotNull(f.Engine.FindFirst<Light>());
            Assert.NotNull(Camera.Main(f.Engine) ?? f.Engine.FindFirst<Camera>());
        }
        Assert.Equal(reads, f.Engine.Lifecycle.FullListReads);
        Assert.Equal(builds, f.Engine.Ui.DrawListBuilds); // the steady interface keeps its draw list
    }

    [Fact]
    public void The_reused_draw_list_sees_what_changed_since_it_was_built()
    {
        var f = new CoreFixture();
        UiCanvas canvas = null!;
        f.Load("Ui", ctx => canvas = ctx.Create("Canvas").AddComponent<UiCanvas>());
        Assert.Empty(f.Engine.Ui.DrawList);
        Sprite Add(string name)
        {
            var s = f.Engine.CreateObject(name).AddComponent<Sprite>();
            s.Object.SetParent(canvas.Object);
            // Large enough that the point (240, 400) used below falls on it, so the widget in
            // front answers the hit test.
            s.Size = new Vector2(480, 800);
            return s;
        }
        // Between frames, with no layout since: a new widget, one switched off, one moved away.
        var first = Add("first");
        Assert.Same(first, f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        var second = Add("second");
        Assert.Same(second, f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        second.Enabled = false;
        Assert.Same(first, f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        first.Object.SetOn(false);
        Assert.Null(f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        first.Object.SetOn(true);
        second.Enabled = true;
        first.Object.SetAsLastSibling();
        // The list runs from back to front: first became the last sibling and is now drawn on top.
        Assert.Equal(new[] { "second", "first" }, f.Engine.Ui.DrawList.Select(w => w.Object.Name));
        // A depth or a canvas's sort order changed is taken in at once, and kept by the frames after it.
        second.Depth = 3;
        Assert.Equal(new[] { "first", "second" }, f.Engine.Ui.DrawList.Select(w => w.Object.Name));
        var front = f.Engine.CreateObject("Front").AddComponent<UiCanvas>();
        var cover = f.Engine.CreateObject("cover", front.Object).AddComponent<Sprite>();
        cover.Size = new Vector2(480, 800);
        // cover has no depth set and still beats second's 3, so canvases are ordered before the
        // depths inside them.
        Assert.Same(cover, f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        // A sort order of -1 puts this canvas behind the first one, whose sort order was left
        // alone, so second is hit again.
        front.SortOrder = -1;
        Assert.Same(second, f.Engine.Ui.WidgetAt(new Vector2(240, 400)));
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "cover", "first", "second" }, f.Engine.Ui.DrawList.Select(w => w.Object.Name));
    }

    [Fact]
    public void A_widget_switched_on_in_a_steady_interface_is_pinned_to_its_edge_in_its_first_frame()
    {
        var f = new CoreFixture();
        Sprite badge = null!;
        f.Load("Ui", ctx =>
        {
            var canvas = ctx.Create("Canvas").AddComponent<UiCanvas>();
            badge = ctx.Create("badge").AddComponent<Sprite>();
            badge.Object.SetParent(canvas.Object);
            badge.Anchor = Anchor.TopRight;
            badge.AnchorOffset = new Vector2(-30, -30);
            badge.Object.SetOn(false);
        });
        f.Host.RunFrames(5);
        // An inactive widget is not laid out, so five frames leave it where it was made.
        Assert.Equal(Vector3.Zero, badge.Object.LocalPosition);
        badge.Object.SetOn(true);
        f.Host.RunFrame();
        var ui = new Vector2(f.Engine.Screen.UiWidth, f.Engine.Screen.UiHeight);
        // Positions count from the middle of the interface, so the top right corner lies at half
        // the width and half the height, and the offset is added to that. An interface of 480 by
        // 800 would give (210, 370).
        Assert.Equal(new Vector3(ui.X / 2 - 30, ui.Y / 2 - 30, 0), badge.Object.LocalPosition);
    }
}
