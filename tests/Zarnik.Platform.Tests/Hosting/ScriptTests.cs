/*
 * Checks the script language from both ends. Script.Parse turns text into commands, or refuses it
 * with the file name and line number. PlayRecorder writes played input in the same language, and
 * ScriptRunner gives it back frame by frame; RunScript plays a whole script on a headless host and
 * reports how it ended. TwoScenes supplies the small game that the scripts tap through and look
 * at.
 */
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Hosting;

public class ScriptTests
{
    [Fact]
    public void A_script_reads_commands_comments_and_key_names()
    {
        var commands = Script.Parse("""
            # boot and look around
            wait 1.5
            tap 240 400   # the middle
            drag 10 20 30 40 0.5
            key F11
            key Space 2
            scroll -3
            screenshot shots/home screen.png
            expect-scene MainScene
            expect-text Catch them all
            quit
            """);
        Assert.Equal(new ScriptCommand[]
        {
            new WaitCommand(2, 1.5f),
            new TapCommand(3, 240, 400),
            new DragCommand(4, 10, 20, 30, 40, 0.5f),
            new KeyCommand(5, Key.F11, 0),
            new KeyCommand(6, Key.Space, 2),
            new ScrollCommand(7, -3),
            new ScreenshotCommand(8, "shots/home screen.png"),
            new ExpectSceneCommand(9, "MainScene"),
            new ExpectTextCommand(10, "Catch them all"),
            new QuitCommand(11),
        }, commands);
    }

    /// <summary>
    /// The second string is only a part of the message. 1e99 is too large for a float and is
    /// refused in the same words as NaN. The pad cases have two and twelve digits, because only
    /// four, ten or fourteen are accepted.
    /// </summary>
    [Theory]
    [InlineData("wait", "'wait' takes 1 arguments, not 0")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "negative")]
    [InlineData("wait NaN", "not a number")]
    [InlineData("wait 1e99", "not a number")]
    [InlineData("tap 10", "'tap' takes 2 arguments, not 1")]
    [InlineData("tap 10 20 30", "'tap' takes 2 arguments, not 3")]
    [InlineData("move 1,5 2", "'1,5' is not a number")]
    [InlineData("drag 0 0 10 10", "'drag' takes 5 arguments")]
    [InlineData("drag 0 0 10 10 -1", "negative")]
    [InlineData("key", "'key' takes 1 to 2 arguments, not 0")]
    [InlineData("key Banana", "'Banana' is not a key name")]
    [InlineData("key A -2", "negative")]
    [InlineData("scroll", "'scroll' takes 1 arguments")]
    [InlineData("screenshot", "needs a file name")]
    [InlineData("expect-scene", "'expect-scene' takes 1 arguments")]
    [InlineData("expect-scene Main Scene", "'expect-scene' takes 1 arguments, not 2")]
    [InlineData("expect-text", "needs a text")]
    [InlineData("quit now", "'quit' takes 0 arguments, not 1")]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("frames 0", "'frames' takes a whole number of frames from 1 up")]
    [InlineData("frames 2.5", "'frames' takes a whole number")]
    [InlineData("pointer 10 20 LX", "'pointer' takes the buttons held as L, R and M")]
    [InlineData("pointer 10 20 L gone", "'pointer' ends with 'out' or nothing")]
    [InlineData("key-down Banana", "'Banana' is not a key name")]
    [InlineData("pad 0 0 0 0 12", "its four face buttons as 0 or 1")]
    [InlineData("pad 0 0 0 0 000000000001", "or all fourteen (then LB, RB, LT, RT)")]
    [InlineData("seed seven", "'seed' takes a whole number")]
    [InlineData("clock tonight", "'clock' takes a local time")]
    [InlineData("screen 0 800 96", "'screen' takes a width and height in pixels")]
    public void A_bad_line_is_refused_with_its_line_number_and_what_is_wrong(string line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse("# a comment\n\nwait 1\r\n" + line + "\nquit\n", "boot.txt"));
        Assert.StartsWith("boot.txt, line 4: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("{0}")]
    [InlineData("wait {0}")]
    [InlineData("key {0}")]
    [InlineData("tap 1 {0}")]
    public void A_runaway_token_is_echoed_cut_short_with_its_length(string line)
    {
        // 10 × 1024 × 1024 = 10485760 characters, the count the message must state. The limit of
        // 300 below holds only if the token itself is cut.
        string token = new string('z', 10 * 1024 * 1024);
        var e = Assert.Throws<ScriptException>(() => Script.Parse(string.Format(line, token), "big.zs"));
        Assert.StartsWith("big.zs, line 1: ", e.Message);
        Assert.Contains("(10485760 characters)", e.Message);
        Assert.True(e.Message.Length < 300, "message of " + e.Message.Length + " characters");
    }

    [Fact]
    public void A_folder_or_a_missing_file_given_as_the_script_is_named_as_such()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-script-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Assert.Equal("the script " + dir + " is a folder; give the script's file", Assert.Throws<ScriptException>(() => Script.ParseFile(dir)).Message);
        string missing = Path.Combine(dir, "none.zs");
        Assert.Equal("cannot read the script " + missing + ": there is no such file", Assert.Throws<ScriptException>(() => Script.ParseFile(missing)).Message);
        // This Delete works only on an empty folder, which holds because none.zs is never made.
        Directory.Delete(dir);
    }

    /// <summary>
    /// What a recorder writes, a headless host plays back frame for frame: the pointer and its buttons, keys
    /// pressed together and let go, one wheel turn, the pad plugged in, moved and pulled out.
    /// </summary>
    [Fact]
    public void A_recorded_play_gives_back_every_frames_input_exactly()
    {
        var host = new CoreFixture().Host;
        var played = new List<InputFrame>();
        // Builds the next frame from the one before, so a held button or key stays down until a
        // later call lets it go, and an empty action means a frame in which nothing changes. The
        // scroll is set back to 0 first, since a wheel turn belongs to one frame.
        InputFrame Frame(Action<InputFrame> set)
        {
            var f = new InputFrame();
            // The test relies on the copy having its own key set and button arrays. If they were
            // shared, clearing the keys near the end would also empty the earlier frames used as
            // the expected result.
            if (played.Count > 0) f.CopyFrom(played[^1]);
            f.Scroll = 0;
            set(f);
            played.Add(f);
            return f;
        }
        Frame(f => f.PointerPosition = new System.Numerics.Vector2(12.5f, 700.25f));
        Frame(_ => { });
        Frame(f => f.PointerButtons[0] = true);
        Frame(f => { f.PointerPosition = new System.Numerics.Vector2(100.125f, 650f); f.KeysDown.Add(Key.LeftShift); f.KeysDown.Add(Key.W); });
        for (int i = 0; i < 5; i++) Frame(_ => { });
        Frame(f => { f.PointerButtons[0] = false; f.KeysDown.Remove(Key.W); f.Scroll = -2; });
        Frame(f => { f.GamepadConnected = true; f.GamepadLeftStick = new System.Numerics.Vector2(0.3f, -1f); f.GamepadButtons[2] = true; });
        Frame(f => { f.GamepadButtons[(int)GamepadButton.DpadLeft] = true; f.GamepadButtons[(int)GamepadButton.Start] = true; });
        Frame(f => { f.GamepadButtons[(int)GamepadButton.DpadLeft] = false; f.GamepadButtons[(int)GamepadButton.Start] = false; f.WindowFocused = false; });
        Frame(f => f.WindowFocused = true);
        Frame(f => { f.GamepadButtons[(int)GamepadButton.RightShoulder] = true; f.GamepadButtons[(int)GamepadButton.LeftTrigger] = true; });
        Frame(f => { f.GamepadButtons[(int)GamepadButton.RightShoulder] = false; f.GamepadButtons[(int)GamepadButton.LeftTrigger] = false; });
        Frame(f => { f.PointerInside = false; f.KeysDown.Clear(); });
        Frame(f => { f.GamepadConnected = false; f.GamepadLeftStick = default; f.GamepadButtons[2] = false; });
        Frame(_ => { });

        var text = new StringWriter();
        var recorder = new PlayRecorder(text);
        recorder.Start("a test\nsecond line", 42, new DateTime(2026, 6, 15, 12, 0, 5), 480, 800, 96f);
        // The recorder is handed the mapping from screen to reference units, yet the positions
        // must come back as exactly equal floats in the comparison below.
        foreach (var f in played) recorder.Frame(f, host.Engine.Ui.ScreenToReference);
        recorder.Finish();
        Assert.Equal(played.Count, recorder.Frames);
        // The face buttons alone as four digits, as older recordings have them; the D-pad and start in ten;
        // a shoulder or a trigger in all fourteen.
        Assert.Contains(" 0010\n", text.ToString().ReplaceLineEndings("\n"));
        // One digit per button, counted from 0. Here 2 is the face button still held, and 6 and 8
        // are D-pad left and start. In the longer form LB, RB, LT and RT are 10 to 13, so right
        // shoulder and left trigger set 11 and 12.
        Assert.Contains(" 0010001010\n", text.ToString().ReplaceLineEndings("\n"));
        Assert.Contains(" 00100000000110\n", text.ToString().ReplaceLineEndings("\n"));
        Assert.Contains("\nfocus off\n", text.ToString().ReplaceLineEndings("\n"));

        var commands = Script.Parse(text.ToString());
        Assert.Equal(new ScriptCommand[] { new SeedCommand(3, 42), new ClockCommand(4, new DateTime(2026, 6, 15, 12, 0, 5)), new ScreenCommand(5, 480, 800, 96f) }, commands.Take(3));
        Assert.IsType<QuitCommand>(commands[^1]);
        var runner = new ScriptRunner(commands, host);
        var seen = new List<InputFrame>();
        // BeforeFrame puts the next input into the host and returns false when the script is over.
        // The input is copied between that call and RunFrame, as the frame is about to see it; a
        // kept reference to the host's own frame would show later input.
        while (runner.BeforeFrame())
        {
            var copy = new InputFrame();
            copy.CopyFrom(host.Input.Frame);
            seen.Add(copy);
            host.RunFrame();
        }
        // Quit must end the run without a frame of its own, or one more would be seen than was
        // played.
        Assert.Equal(played.Count, seen.Count);
        for (int i = 0; i < played.Count; i++)
        {
            var (a, b) = (played[i], seen[i]);
            // Keys are compared as a set, since the order in which they were pressed is not part
            // of a frame. The message carries the whole recording, so a failure can be read
            // without running the test again.
            Assert.True(a.PointerPosition == b.PointerPosition && a.PointerInside == b.PointerInside && a.PointerButtons.SequenceEqual(b.PointerButtons) &&
                        a.KeysDown.SetEquals(b.KeysDown) && a.Scroll == b.Scroll && a.GamepadConnected == b.GamepadConnected &&
                        a.GamepadLeftStick == b.GamepadLeftStick && a.GamepadButtons.SequenceEqual(b.GamepadButtons) && a.WindowFocused == b.WindowFocused,
                "frame " + i + " differs:\n" + text);
        }
    }

    /// <summary>A host with two scenes: "Alpha" shows a score and a button that leads to "Beta", which greets.</summary>
    private static HeadlessHost TwoScenes()
    {
        var f = new CoreFixture();
        var e = f.Engine;
        e.Scenes.Register("Alpha", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            UiFactory.Label(canvas.Object, "Score", "Score 10", new LabelOptions { Y = 300 });
            // Taps at 240 200 and at 240 210 in the scripts below both land on this button, which
            // is what leads to Beta.
            UiFactory.Button(canvas.Object, "Go", "Go", new ButtonOptions { Y = 200, Width = 120, Height = 60, OnClick = () => ctx.Engine.Scenes.LoadScene("Beta") });
        });
        e.Scenes.Register("Beta", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            // The line break matters: the failure message below lists this text as "Welcome home",
            // on one line.
            UiFactory.Label(canvas.Object, "Hello", "Welcome\nhome", new LabelOptions());
            // Switched off, so expect-text must not find it. The case that looks for Secret
            // depends on this.
            UiFactory.Label(canvas.Object, "Hidden", "Secret", new LabelOptions { Y = -100 }).Object.SetOn(false);
        });
        e.Scenes.LoadScene("Alpha");
        // One frame is run before the host is handed over, so a script can expect Alpha on its
        // first line.
        f.Host.RunFrame();
        return f.Host;
    }

    [Fact]
    public void A_headless_run_plays_taps_in_reference_units_and_ends_at_quit()
    {
        var host = TwoScenes();
        double start = host.Engine.Time.RealSecondsSinceStart;
        // The last line expects a scene that does not exist. It would fail the run if it were
        // reached, so Completed also proves that quit stops the script.
        var run = host.RunScript(Script.Parse("expect-scene Alpha\nexpect-text Score 10\ntap 240 200\nwait 0.5\nexpect-scene Beta\nexpect-text Welcome\nquit\nexpect-scene Nowhere"));
        Assert.Equal(ScriptStatus.Completed, run.Status);
        Assert.True(run.QuitAsked);
        Assert.Null(run.FailureMessage);
        // The wait makes up 0.5 s; the remaining 0.1 s leaves room for the frames the tap and the
        // checks take.
        Assert.InRange(host.Engine.Time.RealSecondsSinceStart - start, 0.5, 0.6);
    }

    [Theory]
    [InlineData("expect-scene Beta", "script line 2: expected the scene 'Beta' but the scene is 'Alpha'")]
    [InlineData("expect-text Welcome", "script line 2: expected a visible text containing 'Welcome' but the visible texts are: Score 10 | Go")]
    [InlineData("tap 240 200\nwait 0.2\nexpect-text Secret", "script line 4: expected a visible text containing 'Secret' but the visible texts are: Welcome home")]
    [InlineData("tap 240 210\nwait 0.2\nexpect-scene Gamma", "script line 4: expected the scene 'Gamma' but the scene is 'Beta'")]
    public void A_failed_expectation_stops_the_run_and_says_what_was_there_instead(string script, string message)
    {
        var host = TwoScenes();
        var run = host.RunScript(Script.Parse("wait 0.1\n" + script + "\nquit"));
        Assert.Equal(ScriptStatus.Failed, run.Status);
        // The quit that ends the script must not be reached after a failure, so the two endings
        // stay distinct.
        Assert.False(run.QuitAsked);
        Assert.Equal(message, run.FailureMessage);
    }
}
