/*
 * Checks the desktop command line at two levels. The in-process tests hand word arrays to
 * DesktopOptions.Parse, or to QuickOptions and DesktopCommandLine side by side, and look at the
 * options returned or the exception's message. The others start the game through GameProcess.Run
 * and judge it by exit code and output: 0 for a good run or help, 2 for a refused option or
 * unreadable input, 3 for a failed script expectation. Tests that need files make them in a
 * temporary folder, which the headless runs among them also get as their data folder.
 */
namespace Zarnik.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each case is one string cut at '|' into words, so a value may hold spaces or commas.
    /// '--script|--headless' shows that a following option is not swallowed as the value, while
    /// '-480x800' is taken as a value and refused as a size. 2026-02-30 has the right shape but is
    /// no real day, and 1e9 is a finite, positive number that is still refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed|x", "--seed needs a whole number")]
    [InlineData("--ads|sometimes", "--ads takes normal, fast, none or flaky")]
    [InlineData("--grant|microphone", "--grant takes location and camera")]
    [InlineData("--size|12x7", "--size takes WIDTHxHEIGHT")]
    [InlineData("--script", "option --script needs a value")]
    [InlineData("--clock|tonight", "--clock takes a local time YYYY-MM-DDTHH:MM[:SS]")]
    [InlineData("--clock|2026-02-30T10:00", "--clock takes a local time")]
    [InlineData("--script|--headless", "option --script needs a value")]
    [InlineData("--seed|1|--seed|2", "option --seed was given more than once")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--location|1,2|--track|walk.gpx", "--location and --track cannot be used together")]
    [InlineData("--measure-fps|NaN", "--measure-fps takes seconds")]
    [InlineData("--measure-fps|Infinity", "--measure-fps takes seconds")]
    [InlineData("--measure-fps|-1", "--measure-fps takes seconds")]
    [InlineData("--measure-fps|0", "--measure-fps takes seconds")]
    [InlineData("--measure-fps|1e9", "--measure-fps takes seconds")]
    [InlineData("--size|-480x800", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size|99999999999x800", "--size takes WIDTHxHEIGHT")]
    public void Bad_options_are_refused_with_a_reason(string args, string message)
    {
        // Assert.Throws accepts exactly ArgumentException; a derived type, such as
        // ArgumentOutOfRangeException, would fail the case.
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args.Split('|')));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The cases include odd but valid spellings the two readers must agree on: a capital X in the
    /// size, a repeated grant, a grant list of only a comma, and a seed with a plus sign and spaces
    /// around it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene|MainScene")]
    [InlineData("--scene|MainScene|--seed|7|--clock|2026-06-15T12:00|--script|shots/home.zs")]
    [InlineData("--headless|--data-dir|/tmp/a folder|--grant|camera,location,camera|--ads|none|--size|600X900|--tiles|maps/t.mbtiles|--camera|c.png|--seed| +12 ")]
    [InlineData("--grant|,|--script|@plan.zs|--clock|2026-01-02T03:04:05")]
    public void An_everyday_command_line_is_read_without_the_full_parser_to_the_same_options(string args)
    {
        // Splitting an empty string gives one empty word, not none, so the case without arguments
        // needs its own empty array.
        var words = args.Length == 0 ? Array.Empty<string>() : args.Split('|');
        var quick = QuickOptions.TryRead(words);
        Assert.NotNull(quick);
        // Comparing the options as text makes lists count by their contents and not by reference,
        // and a failure shows the field that differs.
        Assert.Equal(Described(new DesktopCommandLine().Read(words)), Described(quick));
    }

    /// <summary>Every field of the options, as text.</summary>
    private static string Described(DesktopOptions o) => string.Join("; ", typeof(DesktopOptions).GetFields().Select(f => f.Name + "=" + f.GetValue(o) switch
    {
        null => "null",
        IEnumerable<string> list => "[" + string.Join(",", list) + "]",
        IFormattable v => v.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v.ToString(),
    }));

    /// <summary>
    /// Help wins whether it stands before or after the bad value, so a value's check must not throw
    /// before the whole line has been searched for --help.
    /// </summary>
    [Theory]
    [InlineData("--help|--seed|x")]
    [InlineData("--seed|x|--help")]
    [InlineData("--help|--size|1")]
    [InlineData("--help|--clock|tonight")]
    [InlineData("--help|--grant|microphone")]
    [InlineData("--help|--gpsd|nowhere")]
    [InlineData("--help|--measure-fps|NaN")]
    [InlineData("--help|--ads|sometimes")]
    [InlineData("--help|--location|north")]
    public void Help_beside_a_bad_value_gives_the_help(string args)
    {
        Assert.True(DesktopOptions.Parse(args.Split('|')).Help);
    }

    /// <summary>
    /// The C library's mkfifo makes a named pipe and returns 0 on success, so the tests using it
    /// need a Unix-like system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// In the messages {0} stands for the path given to the game, filled in before comparing. For
    /// /dev/zero that is the link's own path, not its target.
    /// </summary>
    [Theory]
    [InlineData("--script", "pipe", "zarnik: cannot read the script {0}: it is not a regular file")]
    [InlineData("--track", "pipe", "--track cannot use '{0}': '{0}' is not a regular file")]
    [InlineData("--camera", "pipe", "it is not a regular file")]
    [InlineData("--script", "/dev/zero", "zarnik: cannot read the script {0}: it is not a regular file")]
    [InlineData("--camera", "/dev/zero", "it is not a regular file")]
    public void A_pipe_or_a_device_given_as_a_file_is_named_and_exits_2_at_once(string option, string what, string message)
    {
        string dir = GameProcess.TempDir();
        string path = Path.Combine(dir, option == "--camera" ? "picture.png" : "input.txt");
        // C# has no octal literals, so the mode is parsed from base 8: 600 becomes 384, read and
        // write for the owner only.
        if (what == "pipe") Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
        else File.CreateSymbolicLink(path, "/dev/zero");
        // Opening a pipe that has no writer can block for good, and /dev/zero never ends, so the
        // file's kind has to be checked before reading. The 30-second limit bounds a run that
        // hangs.
        var r = GameProcess.Run(new[] { "--headless", option, path, "--data-dir", dir }, window: false, timeoutSeconds: 30);
        Assert.True(r.ExitCode == 2, "exit " + r.ExitCode + ": " + r.Errors);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path), r.Errors);
    }

    [Fact]
    public void A_runaway_value_is_echoed_cut_short_with_its_length()
    {
        // The tail is four characters (escape, '[', '2', 'J'), which makes the 100004 expected
        // below. Printed raw, that sequence would clear a terminal's screen.
        string huge = new string('x', 100_000) + "\u001b[2J";
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--ads", huge }));
        Assert.Contains("(100004 characters)", ex.Message);
        Assert.True(ex.Message.Length < 400, "message of " + ex.Message.Length + " characters");
        Assert.DoesNotContain('\u001b', ex.Message);
    }

    [Fact]
    public void The_generated_help_lists_the_options_of_the_readme()
    {
        string readme = File.ReadAllText(Path.Combine(GameProcess.RepoRoot(), "README.md"));
        int from = readme.IndexOf("## Command line", StringComparison.Ordinal);
        // The inner search finds the opening fence and steps 3 characters past it, so the outer
        // one finds the closing fence. A missing heading gives -1, and the search from there
        // throws.
        string block = readme[from..readme.IndexOf("```", readme.IndexOf("```", from, StringComparison.Ordinal) + 3, StringComparison.Ordinal)];
        var documented = System.Text.RegularExpressions.Regex.Matches(block, @"^--[a-z-]+", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Value).ToHashSet();
        // The lookbehind lets a name match only after a line's indentation and any aliases, as in
        // '  -h, --help', so options mentioned inside a description are not counted.
        var offered = System.Text.RegularExpressions.Regex.Matches(DesktopOptions.HelpText(), @"(?<=^\s+(-\S+, )*)--[a-z-]+", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Value).ToHashSet();
        // Without this, two empty sets would compare equal and the test would pass having read
        // nothing.
        Assert.True(documented.Count > 10, "README's list not found: " + string.Join(" ", documented));
        Assert.Equal(documented.Order(), offered.Order());
    }

    [Fact]
    public void Good_options_are_read()
    {
        // The seed is written as --seed=42 and the rest as separate words, so both forms are
        // covered.
        var o = DesktopOptions.Parse(new[] { "--headless", "--scene", "MainScene", "--seed=42", "--grant", "location,camera", "--ads", "fast", "--size", "600x900", "--clock", "2026-01-02T03:04:05", "--measure-fps", "2.5", "--tiles", "maps/streets.mbtiles" });
        Assert.True(o.Headless);
        Assert.Equal("MainScene", o.Scene);
        Assert.Equal(42, o.Seed);
        Assert.Equal(new[] { "location", "camera" }, o.Grants);
        Assert.Equal("fast", o.Ads);
        Assert.Equal((600, 900), (o.Width!.Value, o.Height!.Value));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), o.ClockStart);
        Assert.Equal(2.5f, o.MeasureSeconds);
        Assert.Equal("maps/streets.mbtiles", o.Tiles);
        Assert.False(o.Help);
        Assert.True(DesktopOptions.Parse(new[] { "--help" }).Help);
        // A value that begins with @ is a name like any other, not a file of more arguments.
        Assert.Equal("@plan.zs", DesktopOptions.Parse(new[] { "--script", "@plan.zs" }).ScriptPath);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        var r = GameProcess.Run(new[] { "--frobnicate" }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("zarnik: unknown option '--frobnicate'", r.Errors);
        // Usage after a mistake goes to the error stream, while help that was asked for goes to
        // standard output with exit code 0.
        Assert.Contains("zarnik [options]", r.Errors);

        var help = GameProcess.Run(new[] { "--help" }, window: false);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--measure-fps <S>", help.Output);
    }

    [Fact]
    public void A_bad_script_names_its_line_and_exits_2()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "bad.zs");
        // 'tap 10' lacks its second coordinate. It is the third line only if the comment line is
        // counted too.
        File.WriteAllText(script, "wait 1\n# fine\ntap 10\n");
        var r = GameProcess.Run(new[] { "--headless", "--script", script, "--data-dir", dir }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 3", r.Errors);
    }

    [Fact]
    public void A_folder_given_as_the_script_is_named_and_exits_2()
    {
        string dir = GameProcess.TempDir();
        var r = GameProcess.Run(new[] { "--headless", "--script", dir, "--data-dir", dir }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("zarnik: the script " + dir + " is a folder", r.Errors);
        // .NET reports opening a folder as a file as denied access, which would mislead the
        // player, so the folder must be recognised first.
        Assert.DoesNotContain("denied", r.Errors);
    }

    [Fact]
    public void A_failed_expectation_says_what_was_there_and_exits_3()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "expect.zs");
        File.WriteAllText(script, "wait 0.5\nexpect-scene MainMapScene\n");
        var r = GameProcess.Run(new[] { "--headless", "--scene", "MainScene", "--grant", "location,camera", "--script", script, "--data-dir", dir }, window: false);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("the scene is 'MainScene'", r.Errors);
    }

    [Fact]
    public void An_unwritable_data_folder_is_named_and_the_game_runs_on()
    {
        string dir = GameProcess.TempDir();
        string blocker = Path.Combine(dir, "file");
        // A regular file in the middle of the path stops the data folder from being created
        // whatever the user's rights, even for root.
        File.WriteAllText(blocker, "not a folder");
        string script = Path.Combine(dir, "s.zs");
        // No --scene is given, so the expectation also proves that the game got to MainScene by
        // itself without a usable data folder.
        File.WriteAllText(script, "wait 3\nexpect-scene MainScene\n");
        var r = GameProcess.Run(new[] { "--headless", "--grant", "location,camera", "--script", script, "--data-dir", Path.Combine(blocker, "data") }, window: false);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains(Path.Combine(blocker, "data"), r.Errors);
        Assert.Contains("without saving", r.Errors);
    }
}
