namespace Zarnik.Platform.Audio;

/// <summary>
/// The host's sound card. The engine keeps the clock of every sound (what plays, where it is, when it
/// ends); the device only makes it heard. Voices are numbers the device hands out.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip at a point (seconds into it) at a volume 0 … 1; returns its voice.</summary>
    int Start(AudioClip clip, float volume, bool loop, float startSeconds);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once a frame, after the engine moved its sounds on (a streaming device fills its buffers here).</summary>
    void Update();

    /// <summary>Holds every voice where it is, silent, until resumed (a pause of the game).</summary>
    void SetPaused(bool paused) { }
}
