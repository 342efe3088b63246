/*
 * Starts the game twice with one script, and separately asks the audio code why it would stay
 * silent. In the first test a shell script named xdg-open sits first on PATH and writes each link
 * it gets to opened.txt, so that file shows whether the game reached for the desktop. Both runs
 * share that file but have data folders of their own. The sound test starts no process: it builds
 * a small tree of files and passes their paths to RaylibAudioDevice.NoSoundReason.
 */
namespace Zarnik.Desktop.Tests;

/// <summary>Headless means headless: nothing outside the game is started, and the log speaks plainly.</summary>
public class HeadlessTests
{
    [Fact]
    public void A_store_link_is_only_logged_headless_and_opened_by_the_desktop_in_a_window()
    {
        string dir = GameProcess.TempDir();
        // A stand-in for the desktop's opener, first on the path: it notes every link it is given.
        string bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        string opened = Path.Combine(dir, "opened.txt");
        string opener = Path.Combine(bin, "xdg-open");
        // The file appears only with the first link, so its mere existence tells that the opener
        // ran.
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> '" + opened + "'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The old PATH is kept behind the new folder, so other programs are still found while
        // xdg-open resolves to the script above.
        var path = new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        string script = Path.Combine(dir, "store.zs");
        // Home offers our other games; a tap on the picture goes to the store.
        File.WriteAllText(script, "wait 1\nexpect-text More games from us\ntap 240 380\nwait 0.5\n");
        string[] Args(string data) => new[] { "--scene", "MainScene", "--grant", "location,camera", "--ads", "none", "--script", script, "--data-dir", Path.Combine(dir, data) };

        // The headless run has to come first: the window run creates opened.txt, and the check
        // that it is absent would then fail.
        var headless = GameProcess.Run(Args("h").Prepend("--headless"), window: false, environment: path);
        Assert.True(headless.ExitCode == 0, headless.Output + headless.Errors);
        Assert.Contains("Would open market://details?id=", headless.Output);
        Assert.False(File.Exists(opened), "headless started the opener");
        Assert.Contains("Permission granted: location", headless.Output);
        Assert.Contains("Permission granted: camera", headless.Output);
        Assert.DoesNotContain("android.permission", headless.Output + headless.Errors);

        var window = GameProcess.Run(Args("w"), window: true, environment: path);
        Assert.True(window.ExitCode == 0, window.Output + window.Errors);
        Assert.StartsWith("market://details?id=", File.ReadAllText(opened));
        Assert.DoesNotContain("ALSA lib", window.Output + window.Errors);
    }
}

public class SoundCheckTests
{
    [Theory]
    [InlineData("--- no soundcards ---\n", false, false, null, true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false, false, null, false)]
    [InlineData(null, false, false, null, true)]        // no sound system at all
    [InlineData(null, true, false, null, false)]        // a card's devices without the listing
    [InlineData(null, false, true, null, false)]        // a sound server in the session
    [InlineData("--- no soundcards ---\n", false, false, "unix:/run/user/1000/pulse/native", false)]
    public void Sound_is_only_tried_with_a_card_or_a_server(string? cards, bool pcmDevice, bool server, string? pulseServer, bool silent)
    {
        string dir = GameProcess.TempDir();
        string cardsFile = Path.Combine(dir, "cards"), snd = Path.Combine(dir, "snd"), runtime = Path.Combine(dir, "run");
        if (cards is not null) File.WriteAllText(cardsFile, cards);
        // The folder exists in each case and is empty unless pcmDevice is set, so an empty one
        // must not count as a card.
        Directory.CreateDirectory(snd);
        if (pcmDevice) File.WriteAllText(Path.Combine(snd, "pcmC0D0p"), "");
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        if (server) File.WriteAllText(Path.Combine(runtime, "pulse", "native"), "");
        // A null reason means sound is tried. In the last case the listing says there are no
        // cards, yet the given pulse server is enough to make the reason null.
        string? reason = RaylibAudioDevice.NoSoundReason(cardsFile, snd, pulseServer, runtime);
        Assert.Equal(silent, reason is not null);
    }
}
