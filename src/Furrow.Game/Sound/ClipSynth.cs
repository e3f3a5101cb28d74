using Furrow.Engine.Audio;

namespace Furrow.Game.Sound;

/// <summary>
/// Makes every clip the game names, at start-up, from oscillators and filtered noise: no sound files ship.
/// Loops are built to wrap without a click: their tones complete whole cycles and their noise is faded across the seam.
/// How long each clip lasts is known without making it (<see cref="Seconds"/>), so the world can time one-shot
/// sounds with no window and no sound made.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    private const float MenuBeat = 60f / 96f;
    private const int AmbienceSamples = 8 * SampleRate;

    public static readonly IReadOnlyList<string> Names =
        ["menu-music", "farm-ambience-1", "farm-ambience-2", "farm-ambience-3", "engine", "click", "coin", "success", "fail", "horn", "water"];

    public static SynthClip Make(string name) => name switch
    {
        "menu-music" => new(name, MenuTune(), SampleRate, true),
        "farm-ambience-1" => new(name, Ambience(seed: 1, windLevel: 0.5f, birds: 5), SampleRate, true),
        "farm-ambience-2" => new(name, Ambience(seed: 2, windLevel: 0.3f, birds: 9), SampleRate, true),
        "farm-ambience-3" => new(name, Ambience(seed: 3, windLevel: 0.75f, birds: 3), SampleRate, true),
        "engine" => new(name, EngineHum(), SampleRate, true),
        "click" => new(name, Click(), SampleRate, false),
        "coin" => new(name, Coin(), SampleRate, false),
        "success" => new(name, Success(), SampleRate, false),
        "fail" => new(name, Fail(), SampleRate, false),
        "horn" => new(name, Horn(), SampleRate, false),
        "water" => new(name, Water(), SampleRate, false),
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    /// <summary>How many samples each clip is made of; <see cref="Make"/> makes them exactly this long.</summary>
    private static int SampleCount(string name) => name switch
    {
        "menu-music" => (int)(16 * 2 * MenuBeat * SampleRate),
        "farm-ambience-1" or "farm-ambience-2" or "farm-ambience-3" => AmbienceSamples,
        "engine" => SampleRate,
        "click" => (int)(0.05f * SampleRate),
        "coin" => (int)(0.35f * SampleRate),
        "success" => (int)(1.2f * SampleRate),
        "fail" => (int)(0.9f * SampleRate),
        "horn" => (int)(0.6f * SampleRate),
        "water" => (int)(1.2f * SampleRate),
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    /// <summary>How long the clip <paramref name="name"/> lasts at pitch 1, in seconds, without making it.</summary>
    public static float Seconds(string name) => SampleCount(name) / (float)SampleRate;

    /// <summary>Tells <paramref name="audio"/> how long every clip lasts, so sources without loop end on time.</summary>
    public static void TellLengths(AudioSettings audio)
    {
        foreach (var name in Names) audio.SetClipLength(name, Seconds(name));
    }

    private static short[] ToPcm(float[] wave, float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var s in wave) max = MathF.Max(max, MathF.Abs(s));
        var gain = peak / max;
        var pcm = new short[wave.Length];
        for (var i = 0; i < wave.Length; i++) pcm[i] = (short)Math.Clamp(wave[i] * gain * 32767f, -32767f, 32767f);
        return pcm;
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A soft plucked note: a few harmonics with a fast attack and a long decay.</summary>
    private static void Pluck(float[] into, int start, float seconds, float frequency, float level)
    {
        var length = Math.Min((int)(seconds * SampleRate), into.Length - start);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 3.2f);
            var phase = MathF.Tau * frequency * t;
            var tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.12f * MathF.Sin(3f * phase);
            into[(start + i) % into.Length] += tone * envelope * level;
        }
    }

    private static short[] MenuTune()
    {
        // Sixteen beats at 96 a minute in a major pentatonic: a gentle tune that ends where it starts.
        const float beat = MenuBeat;
        var wave = new float[SampleCount("menu-music")];
        int[] melody = [72, 74, 76, 79, 76, 74, 72, 69, 72, 76, 79, 81, 79, 76, 74, 72,
                        74, 76, 79, 76, 74, 72, 69, 67, 69, 72, 74, 76, 74, 72, 69, 72];
        int[] bass = [48, 48, 45, 45, 43, 43, 48, 48];
        for (var i = 0; i < melody.Length; i++)
            Pluck(wave, (int)(i * beat * SampleRate), beat * 1.8f, Frequency(melody[i]), i % 4 == 0 ? 0.5f : 0.38f);
        for (var i = 0; i < bass.Length; i++)
            Pluck(wave, (int)(i * 4 * beat * SampleRate), beat * 4f, Frequency(bass[i]), 0.45f);
        return ToPcm(wave, 0.6f);
    }

    private static short[] Ambience(int seed, float windLevel, int birds)
    {
        var random = new Random(seed);
        var overlap = SampleRate / 2;
        var wave = new float[AmbienceSamples + overlap];
        // Wind: noise through a slow low-pass whose opening breathes in and out.
        var low = 0f;
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            var gust = 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / 8f * 2f + seed);
            var cutoff = 0.02f + 0.05f * gust;
            low += cutoff * ((float)(random.NextDouble() * 2 - 1) - low);
            wave[i] = low * windLevel * gust * 3f;
        }
        // Birds: short rising and falling chirps scattered over the loop.
        for (var b = 0; b < birds; b++)
        {
            var at = random.Next(wave.Length);
            var baseFrequency = 2200f + (float)random.NextDouble() * 1800f;
            var chirps = 2 + random.Next(3);
            for (var c = 0; c < chirps; c++)
            {
                var start = at + c * (int)(0.11f * SampleRate);
                var length = (int)(0.07f * SampleRate);
                var phase = 0f;
                for (var i = 0; i < length; i++)
                {
                    var k = i / (float)length;
                    var f = baseFrequency * (1f + 0.35f * MathF.Sin(MathF.PI * k));
                    phase += MathF.Tau * f / SampleRate;
                    wave[(start + i) % wave.Length] += MathF.Sin(phase) * MathF.Sin(MathF.PI * k) * 0.16f;
                }
            }
        }
        return ToPcm(FoldSeam(wave, overlap), 0.5f);
    }

    /// <summary>
    /// Folds the last <paramref name="overlap"/> samples over the start: the loop's end then runs straight on
    /// into its beginning, so noise wraps without a jump.
    /// </summary>
    private static float[] FoldSeam(float[] wave, int overlap)
    {
        var length = wave.Length - overlap;
        var loop = new float[length];
        Array.Copy(wave, loop, length);
        for (var i = 0; i < overlap; i++)
        {
            var k = i / (float)overlap;
            loop[i] = wave[i] * k + wave[length + i] * (1 - k);
        }
        return loop;
    }

    private static short[] EngineHum()
    {
        // One second: the firing pulse at 32 Hz and its harmonics all complete whole cycles, so the loop is seamless.
        var wave = new float[SampleCount("engine")];
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            var phase = MathF.Tau * 32f * t;
            var pulse = MathF.Sin(phase) + 0.6f * MathF.Sin(2 * phase + 0.4f) + 0.45f * MathF.Sin(3 * phase + 1.1f)
                        + 0.3f * MathF.Sin(4 * phase) + 0.18f * MathF.Sin(6 * phase + 0.7f);
            var chug = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 8f * t);
            wave[i] = pulse * chug;
        }
        return ToPcm(wave, 0.55f);
    }

    private static short[] Click()
    {
        var wave = new float[SampleCount("click")];
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            wave[i] = MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-t * 120f);
        }
        return ToPcm(wave, 0.6f);
    }

    private static short[] Coin()
    {
        var wave = new float[SampleCount("coin")];
        var split = (int)(0.07f * SampleRate);
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = i < split ? Frequency(83) : Frequency(88);
            var local = i < split ? t : t - split / (float)SampleRate;
            wave[i] = (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t)) * MathF.Exp(-local * 9f);
        }
        return ToPcm(wave, 0.6f);
    }

    private static short[] Success()
    {
        var wave = new float[SampleCount("success")];
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            Pluck(wave, (int)(i * 0.12f * SampleRate), i == notes.Length - 1 ? 0.8f : 0.3f, Frequency(notes[i]), 0.5f);
        return ToPcm(wave, 0.7f);
    }

    private static short[] Fail()
    {
        var wave = new float[SampleCount("fail")];
        var phase = 0f;
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 330f * MathF.Pow(0.5f, t / 0.9f);
            phase += MathF.Tau * f / SampleRate;
            var square = MathF.Sin(phase) + 0.33f * MathF.Sin(3 * phase) + 0.2f * MathF.Sin(5 * phase);
            wave[i] = square * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.2f);
        }
        return ToPcm(wave, 0.6f);
    }

    private static short[] Horn()
    {
        var wave = new float[SampleCount("horn")];
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            var envelope = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.6f - t) / 0.05f);
            float Tone(float f) => MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.3f * MathF.Sin(MathF.Tau * 3 * f * t);
            // Two reeds a third apart: the classic farm-truck horn.
            wave[i] = (Tone(392f) + Tone(494f)) * envelope;
        }
        return ToPcm(wave, 0.7f);
    }

    private static short[] Water()
    {
        var random = new Random(11);
        var wave = new float[SampleCount("water")];
        var low = 0f;
        for (var i = 0; i < wave.Length; i++)
        {
            var t = i / (float)SampleRate;
            low += 0.25f * ((float)(random.NextDouble() * 2 - 1) - low);
            var envelope = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (1.2f - t) / 0.3f);
            wave[i] = low * envelope;
        }
        // Droplets: quick falling blips over the splash.
        for (var d = 0; d < 14; d++)
        {
            var start = random.Next(wave.Length - SampleRate / 10);
            var f0 = 600f + (float)random.NextDouble() * 900f;
            var phase = 0f;
            for (var i = 0; i < SampleRate / 25; i++)
            {
                var k = i / (SampleRate / 25f);
                phase += MathF.Tau * f0 * (1f + k) / SampleRate;
                wave[start + i] += MathF.Sin(phase) * (1 - k) * 0.5f;
            }
        }
        return ToPcm(wave, 0.6f);
    }
}
