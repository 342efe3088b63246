using Zarnik.Platform.Audio;

namespace Zarnik.Art;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: the button click, the chime of a supply
/// item showing up, the whoosh of one being collected, success and failure stings, the thud of a dropped
/// ball and the looping tune of the scenes.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _click = new(MakeClick);
    private static readonly Lazy<AudioClip> _spawn = new(MakeItemSpawn);
    private static readonly Lazy<AudioClip> _collect = new(MakeItemCollect);
    private static readonly Lazy<AudioClip> _success = new(MakeSuccess);
    private static readonly Lazy<AudioClip> _fail = new(MakeFail);
    private static readonly Lazy<AudioClip> _thud = new(MakeThud);
    private static readonly Lazy<AudioClip> _tune = new(MakeTune);
    private static readonly Lazy<AudioClip> _shutter = new(MakeShutter);

    /// <summary>A short, bright tick for buttons.</summary>
    public static AudioClip Click => _click.Value;
    /// <summary>A rising two-note chime: something appeared.</summary>
    public static AudioClip ItemSpawn => _spawn.Value;
    /// <summary>A quick upward whoosh with a sparkle: something was picked up.</summary>
    public static AudioClip ItemCollect => _collect.Value;
    public static AudioClip Success => _success.Value;
    public static AudioClip Fail => _fail.Value;
    public static AudioClip Thud => _thud.Value;
    /// <summary>Eight seconds of a light tune that loops without a seam.</summary>
    public static AudioClip Tune => _tune.Value;
    /// <summary>A camera's shutter: a bright click, a short rush, a softer click as it closes.</summary>
    public static AudioClip Shutter => _shutter.Value;

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.Rate);

    private static AudioClip MakeClick()
    {
        var s = new Synth(0.07f)
            .Tone(0, 0.07f, 2200, 1500, 0.6f, Wave.Sine, 0.001f, 60f)
            .Noise(0, 0.02f, 0.25f, 0.9f, 0.5f, 0.0005f, 120f);
        return Clip("click", s.Normalized(0.6f));
    }

    private static AudioClip MakeItemSpawn()
    {
        var s = new Synth(0.7f);
        // E6 then B6, each with a soft octave above it: a bell-like "ding-ding".
        s.Tone(0.00f, 0.45f, Synth.Note(19), 0.5f, Wave.Sine, 0.003f, 7f).Tone(0.00f, 0.45f, Synth.Note(31), 0.15f, Wave.Sine, 0.003f, 10f);
        s.Tone(0.12f, 0.58f, Synth.Note(26), 0.5f, Wave.Sine, 0.003f, 6f).Tone(0.12f, 0.58f, Synth.Note(38), 0.15f, Wave.Sine, 0.003f, 9f);
        return Clip("item_spawn", s.Normalized(0.7f));
    }

    private static AudioClip MakeItemCollect()
    {
        var s = new Synth(0.5f)
            .Noise(0, 0.35f, 0.7f, 0.05f, 0.6f, 0.08f, 5f)
            .Tone(0, 0.3f, 300, 1200, 0.25f, Wave.Triangle, 0.05f, 4f)
            .Tone(0.25f, 0.25f, Synth.Note(31), 0.3f, Wave.Sine, 0.002f, 12f);
        return Clip("item_collect", s.Normalized(0.7f));
    }

    private static AudioClip MakeSuccess()
    {
        var s = new Synth(1.0f);
        int[] arp = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        for (int i = 0; i < arp.Length; i++)
            s.Tone(i * 0.11f, 1.0f - i * 0.11f, Synth.Note(arp[i]), 0.4f, Wave.Triangle, 0.005f, 4f);
        return Clip("success", s.Normalized(0.75f));
    }

    private static AudioClip MakeFail()
    {
        var s = new Synth(0.8f)
            .Tone(0, 0.35f, Synth.Note(-2), Synth.Note(-4), 0.4f, Wave.Square, 0.01f, 4f)
            .Tone(0.3f, 0.5f, Synth.Note(-7), Synth.Note(-10), 0.4f, Wave.Square, 0.01f, 4f);
        return Clip("fail", s.Normalized(0.6f));
    }

    private static AudioClip MakeThud()
    {
        var s = new Synth(0.3f)
            .Tone(0, 0.3f, 160, 60, 0.8f, Wave.Sine, 0.002f, 14f)
            .Noise(0, 0.08f, 0.3f, 0.3f, 0.05f, 0.001f, 40f);
        return Clip("thud", s.Normalized(0.8f));
    }

    private static AudioClip MakeTune()
    {
        const float Beat = 0.25f;        // 120 beats a minute in eighths
        const float Length = 32 * Beat;  // 8 seconds, four bars
        var s = new Synth(Length);
        // A pentatonic melody over a simple bass; -100 is a rest. Every note ends inside the loop.
        int[] melody = { 3, 7, 10, 7, 12, 10, 7, -100, 5, 8, 12, 8, 15, 12, 10, -100, 3, 7, 10, 12, 15, 12, 10, 7, 5, 3, 5, 7, 3, -100, -100, -100 };
        for (int i = 0; i < melody.Length; i++)
            if (melody[i] > -100) s.Tone(i * Beat, Beat * 0.95f, Synth.Note(melody[i]), 0.25f, Wave.Triangle, 0.01f, 3f);
        int[] bass = { -21, -16, -14, -21 };
        for (int bar = 0; bar < 4; bar++)
            for (int b = 0; b < 4; b++)
                s.Tone((bar * 8 + b * 2) * Beat, Beat * 1.8f, Synth.Note(bass[bar]), 0.3f, Wave.Sine, 0.01f, 2f);
        return Clip("tune", s.Normalized(0.55f));
    }

    private static AudioClip MakeShutter()
    {
        var s = new Synth(0.22f)
            .Noise(0, 0.03f, 0.8f, 0.95f, 0.7f, 0.0005f, 90f)
            .Tone(0, 0.03f, 3200, 1800, 0.35f, Wave.Square, 0.0005f, 120f)
            .Noise(0.02f, 0.09f, 0.35f, 0.6f, 0.3f, 0.005f, 30f)
            .Noise(0.12f, 0.03f, 0.5f, 0.8f, 0.5f, 0.0005f, 100f)
            .Tone(0.12f, 0.03f, 2400, 1400, 0.25f, Wave.Square, 0.0005f, 120f);
        return Clip("shutter", s.Normalized(0.6f));
    }
}
