/*
 * Checks the sounds that ClipSynth makes in code and the WAV bytes that WavFile puts them in.
 * ClipSynth.Names feeds the first theory, so a newly named clip is tested without an edit here,
 * while the loop theory lists its clips by hand. The tests share no state and need no sound
 * device, since they look only at sample arrays and bytes.
 */
using System.Buffers.Binary;
using Furrow.Desktop.Audio;
using Furrow.Game.Sound;

namespace Furrow.Desktop.Tests;

public class ClipSynthTests
{
    public static TheoryData<string> ClipNames => new(ClipSynth.Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_the_game_names_is_made_and_is_audible(string name)
    {
        var clip = ClipSynth.Make(name);

        Assert.InRange(clip.Seconds, 0.03f, 20f);
        // The length the world times the clip by, known without making it, is the made clip's.
        Assert.Equal(ClipSynth.Seconds(name), clip.Seconds);
        // Loudness is the root mean square as a share of full scale, so the 0.02 floor is about
        // 655 in 16-bit units.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s)) / 32768.0;
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F3})");
        // The cast to int matters: Math.Abs on a short of -32768 throws, while as an int it gives
        // 32768 and fails the limit properly.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) < 32767, $"{name} clips at full scale");
    }

    [Theory]
    [InlineData("menu-music", true)]
    [InlineData("farm-ambience-1", true)]
    [InlineData("farm-ambience-2", true)]
    [InlineData("farm-ambience-3", true)]
    [InlineData("engine", true)]
    [InlineData("click", false)]
    [InlineData("coin", false)]
    public void Loops_wrap_without_a_jump(string name, bool loops)
    {
        var clip = ClipSynth.Make(name);
        Assert.Equal(loops, clip.MadeToLoop);
        // For one-shot clips only the flag is checked, as their ends never meet.
        if (!loops) return;
        // The step from the last sample to the first is no bigger than the clip's ordinary steps.
        var steps = clip.Samples.Zip(clip.Samples.Skip(1), (a, b) => Math.Abs(b - a)).ToArray();
        var seam = Math.Abs(clip.Samples[0] - clip.Samples[^1]);
        // The 99th percentile, not the largest step, so a few sharp jumps inside the clip cannot
        // excuse a bad seam. With 1000 steps this is index 990 of the sorted list.
        var ordinary = steps.OrderBy(s => s).ElementAt(steps.Length * 99 / 100);
        Assert.True(seam <= ordinary, $"{name}: seam step {seam} above the usual {ordinary}");
    }

    [Fact]
    public void Clips_are_the_same_every_run()
    {
        Assert.Equal(ClipSynth.Make("farm-ambience-2").Samples, ClipSynth.Make("farm-ambience-2").Samples);
    }

    [Fact]
    public void An_unknown_clip_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ClipSynth.Make("moo"));
    }

    [Fact]
    public void Wav_files_carry_the_samples_behind_a_pcm_header()
    {
        // Both 16-bit extremes are included to show up any clamping or sign error. Five samples
        // take 10 bytes after the 44-byte header, so the file is 54 bytes and its RIFF size field
        // reads 46.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];
        var wav = WavFile.Encode(samples, 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        // In order: format 1 (PCM), one channel, the sample rate, and bits per sample.
        Assert.Equal((1, 1, 22050, 16), (
            (int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)),
            (int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)),
            (int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        var read = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(samples, read);
    }
}
