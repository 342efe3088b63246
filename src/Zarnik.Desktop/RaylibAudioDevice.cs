/*
 * Plays the engine's sounds by mixing them in software into one Raylib stream. TryOpen opens the
 * device and returns it with a Facade, through which voices are started, changed and stopped.
 * These calls only edit the shared voice table; sound reaches the stream when Update runs Fill,
 * which must happen often enough to keep the stream's buffers supplied. Disposing the device ends
 * the stream.
 */
using Raylib_cs;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// The sound card through the window library: one stereo stream that a small mixer of our own fills
/// every frame from the voices the engine started, resampling each clip to the stream's rate.
/// </summary>
internal sealed class RaylibAudioDevice : IDisposable
{
    private const int Rate = 44100;
    /// <summary>
    /// Frames per buffer, about 46 ms at 44100 Hz.
    /// </summary>
    private const int BufferFrames = 2048;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        /// <summary>
        /// Kept as a double because the step between output frames is usually a fraction.
        /// </summary>
        public double Position; // in the clip's frames
        public float Volume;
        public bool Loop;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Interleaved left and right samples, hence two floats per frame; reused for every buffer.
    /// </summary>
    private readonly float[] _mix = new float[BufferFrames * 2];
    private AudioStream _stream;
    /// <summary>
    /// Ids count upwards and are not handed out again when a voice ends, so a late Stop or
    /// SetVolume for a finished sound does not touch a newer one.
    /// </summary>
    private int _next = 1;

    private RaylibAudioDevice() { }

    /// <summary>Opens the sound card; null (with no fuss) when there is none.</summary>
    public static (RaylibAudioDevice? Device, Platform.Audio.IAudioDevice? Facade) TryOpen()
    {
        if (NoSoundReason() is string why)
        {
            Log.Info("Sound: " + why + "; the game runs silent.");
            return (null, null);
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Sound: no sound device could be opened; the game runs silent.");
                return (null, null);
            }
            // The default size applies to streams loaded afterwards, so it is set before
            // LoadAudioStream. Fill sends buffers of this same length.
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var d = new RaylibAudioDevice { _stream = Raylib.LoadAudioStream(Rate, 32, 2) };
            Raylib.PlayAudioStream(d._stream);
            return (d, new Facade(d));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("Sound: the audio device could not be opened: " + e.Message);
            return (null, null);
        }
    }

    /// <summary>
    /// Why there can be no sound, found before asking the sound library: on a machine without a sound
    /// card or sound server, its attempts fill the terminal with the sound system's complaints.
    /// </summary>
    internal static string? NoSoundReason() => OperatingSystem.IsLinux()
        ? NoSoundReason("/proc/asound/cards", "/dev/snd", Environment.GetEnvironmentVariable("PULSE_SERVER"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
        : null;

    internal static string? NoSoundReason(string procCards, string devSnd, string? pulseServer, string? runtime)
    {
        // A sound server, named by the environment or found by its socket, is enough to try, even
        // where no card is listed.
        if (!string.IsNullOrEmpty(pulseServer)) return null;
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return null;
        try
        {
            if (File.Exists(procCards) && File.ReadAllText(procCards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase))
                return "no sound card and no sound server";
            // Without the card list, a pcm entry in the device folder still counts as a card.
            if (!File.Exists(procCards) && !(Directory.Exists(devSnd) && Directory.EnumerateFileSystemEntries(devSnd, "pcm*").Any()))
                return "no sound card and no sound server";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // cannot tell; let the library try
        }
        return null;
    }

    private sealed class Facade : Platform.Audio.IAudioDevice
    {
        private readonly RaylibAudioDevice _d;
        public Facade(RaylibAudioDevice d) => _d = d;

        public int Start(AudioClip clip, float volume, bool loop, float startSeconds)
        {
            int id = _d._next++;
            // Seconds become clip frames: 0.5 s into a 22050 Hz clip is frame 11025. A negative
            // start counts as 0.
            _d._voices[id] = new Voice { Clip = clip, Volume = volume, Loop = loop, Position = Math.Max(0, startSeconds) * clip.SampleRate };
            return id;
        }

        public void Stop(int voice) => _d._voices.Remove(voice);

        public void SetVolume(int voice, float volume)
        {
            if (_d._voices.TryGetValue(voice, out var v)) v.Volume = volume;
        }

        public void Update() => _d.Fill();

        public void SetPaused(bool paused) => _d._paused = paused;
    }

    /// <summary>
    /// Ids of voices that ended during a mix, removed after the loop so that the dictionary is not
    /// changed while it is walked.
    /// </summary>
    private readonly List<int> _finished = new();
    private bool _paused;

    private void Fill()
    {
        int guard = 0;
        // Refills each buffer the stream has used up, at most four per call, so that one update
        // cannot loop without end.
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            Array.Clear(_mix);
            _finished.Clear();
            // Paused: silence, and every voice keeps its place.
            if (!_paused) foreach (var (id, v) in _voices)
            {
                var clip = v.Clip;
                int frames = clip.Frames;
                if (frames == 0) { _finished.Add(id); continue; }
                // Clip frames per output frame: a 22050 Hz clip gives 0.5, so each of its frames
                // is heard twice. The position is cut down to a whole frame, with no blending
                // between neighbours.
                double step = clip.SampleRate / (double)Rate;
                var s = clip.Samples;
                int ch = clip.Channels;
                for (int i = 0; i < BufferFrames; i++)
                {
                    int f = (int)v.Position;
                    if (f >= frames)
                    {
                        if (!v.Loop) { _finished.Add(id); break; }
                        // Subtracting the length, not resetting to 0, keeps the fraction: in a
                        // 1000-frame clip 1000.5 goes on at 0.5, so the loop does not drift.
                        v.Position -= frames;
                        f = (int)v.Position;
                    }
                    // A mono clip goes to both sides; channels beyond the second are not read.
                    float l = s[f * ch], r = ch > 1 ? s[f * ch + 1] : l;
                    _mix[i * 2] += l * v.Volume;
                    _mix[i * 2 + 1] += r * v.Volume;
                    v.Position += step;
                }
            }
            foreach (var id in _finished) _voices.Remove(id);
            // Tanh keeps the sum within -1 to 1: 0.2 stays near 0.197, while 1.5 becomes about
            // 0.905.
            for (int i = 0; i < _mix.Length; i++) _mix[i] = MathF.Tanh(_mix[i]); // soft limit when many sounds meet
            unsafe
            {
                fixed (float* p = _mix) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        // The stream belongs to the device, so it is unloaded before the device closes.
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
