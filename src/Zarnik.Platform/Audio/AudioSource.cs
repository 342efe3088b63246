using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Clip"/>, once or looping) and any number of
/// one-shots over it. Its clock runs on game time, heard or not. Muting keeps it playing unheard.
/// Switching it off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private struct Voice
    {
        public AudioClip Clip;
        public float Position;
        public float Scale;
        public int DeviceVoice;
    }

    private readonly List<Voice> _shots = new(2);
    private Voice _main;
    private bool _mainPlaying;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Starts the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake;

    public bool Mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; PushVolumes(); }
    }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set { float v = Math.Clamp(value, 0f, 1f); if (v == _volume) return; _volume = v; PushVolumes(); }
    }

    /// <summary>The main clip or a one-shot is playing.</summary>
    public bool IsPlaying => _mainPlaying || _shots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float PlayPosition => _mainPlaying ? _main.Position : 0f;

    private AudioSystem System => Engine.Audio;

    private float Heard(float scale) => _mute ? 0f : _volume * scale;

    /// <summary>Plays <see cref="Clip"/> from its start (again, if it was playing).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || Clip.Length <= 0f || !IsLive) return;
        _main = new Voice { Clip = Clip, Position = 0f, Scale = 1f };
        _main.DeviceVoice = System.StartVoice(Clip, Heard(1f), Loop, 0f);
        _mainPlaying = true;
        System.Track(this);
    }

    /// <summary>Plays a clip once over whatever plays, leaving <see cref="Clip"/> alone.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Length <= 0f || !IsLive) return;
        var v = new Voice { Clip = clip, Position = 0f, Scale = volumeScale };
        v.DeviceVoice = System.StartVoice(clip, Heard(volumeScale), false, 0f);
        _shots.Add(v);
        System.Track(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _shots.Count; i++) System.StopVoice(_shots[i].DeviceVoice);
        _shots.Clear();
    }

    private void StopMain()
    {
        if (!_mainPlaying) return;
        _mainPlaying = false;
        System.StopVoice(_main.DeviceVoice);
        _main = default;
    }

    private void PushVolumes()
    {
        if (Object is null) return;
        if (_mainPlaying) System.SetVoiceVolume(_main.DeviceVoice, Heard(1f));
        for (int i = 0; i < _shots.Count; i++) System.SetVoiceVolume(_shots[i].DeviceVoice, Heard(_shots[i].Scale));
    }

    /// <summary>Moves the sounds on by dt seconds; false once nothing plays.</summary>
    internal bool Advance(float dt)
    {
        if (_mainPlaying)
        {
            _main.Position += dt;
            float len = _main.Clip.Length;
            if (_main.Position >= len)
            {
                if (Loop) _main.Position %= len;
                else StopMain();
            }
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var v = _shots[i];
            v.Position += dt;
            if (v.Position >= v.Clip.Length)
            {
                System.StopVoice(v.DeviceVoice);
                _shots.RemoveAt(i);
            }
            else _shots[i] = v;
        }
        return IsPlaying;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
