/*
 * Sends page steps and zoom holds through a headless host and reads the outcome back from the
 * scene. Each theory runs once by keyboard and once by pad, and a flag picks which input Turn or
 * the local Hold sends. After an input the tests run frames where the move takes time, then look
 * at the nest visited, the page that is on, the panel's icon or the camera's zoom. The local
 * functions look their value up again on each call, so they give the state after the latest step.
 * Every test makes its own fixture and shares no scene with the others.
 */
using Zarnik.Game;
using Zarnik.Scenes;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Tests.Collection;
using Zarnik.Tests.Home;

namespace Zarnik.Tests.Scenes;

/// <summary>
/// Q and E or the pad's shoulders turn pages (the options' two pages, the nests' dragons, the collection's
/// dragons); the pad's triggers zoom the home.
/// </summary>
public class PageTurnTests
{
    /// <summary>A page back (-1) or on (+1), by the keys or by the pad's shoulders.</summary>
    private static void Turn(Platform.Hosting.HeadlessHost host, bool keys, int step)
    {
        if (keys) host.PressKey(step < 0 ? Key.Q : Key.E);
        else host.PressPad(step < 0 ? GamepadButton.LeftShoulder : GamepadButton.RightShoulder);
    }

    /// <summary>
    /// Needs both the follow state and an open pet panel before it trusts currentNest. Anything
    /// less, such as the overview, reads as -1.
    /// </summary>
    private static int Visited(HomeFixture f) => CommonData.Of(f.Engine).IsFollowState && f.Manager.PetInfoPanel!.IsOn ? f.Manager.currentNest : -1;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_page_keys_go_round_the_dragons_at_home_and_leave_each_one_they_pass(bool keys)
    {
        // Nests 1 and 3 are left empty, so a step has to skip the gaps instead of adding one to
        // the index.
        using var f = new HomeFixture(new Dictionary<int, int> { [0] = 3, [2] = 8, [4] = 20 }, firstCatchShown: true);
        var seen = new List<int>();
        // From the overview the first step on lands on nest 0, the next two on 2 and 4, and the
        // fourth wraps to 0. The step back from 0 then wraps the other way, to 4.
        foreach (int step in new[] { 1, 1, 1, 1, -1 })
        {
            Turn(f.Host, keys, step);
            f.Host.RunSeconds(0.5f);
            seen.Add(Visited(f));
            // The label filter passes over an object called PetName that carries no label, where
            // reading the text would fail on null.
            string name = f.Engine.AllObjects().First(o => o.Name == "PetName" && o.GetComponent<Platform.UI.Label>() is not null).GetComponent<Platform.UI.Label>()!.Text;
            Assert.Equal(f.Nest(Visited(f)).Data!.name, name);
            // Only the dragon visited takes the pets.
            Assert.Equal(new[] { Visited(f) }, new[] { 0, 2, 4 }.Where(n => f.Nest(n).DragonInput!.CanBeTouch));
        }
        Assert.Equal(new[] { 0, 2, 4, 0, 4 }, seen);

        // Back to the overview; with the settings open over it the shoulders leave the nests alone.
        f.Host.PressPad(GamepadButton.East);
        f.Host.RunSeconds(2f);
        Assert.Equal(-1, Visited(f));
        f.Manager.ShowSettingPanel();
        Turn(f.Host, keys, -1);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(-1, Visited(f));
        // Nor under the question Back asks at home.
        f.Manager.CloseSettingPanel();
        f.Host.PressKey(Key.Escape);
        Assert.Contains("Quit Zarnik?", f.Engine.Ui.VisibleTexts());
        Turn(f.Host, keys, 1);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(-1, Visited(f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_page_keys_turn_the_options_pages_and_not_the_scene_under_them(bool keys)
    {
        using var f = new HomeFixture(new Dictionary<int, int> { [1] = 3, [3] = 5 }, firstCatchShown: true);
        // The card is made once a run and kept; the home made again after it is newer, yet under the card.
        OptionsCard.Open(f.Engine);
        OptionsCard.Close(f.Engine);
        f.Engine.Scenes.LoadScene(SceneNames.Main);
        f.Host.RunFrames(3);
        OptionsCard.Open(f.Engine);
        f.Host.RunFrame();
        // Counts the page only while it is on in the tree, so a page that exists but is hidden
        // reads as false.
        bool Keys() => f.Engine.AllObjects().Any(o => o.Name == "KeysPage" && o.IsOnInTree);
        var pages = new List<bool>();
        // The pages stop at their ends, where the dragons go round. Each direction is stepped
        // twice to show it: with wrapping, the second step on would lead back to the first page
        // and read false.
        foreach (int step in new[] { 1, 1, -1, -1 })
        {
            Turn(f.Host, keys, step);
            pages.Add(Keys());
        }
        Assert.Equal(new[] { true, true, false, false }, pages);
        Assert.Equal(-1, Visited(f));
        // A key being bound hears nothing else: the page stays (and by the keys, Q is bound to Throw).
        Turn(f.Host, keys, 1);
        var entry = f.Engine.AllObjects().First(o => o.Name == "KeyThrow" && o.IsOnInTree).GetComponent<Platform.UI.Button>()!;
        f.Host.TapWidget(entry.Widget!);
        Assert.True(f.Engine.Ui.CapturingKey);
        Turn(f.Host, keys, -1);
        Assert.True(Keys());
        // By keys, the Q that Turn sends is captured as the new binding. By pad, the shoulder
        // binds nothing and Throw keeps T.
        Assert.Equal(keys ? Key.Q : Key.T, f.Engine.Input.Bindings.KeysOf(InputAction.Throw)[0]);
    }

    /// <summary>
    /// One saved dragon of the collection. The entries made here differ in UID alone.
    /// </summary>
    private static Dictionary<string, object> Dragon(string uid) => new()
    {
        ["HP"] = 40, ["close"] = 30, ["Level"] = 3, ["catalyst"] = 1, ["beans"] = 0,
        ["CatchTime"] = "12/1/2026", ["Weight"] = 24.5f, ["Height"] = 1.6f, ["UID"] = uid, ["CP"] = 40,
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_page_keys_step_the_collections_panel_through_the_dragons_round_the_list(bool keys)
    {
        using var f = new CollectionFixture(new() { [0] = Dragon("a"), [2] = Dragon("b"), [3] = Dragon("c") });
        // The order comes from the list itself, so the test holds however the icons are sorted.
        var names = f.List.Icons.Select(i => i.Record!.name!).ToArray();
        Assert.Equal(3, names.Length);
        // Single throws unless exactly one icon is the panel's, so this may be called only once a
        // panel is open.
        string Shown() => f.List.Icons.Single(i => i.Object == f.Panel.iconTrans).Record!.name!;
        Turn(f.Host, keys, 1); // no panel up: nothing to step
        Assert.Null(f.Panel.iconTrans);
        f.OpenIcon(names[0]);
        var seen = new List<string> { Shown() };
        // Starting at the first name, two steps on reach the last, the third wraps to the first,
        // and the step back wraps to the last again.
        foreach (int step in new[] { 1, 1, 1, -1 })
        {
            Turn(f.Host, keys, step);
            f.Host.RunSeconds(0.4f);
            seen.Add(Shown());
            Assert.Equal(Shown(), f.Panel.mVezizivInfo!.Name);
        }
        Assert.Equal(new[] { names[0], names[1], names[2], names[0], names[2] }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // - and =
    public void The_triggers_zoom_the_home_overview_out_and_in_within_its_bounds(bool keys)
    {
        using var f = new HomeFixture(new Dictionary<int, int> { [0] = 3 }, firstCatchShown: true);
        var cam = Camera.Main(f.Engine)!;
        // Either measure grows as the view widens, so zooming out raises the number whichever
        // projection the camera uses.
        float Zoom() => cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
        var rig = f.Engine.FindFirst<Zarnik.Home.CameraMoveController>()!;
        float start = Zoom();
        // Releases the input and runs one more frame, so that the release is taken in before the
        // next hold begins.
        void Hold(GamepadButton b, float seconds)
        {
            var key = b == GamepadButton.LeftTrigger ? Key.Minus : Key.Equal;
            if (keys) f.Host.Input.KeyDown(key);
            else f.Host.Input.PadButton(b, true);
            f.Host.RunSeconds(seconds);
            if (keys) f.Host.Input.KeyUp(key);
            else f.Host.Input.PadButton(b, false);
            f.Host.RunFrame();
        }
        Hold(GamepadButton.LeftTrigger, 0.5f);
        float outward = Zoom();
        // Half a second of holding should move the zoom by 0.5 times the speed. The range leaves a
        // tenth of the speed either way for frame steps.
        Assert.InRange(outward - start, 0.4f * Zarnik.Home.CameraMoveController.TriggerZoomSpeed, 0.6f * Zarnik.Home.CameraMoveController.TriggerZoomSpeed);
        // Ten seconds is held to run past the end of the range, so the zoom has to stop at the
        // bound itself.
        Hold(GamepadButton.RightTrigger, 10f);
        Assert.Equal(rig.minZoomDistance, Zoom(), 3);
        Hold(GamepadButton.LeftTrigger, 10f);
        Assert.Equal(rig.maxZoomDistance, Zoom(), 3);
    }
}
