namespace Zarnik.Art;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A small additive synthesiser for the game's sounds: tones with an attack and an exponential fade,
/// pitch sweeps and noise, mixed into a mono buffer. Its noise is seeded, so every run sounds the same.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public Synth(float seconds) => _buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];

    public float[] Buffer => _buffer;

    private static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.PI * 2),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.7f : -0.7f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    /// <summary>A tone from <paramref name="start"/> seconds, gliding from one pitch to another, fading by <paramref name="decay"/> per second.</summary>
    public Synth Tone(float start, float duration, float freqFrom, float freqTo, float amp, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 6f)
    {
        int i0 = (int)(start * Rate);
        int n = (int)(duration * Rate);
        double phase = 0;
        float release = MathF.Min(0.02f, duration * 0.25f);
        for (int k = 0; k < n && i0 + k < _buffer.Length; k++)
        {
            float t = k / (float)Rate;
            float f = freqFrom + (freqTo - freqFrom) * (t / duration);
            phase += f / Rate;
            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t);
            float tail = duration - t;
            if (tail < release) env *= tail / release; // no click at the end
            if (i0 + k >= 0) _buffer[i0 + k] += Osc(wave, phase) * amp * env;
        }
        return this;
    }

    public Synth Tone(float start, float duration, float freq, float amp, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 6f) =>
        Tone(start, duration, freq, freq, amp, wave, attack, decay);

    /// <summary>Noise, smoothed by a one-pole filter whose brightness glides from one value to another (0 dull … 1 bright).</summary>
    public Synth Noise(float start, float duration, float amp, float brightFrom, float brightTo, float attack = 0.01f, float decay = 3f)
    {
        int i0 = (int)(start * Rate);
        int n = (int)(duration * Rate);
        float y = 0;
        for (int k = 0; k < n && i0 + k < _buffer.Length; k++)
        {
            float t = k / (float)Rate;
            float a = Math.Clamp(brightFrom + (brightTo - brightFrom) * (t / duration), 0.001f, 1f);
            y += (NextNoise() - y) * a;
            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t);
            float tail = duration - t;
            if (tail < 0.02f) env *= tail / 0.02f;
            if (i0 + k >= 0) _buffer[i0 + k] += y * amp * env;
        }
        return this;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Scales the mix so that its loudest sample sits at <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        float max = 0;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0) for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= peak / max;
        return _buffer;
    }

    /// <summary>The pitch of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
