/*
 * Checks that audio sources keep their own time with or without a device, and that they send the
 * device the right calls in the right order. Time moves only as the host runs its 0.1 s frames.
 * Tests that need a device install a FakeDevice and set AudioAvailable before playing, then
 * compare its recorded calls with the full expected list, so an extra call fails as surely as a
 * missing one.
 */
using Zarnik.Platform.Audio;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Audio;

public class AudioTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        private int _next;
        /// <summary>
        /// Voices are numbered from 0 in order of starting, which the expected "stop 0" relies on.
        /// Invariant formatting keeps 0.8 from becoming "0,8" on some machines.
        /// </summary>
        public int Start(AudioClip clip, float volume, bool loop, float startSeconds) { Calls.Add(FormattableString.Invariant($"start {clip.Name} {volume:0.##} {(loop ? "loop" : "once")}")); return _next++; }
        public void Stop(int voice) => Calls.Add("stop " + voice);
        public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {voice} {volume:0.##}"));
        public void Update() { }
    }

    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    /// <summary>
    /// At 1000 samples a second, a clip of 0.5 s is 500 silent samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource Source() => _host.Engine.CreateObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void WithoutADeviceSourcesKeepTimeSilentlyAndTheLogSaysSoOnce()
    {
        Log.OpenView();
        var s = Source();
        s.Clip = Clip("tune", 0.5f);
        s.Play();
        s.PlayOnce(Clip("click", 0.2f));
        Assert.True(s.IsPlaying);
        _host.RunFrames(3);
        Assert.True(s.IsPlaying);       // the one-shot is over, the clip is not
        _host.RunFrames(3);
        Assert.False(s.IsPlaying);
        s.Play();
        Source().PlayOnce(Clip("chime", 0.1f));
        // Two sources and four sounds still give a single line, so the notice belongs to the whole
        // system and not to a source.
        Assert.Equal(1, Log.Count(AudioSystem.SilentLine));
        Assert.Equal(1, Log.Entries.Count(e => e.Message.StartsWith("Sound", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoopPlaysOnUntilStoppedAndMuteKeepsItPlayingUnheard()
    {
        var device = new FakeDevice();
        _host.Engine.Audio.Device = device;
        _host.Engine.AudioAvailable = true;
        var s = Source();
        s.Clip = Clip("tune", 0.5f);
        s.Loop = true;
        s.Volume = 0.8f;
        s.Play();
        _host.RunFrames(12);
        Assert.True(s.IsPlaying);
        // Twelve frames are 1.2 s, which is two passes of 0.5 s and 0.2 s into the third.
        Assert.Equal(0.2f, s.PlayPosition, 3);
        s.Mute = true;
        Assert.True(s.IsPlaying);
        s.Mute = false;
        s.Stop();
        Assert.False(s.IsPlaying);
        // Muting sets the running voice to 0 and unmuting restores 0.8. There is no second start,
        // so the loop keeps its place.
        Assert.Equal(new[] { "start tune 0.8 loop", "volume 0 0", "volume 0 0.8", "stop 0" }, device.Calls);
    }

    [Fact]
    public void AMutedSourceStartsItsSoundsAtZeroVolumeAndAnOffSourceStops()
    {
        var device = new FakeDevice();
        _host.Engine.Audio.Device = device;
        _host.Engine.AudioAvailable = true;
        var s = Source();
        s.Mute = true;
        s.PlayOnce(Clip("click", 1f), 0.5f);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.PlayOnce(Clip("click", 1f)); // an off source plays nothing
        // The asked volume of 0.5 is overridden by the mute, and the sound played while off leaves
        // no start at all.
        Assert.Equal(new[] { "start click 0 once", "stop 0" }, device.Calls);
    }
}
