/*
 * Exercises a visit to a dragon at home: the tap that opens it, swipes, feeding, leaving, and how
 * the camera and panels frame it. Each test builds a HomeFixture with chosen dragons and the
 * first-catch hint marked as shown, so the hint does not open over the nests. Most then open the
 * visit with TapNest and run simulated time before reading the DragonController, a label or a
 * place on the screen. Layout checks bring world points and canvas rectangles into window pixels,
 * with Y growing upward, so that they can be compared.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Home;

/// <summary>Visiting a dragon at home: what the tap that opens the visit does, swipes, leaving, keys, the framing.</summary>
public class HomeVisitTests
{
    private static Dictionary<int, int> Dragon(int id, int level) => new() { [id] = level };

    /// <summary>
    /// The nest must hold a dragon in this fixture's save; for an empty one this fails on null.
    /// </summary>
    private static DragonController Controller(HomeFixture f, int nest) => f.Nest(nest).PlacedDragon!.GetComponent<DragonController>()!;

    /// <summary>A point of the 3D view beside the dragon, away from every button (the gear hides during a visit).</summary>
    private static Vector2 OpenSky(HomeFixture f) => new(f.Engine.Screen.Width * 0.88f, f.Engine.Screen.Height * 0.7f);

    [Fact]
    public void The_tap_that_opens_a_visit_neither_launches_nor_angers_the_dragon()
    {
        using var f = new HomeFixture(Dragon(3, 4), firstCatchShown: true);
        var start = f.Nest(3).PlacedDragon!.Position;
        f.TapNest(3);
        var dragon = Controller(f, 3);
        f.Host.RunSeconds(1.5f);
        // Shows that the dragon does take touches by now, so its staying calm is not just input
        // being switched off.
        Assert.True(f.Nest(3).DragonInput!.CanBeTouch);
        Assert.True(dragon.IsGrounded, "the visit sent the dragon up");
        Assert.False(dragon.Fly);
        Assert.Equal(101, dragon.IDAction); // the greeting, not the angry 103
        Assert.Equal(start, f.Nest(3).PlacedDragon!.Position);
    }

    /// <summary>
    /// The swipe's main direction decides: (140, 20) is mostly sideways and angers, while 140
    /// either up or down lifts off. A take-off leaves the action at the greeting's 101, so
    /// IsAirborne is what tells it from a swipe that did nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 140f, true, 101)]   // up: take-off
    [InlineData(0f, -140f, true, 101)]  // down: take-off too
    [InlineData(140f, 20f, false, 103)] // sideways: angry
    [InlineData(30f, 30f, false, 101)]  // too short: nothing
    public void A_swipe_that_began_during_the_visit_counts(float dx, float dy, bool flies, int action)
    {
        using var f = new HomeFixture(Dragon(0, 8), firstCatchShown: true);
        f.TapNest(0);
        var dragon = Controller(f, 0);
        var from = OpenSky(f);
        f.PressAt(from);
        // Half the way is covered in a frame of its own, so the dragon sees a finger that moves
        // and not only a press and a release.
        f.Host.Input.MoveTo(from + new Vector2(dx, dy) * 0.5f);
        f.Host.RunFrame();
        f.ReleaseAt(from + new Vector2(dx, dy));
        f.Host.RunSeconds(3f); // the greeting plays out first
        Assert.Equal(flies, dragon.IsAirborne);
        Assert.Equal(action, dragon.IDAction);
    }

    [Fact]
    public void Leaving_the_visit_brings_a_flying_dragon_down_onto_its_nest()
    {
        using var f = new HomeFixture(Dragon(2, 12), firstCatchShown: true);
        f.TapNest(2);
        var dragon = Controller(f, 2);
        var nest = f.Nest(2).Object.Position;
        var from = OpenSky(f);
        f.PressAt(from);
        f.ReleaseAt(from + new Vector2(0, -150));
        f.Host.RunSeconds(3f);
        // Makes sure the dragon really is up before the visit ends; without this, a dragon that
        // never flew would pass the landing checks.
        Assert.True(dragon.IsFlying);

        f.Click("CameraBackButton");
        f.Host.RunSeconds(3f);
        Assert.True(dragon.IsGrounded, "still in the air " + dragon.Height + " above the nest");
        Assert.False(dragon.Fly);
        var at = dragon.Object.Position;
        // Only X and Z are compared, because height is already covered by IsGrounded; 0.05 units
        // of drift are allowed.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(nest.X, nest.Z)) < 0.05f, "landed away from the nest at " + at);
        // The next visit starts calm again.
        f.TapNest(2);
        f.Host.RunSeconds(1f);
        Assert.True(dragon.IsGrounded);
    }

    [Fact]
    public void Arrow_keys_and_the_gamepad_leave_home_dragons_in_their_nests()
    {
        using var f = new HomeFixture(new Dictionary<int, int> { [1] = 3, [4] = 20 }, firstCatchShown: true);
        var before = new[] { f.Nest(1).PlacedDragon!.Position, f.Nest(4).PlacedDragon!.Position };
        // The keys and the stick are never released, so the input stays on both in the overview
        // and during the visit to nest 4.
        f.Host.Input.KeyDown(Key.Up);
        f.Host.Input.KeyDown(Key.Left);
        f.Host.Input.Frame.GamepadConnected = true;
        f.Host.Input.SetStick(new Vector2(1f, 1f));
        f.Host.RunSeconds(1.5f);
        f.TapNest(4);
        f.Host.RunSeconds(1.5f);
        // Compared exactly, with no tolerance: even a tiny drift of either dragon counts as
        // movement.
        Assert.Equal(before[0], f.Nest(1).PlacedDragon!.Position);
        Assert.Equal(before[1], f.Nest(4).PlacedDragon!.Position);
    }

    /// <summary>The dragon's box on the screen: every part's bounds through the main camera, in window pixels.</summary>
    private static (float Left, float Bottom, float Right, float Top) ScreenBox(HomeFixture f, int nest)
    {
        var cam = Camera.Main(f.Engine)!;
        // Starting from the opposite extremes lets the first corner set all four sides. If no part
        // had a mesh, these values would be returned unchanged.
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var mr in f.Nest(nest).PlacedDragon!.GetComponentsInChildren<MeshRenderer>())
        {
            // The shadow is not part of the body and would stretch the box, and a renderer with no
            // mesh has no bounds to read.
            if (mr.Object.Name == "Shadow" || mr.Mesh is null) continue;
            // The corners of each part's own box, turned with the part (a box round the turned box would
            // count corners the part never reaches).
            var box = mr.Mesh.Bounds;
            // The three low bits of i choose the smaller or larger side on X, Y and Z, giving all
            // eight corners: i = 5, binary 101, is the larger X, smaller Y and larger Z.
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                var s = cam.ScreenPointOf(Vector3.Transform(c, mr.Object.WorldMatrix));
                // A point behind the camera has no meaningful place on the screen, so it has to
                // fail here before it can spoil the box.
                Assert.True(s.Z > 0, "a part of the dragon is behind the camera");
                l = MathF.Min(l, s.X); r = MathF.Max(r, s.X);
                b = MathF.Min(b, s.Y); t = MathF.Max(t, s.Y);
            }
        }
        return (l, b, r, t);
    }

    /// <summary>
    /// Levels run from 1 to 30 over all five nests, because a dragon's size grows with its level
    /// and each nest is seen from its own place.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(1, 6)]
    [InlineData(3, 25)]
    [InlineData(2, 30)]
    public void A_visited_dragon_of_any_size_is_whole_and_above_the_pet_panel(int nest, int level)
    {
        using var f = new HomeFixture(Dragon(nest, level), firstCatchShown: true);
        f.TapNest(nest);
        f.Host.RunSeconds(3f);
        var (l, b, r, t) = ScreenBox(f, nest);
        var ui = f.Engine.Ui;
        var panel = f.Manager.PetInfoPanel!.GetComponent<Widget>()!.CanvasRect;
        // The panel's upper edge is its Y plus its height in canvas units; it is turned into
        // window pixels to match the dragon's box.
        float panelTop = ui.CanvasToScreen(new Vector2(0, panel.Y + panel.Height)).Y;
        float height = f.Engine.Screen.Height, width = f.Engine.Screen.Width;
        string box = $"box {l:0}..{r:0} x {b:0}..{t:0}, panel top {panelTop:0}";
        Assert.True(l >= 0 && r <= width, "not whole across: " + box);
        Assert.True(b >= panelTop, "behind the pet panel: " + box);
        // The top 60 pixels are kept free for the top bar.
        Assert.True(t <= height - 60, "under the top bar or off the top: " + box);
        // And not a speck: the dragon takes a fair share of the view above the panel.
        Assert.True(t - b > (height - 60 - panelTop) * 0.35f, "too small: " + box);
    }

    /// <summary>
    /// The overview's anchor goes by the highest nest with a dragon, so these sets, whose highest
    /// are 4, 4, 3 and 2, look at the home from different places.
    /// </summary>
    public static TheoryData<int[]> Homes => new()
    {
        new[] { 0, 1, 2, 3, 4 },
        new[] { 3, 4 },
        new[] { 0, 3 },
        new[] { 2 },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void The_map_button_leaves_every_nest_in_the_overview_uncovered(int[] nests)
    {
        using var f = new HomeFixture(nests.ToDictionary(n => n, n => n == 3 ? 25 : 8), firstCatchShown: true);
        f.Host.RunSeconds(2f);
        var ui = f.Engine.Ui;
        var button = f.Manager.MapButton!.GetComponent<Widget>()!.CanvasRect;
        var caption = f.Manager.MapButton.Find("Caption")!.GetComponent<Widget>()!.CanvasRect;
        float top = ui.CanvasToScreen(new Vector2(0, button.Y + button.Height)).Y;
        float left = ui.CanvasToScreen(new Vector2(button.X, 0)).X, right = ui.CanvasToScreen(new Vector2(button.X + button.Width, 0)).X;
        // The covered area reaches from the button's top edge down to the caption's lower edge, so
        // the text counts as part of the button.
        float bottom = ui.CanvasToScreen(new Vector2(0, caption.Y)).Y;
        foreach (int n in nests)
        {
            // The bowl's rim toward the camera and its middle.
            var nest = f.Nest(n).Object;
            foreach (var p in new[] { nest.Position, nest.Position - nest.Forward * 2.6f })
            {
                var s = f.ScreenOf(p);
                // The button's area is widened by 10 pixels on each side, and a point counts as
                // under it only when it falls inside on both axes.
                bool under = s.X > left - 10 && s.X < right + 10 && s.Y < top + 10 && s.Y > bottom - 10;
                Assert.False(under, $"nest {n} at {s} lies under the map button ({left:0}..{right:0} x {bottom:0}..{top:0})");
            }
        }
    }

    [Fact]
    public void The_readouts_follow_the_dragon_in_focus_and_the_candy_it_eats()
    {
        using var f = new HomeFixture(new Dictionary<int, int> { [0] = 3, [2] = 9 }, candy: 6, firstCatchShown: true);
        string Text(string name) => f.Engine.AllObjects().First(o => o.Name == name && o.GetComponent<Label>() is not null).GetComponent<Label>()!.Text;
        Assert.Equal("6", f.Engine.Find("CandyPill")!.Find("Count")!.GetComponent<Label>()!.Text);
        f.TapNest(0);
        string first = Text("PetName");
        Assert.Equal(f.Nest(0).Data!.name, first);
        f.Click("CameraBackButton");
        f.Host.RunSeconds(1f);
        f.TapNest(2);
        Assert.Equal(f.Nest(2).Data!.name, Text("PetName"));
        // The two names have to differ, or the checks above could not tell a label that follows
        // the dragon from one left over from the first visit.
        Assert.NotEqual(first, Text("PetName"));
        f.Click("FeedButton");
        f.Click("FeedButton");
        // Two feedings take one candy each, from 6 to 4, and the count at the top must follow
        // without the scene being reloaded.
        Assert.Equal("4", f.Engine.Find("CandyPill")!.Find("Count")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 25)]
    [InlineData(2, 30)]
    public void A_dragon_sent_up_stays_in_view_and_a_swipe_down_lands_it(int nest, int level)
    {
        using var f = new HomeFixture(Dragon(nest, level), firstCatchShown: true);
        f.TapNest(nest);
        f.Host.RunSeconds(2f);
        var dragon = Controller(f, nest);
        var from = OpenSky(f);
        f.PressAt(from);
        f.ReleaseAt(from + new Vector2(0, 150)); // up
        Assert.True(f.Host.RunUntil(() => dragon.IsFlying, 3f), "it did not take off");
        float height = f.Engine.Screen.Height, width = f.Engine.Screen.Width;
        // Twelve looks half a second apart cover six seconds of flight, so a dragon that slowly
        // drifts out of view is caught too.
        for (int i = 0; i < 12; i++)
        {
            f.Host.RunSeconds(0.5f);
            // Top to bottom it stays whole; sideways the spread wings' tips may reach past the edges on a beat.
            var (l, b, r, t) = ScreenBox(f, nest);
            var head = Camera.Main(f.Engine)!.ScreenPointOf(dragon.Rig![DragonPart.Head]!.Position);
            // In the air the whole window counts, so the panel and the top bar are not subtracted;
            // sideways only the head has to stay inside.
            Assert.True(t <= height && b >= 0 && head.X > 0 && head.X < width,
                $"the flying dragon left the view at {i * 0.5f + 0.5f:0.0} s: {l:0}..{r:0} x {b:0}..{t:0}, head at {head.X:0}, {dragon.Height:0.00} up");
        }
        Assert.True(dragon.IsFlying);

        f.PressAt(from);
        f.ReleaseAt(from + new Vector2(0, -150)); // down
        // The same downward swipe that lifts a dragon off its nest brings a flying one down, so
        // its meaning depends on the state the dragon is in.
        Assert.True(f.Host.RunUntil(() => dragon.IsGrounded, 4f), "a swipe down did not bring it down: " + dragon.Height + " up");
        Assert.False(dragon.Fly);
        Assert.True(f.Manager.PetInfoPanel!.IsOn); // still visiting
        f.Host.RunSeconds(1f);
        var (_, bottom, _, top) = ScreenBox(f, nest);
        Assert.True(top <= height - 60 && bottom >= 0, "the landed dragon is out of the framing: " + bottom + ".." + top);
    }

    [Fact]
    public void A_dragon_that_falls_asleep_lays_its_head_aside_not_face_down()
    {
        using var f = new HomeFixture(Dragon(3, 25), firstCatchShown: true);
        var dragon = Controller(f, 3);
        // Falling asleep is left to the dragon's own idle time, with no tap or key to disturb it,
        // hence the long limit.
        Assert.True(f.Host.RunUntil(() => dragon.IsSleeping, 90f), "it never fell asleep");
        f.Host.RunSeconds(3f);
        var head = dragon.Rig![DragonPart.Head]!;
        var body = dragon.Object;
        // The head's forward, in the dragon's own axes: turned aside and tipped a little, not into its chest.
        var forward = Vector3.TransformNormal(head.Forward, Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(body.Rotation)));
        Assert.True(forward.Y > -0.5f, "the sleeping head points down into the ground: " + forward);
    }

    [Fact]
    public void The_pet_panels_candy_count_stands_clear_of_its_icon()
    {
        using var f = new HomeFixture(Dragon(0, 3), candy: 5, firstCatchShown: true);
        f.TapNest(0);
        f.Host.RunFrame();
        var panel = f.Manager.PetInfoPanel!;
        var icon = panel.Find("FoodIcon")!.GetComponent<Widget>()!.CanvasRect;
        var count = panel.Find("FoodNumber")!.GetComponent<Label>()!;
        Assert.Equal("5", count.Text);
        // The space from the icon's right edge to the count's left edge, in canvas units: an icon
        // at 20 that is 40 wide and a count at 70 leave 10. A negative value would mean they
        // overlap.
        float gap = count.CanvasRect.X - (icon.X + icon.Width);
        Assert.InRange(gap, 6f, 20f);
    }
}
