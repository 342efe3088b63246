/*
 * Checks the scripts that drive a game, first as text and then in play. The parsing tests feed
 * Script.Parse or Script.ParseFile and compare either the command list or the message of the
 * ScriptException. The playing tests build a small game with TwoScenes, hand a parsed script to
 * RunScript and read status, quit flag and failure message from the run it returns. Line numbers
 * link both halves: a command carries the number of its line, and failures report it.
 */
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Core;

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
        // The first number in each command is its source line, counted from 1 with comment lines
        // included, so wait carries 2. A comment after a command is dropped, a key without a
        // second argument gets 0, and file names and expected texts keep their inner spaces.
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
    /// Besides wrong counts and negatives, a number too large for a float, such as 1e99, is
    /// refused, and a comma is no decimal sign. Scene names are split at spaces, unlike expected
    /// texts: Main Scene counts as two arguments.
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
        // 10 * 1024 * 1024 gives the 10485760 characters the message must state. The token lands
        // in turn where a command, a number, a key name and a second coordinate are read, so each
        // of those errors has to shorten its echo.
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
        Directory.Delete(dir);
    }

    /// <summary>A host with two scenes: "Alpha" shows a score and a button that leads to "Beta", which greets.</summary>
    private static HeadlessHost TwoScenes()
    {
        var f = new CoreFixture();
        var e = f.Engine;
        e.Scenes.Register("Alpha", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            UiFactory.Label(canvas.Object, "Score", "Score 10", 0, 300);
            UiFactory.Button(canvas.Object, "Go", "Go", 0, 200, 120, 60, Color.White, () => ctx.Engine.Scenes.LoadScene("Beta"));
        });
        e.Scenes.Register("Beta", ctx =>
        {
            var canvas = UiFactory.Canvas(ctx.Engine, "Canvas", 0, ctx.Scene);
            UiFactory.Label(canvas.Object, "Hello", "Welcome\nhome", 0, 0);
            // Switched off, so Secret exists in Beta yet does not count as a visible text.
            UiFactory.Label(canvas.Object, "Hidden", "Secret", 0, -100).Object.SetActive(false);
        });
        e.Scenes.LoadScene("Alpha");
        f.Host.RunFrame();
        return f.Host;
    }

    [Fact]
    public void A_headless_run_plays_taps_in_reference_units_and_ends_at_quit()
    {
        var host = TwoScenes();
        double start = host.Engine.Time.RealSecondsSinceStart;
        // With 240 400 as the middle, the button at 0, 200 lies under a tap at 240 200 (400 -
        // 200), so the two y axes run opposite ways. The last line would fail if played; a
        // completed run therefore proves that quit ends the script.
        var run = host.RunScript(Script.Parse("expect-scene Alpha\nexpect-text Score 10\ntap 240 200\nwait 0.5\nexpect-scene Beta\nexpect-text Welcome\nquit\nexpect-scene Nowhere"));
        Assert.Equal(ScriptStatus.Completed, run.Status);
        Assert.True(run.QuitAsked);
        Assert.Null(run.FailureMessage);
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
        Assert.False(run.QuitAsked);
        Assert.Equal(message, run.FailureMessage);
    }
}
