using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Audio;

/// <summary>
/// The game's sound: keeps the clock of every playing source and hands the sounds to the host's sound
/// device, if it has one. Without a device (or when the host says sound is unavailable) nothing is heard,
/// the log says so once, and everything else goes on as before: sources still start, play for their
/// clip's length and stop.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const string SilentLine = "Sound: no audio device; the game runs silent.";

    private readonly Engine _engine;
    private readonly List<AudioSource> _playing = new();
    private bool _saidSilent;

    internal AudioSystem(Engine engine) => _engine = engine;

    public int Order => 30;

    /// <summary>The host's sound card; null without one.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Whether sounds are heard now.</summary>
    public bool IsAudible => _engine.AudioAvailable && Device is not null;

    /// <summary>Sources with something playing.</summary>
    public int PlayingCount => _playing.Count;

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    /// <summary>Starts a voice on the device; -1 when silent.</summary>
    internal int StartVoice(AudioClip clip, float volume, bool loop, float start)
    {
        if (!IsAudible)
        {
            if (!_saidSilent)
            {
                _saidSilent = true;
                Log.Info(SilentLine);
            }
            return -1;
        }
        try
        {
            return Device!.Start(clip, volume, loop, start);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DeviceFailed(e);
            return -1;
        }
    }

    internal void StopVoice(int voice)
    {
        if (voice < 0 || Device is null) return;
        try { Device.Stop(voice); }
        catch (Exception e) when (e is not OutOfMemoryException) { DeviceFailed(e); }
    }

    internal void SetVoiceVolume(int voice, float volume)
    {
        if (voice < 0 || Device is null) return;
        try { Device.SetVolume(voice, volume); }
        catch (Exception e) when (e is not OutOfMemoryException) { DeviceFailed(e); }
    }

    private void DeviceFailed(Exception e)
    {
        Log.Error("Sound: the audio device failed and is switched off: " + e.Message);
        Device = null;
    }

    private float _musicVolume = 1f, _soundVolume = 1f;

    /// <summary>The volume of every music source, 0 … 1, applied at once to what plays.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); PushAll(); }
    }

    /// <summary>The volume of every other sound, 0 … 1, applied at once to what plays.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set { _soundVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f); PushAll(); }
    }

    private void PushAll()
    {
        for (int i = 0; i < _playing.Count; i++) if (!_playing[i].IsDestroyed) _playing[i].PushVolumes();
    }

    /// <summary>Whether every sound and the music stand still (the game is paused).</summary>
    public bool Paused { get; private set; }

    internal void SetPaused(bool paused)
    {
        Paused = paused;
        if (Device is null) return;
        try { Device.SetPaused(paused); }
        catch (Exception e) when (e is not OutOfMemoryException) { DeviceFailed(e); }
    }

    public void AfterLateFrame()
    {
        float dt = _engine.Time.DeltaTime;
        int w = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            if (!s.IsDestroyed && s.Advance(dt)) _playing[w++] = s;
        }
        if (w < _playing.Count) _playing.RemoveRange(w, _playing.Count - w);
        if (IsAudible)
        {
            try { Device!.Update(); }
            catch (Exception e) when (e is not OutOfMemoryException) { DeviceFailed(e); }
        }
    }

    public void Forget(Component c)
    {
        if (c is AudioSource s) _playing.Remove(s);
    }
}
