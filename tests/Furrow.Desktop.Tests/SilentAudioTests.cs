/*
 * Runs the audio output with its device turned off and checks that sources still start, end, loop
 * and restart as the game expects. The constructor gives the world the clip lengths and collects
 * the output's warnings in a list. Each test makes a source with Source, then lets time pass with
 * Frames, which steps the world and the output together.
 */
using Furrow.Desktop.Audio;
using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Game.Sound;

namespace Furrow.Desktop.Tests;

/// <summary>Without a sound device the game hears the same playing states: clips end on time, loops go on.</summary>
public class SilentAudioTests
{
    private readonly World _world = new() { RethrowErrors = true };
    private readonly List<string> _warnings = new();
    private readonly AudioOutput _audio;

    public SilentAudioTests()
    {
        ClipSynth.TellLengths(_world.Audio);
        _audio = new AudioOutput(_warnings.Add, useDevice: false);
    }

    /// <summary>
    /// The object is named after its clip, which is where "(on moo)" in the warning comes from. The
    /// tests never call Play on a new source, yet expect it to be playing after the first frames.
    /// </summary>
    private AudioSource Source(string clip, bool loop)
    {
        var source = _world.CreateObject(clip).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The world steps first, so the output sees the sources as that frame left them.
    /// </summary>
    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _world.Step(1f / 60f);
            _audio.Update(_world);
        }
    }

    [Theory]
    [InlineData("click", 1f)]
    [InlineData("success", 1f)]
    [InlineData("click", 0.5f)]
    [InlineData("click", 2f)]
    public void A_clip_without_loop_ends_after_its_length_at_its_pitch(string clip, float pitch)
    {
        var source = Source(clip, loop: false);
        source.Pitch = pitch;
        var length = ClipSynth.Make(clip).Seconds / pitch;

        // Checked at 0.6 and again at 1.2 of the expected length; the extra 0.05 s leaves room for
        // whole frames on very short clips. At pitch 2 the expected length is halved.
        Frames(length * 0.6f);
        Assert.True(source.IsPlaying);
        Frames(length * 0.6f + 0.05f);
        Assert.False(source.IsPlaying);
        Assert.False(_audio.DeviceReady);
    }

    [Fact]
    public void A_loop_goes_on_until_stopped()
    {
        var engine = Source("engine", loop: true);
        Frames(3f);
        Assert.True(engine.IsPlaying);
        Assert.Equal(1, _audio.PlayingVoices);
        engine.Stop();
        Frames(0.1f);
        Assert.Equal(0, _audio.PlayingVoices);
    }

    [Fact]
    public void Playing_again_restarts_the_clip()
    {
        var coin = Source("coin", loop: false);
        var length = ClipSynth.Make("coin").Seconds;
        Frames(length * 0.8f);
        coin.Play();
        // By now 1.6 lengths have passed since the start but only 0.8 since Play, so the clip can
        // be playing only if it was restarted.
        Frames(length * 0.8f);
        Assert.True(coin.IsPlaying);
        Frames(length * 0.4f);
        Assert.False(coin.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_is_reported_once_and_left_alone()
    {
        var moo = Source("moo", loop: true);
        Frames(0.5f);
        // Half a second is about 30 updates, and the list must still hold a single warning.
        Assert.Equal(["no sound clip named 'moo' (on moo)"], _warnings);
        Assert.Equal("moo", moo.Clip);
        Assert.Equal(0, _audio.PlayingVoices);
    }
}
