using Furrow.Engine.Audio;

namespace Furrow.Engine.Tests.Audio;

/// <summary>With no window at all, a sound without loop ends when its clip has played through; loops go on.</summary>
public class OneShotSoundTests
{
    private const float Frame = 1f / 60f;
    private const float BeepSeconds = 0.5f;

    private readonly World _world = new() { RethrowErrors = true };

    public OneShotSoundTests() => _world.Audio.SetClipLength("beep", BeepSeconds);

    private AudioSource Source(string clip, bool loop = false, float pitch = 1f)
    {
        var source = _world.CreateObject(clip).AddComponent<AudioSource>();
        (source.Clip, source.Loop, source.Pitch) = (clip, loop, pitch);
        return source;
    }

    /// <summary>Frames until the source stops playing, or -1 when it still plays after <paramref name="limit"/> frames.</summary>
    private int FramesUntilEnded(AudioSource source, int limit = 600)
    {
        for (var n = 1; n <= limit; n++)
        {
            _world.Step(Frame);
            if (!source.IsPlaying) return n;
        }
        return -1;
    }

    [Theory]
    // pitch, the seconds it plays for (pitch is kept between a quarter and four times)
    [InlineData(1f, BeepSeconds)]
    [InlineData(2f, BeepSeconds / 2f)]
    [InlineData(0.5f, BeepSeconds * 2f)]
    [InlineData(10f, BeepSeconds / AudioSource.MaxPitch)]
    [InlineData(float.NaN, BeepSeconds)]
    public void AOneShot_EndsAfterItsClipsLength_AtItsPitch(float pitch, float seconds)
    {
        var beep = Source("beep", pitch: pitch);
        Assert.True(beep.IsPlaying);

        var frames = FramesUntilEnded(beep);

        Assert.InRange(frames, (int)MathF.Floor(seconds / Frame) - 1, (int)MathF.Ceiling(seconds / Frame) + 1);
        Assert.Equal(1, beep.PlayCount);
    }

    [Fact]
    public void PlayingAgain_TimesTheClipFromTheStart_AndThePausedGameClockDoesNotHoldItBack()
    {
        var beep = Source("beep");
        _world.Clock.TimeScale = 0f;
        for (var i = 0; i < 20; i++) _world.Step(Frame);
        beep.Play();

        var frames = FramesUntilEnded(beep);

        Assert.InRange(frames, 29, 31);
    }

    [Theory]
    [InlineData("beep", true)]   // a loop goes on past its clip's end
    [InlineData("moo", false)]   // a clip of no known length plays until stopped
    public void WhatHasNoEnd_PlaysUntilStopped(string clip, bool loop)
    {
        var source = Source(clip, loop);

        Assert.Equal(-1, FramesUntilEnded(source, limit: 120));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AOneShotStoppedAndPlayedAgain_GetsItsWholeLengthAgain()
    {
        var beep = Source("beep");
        for (var i = 0; i < 20; i++) _world.Step(Frame);
        beep.Stop();
        _world.Step(Frame);
        beep.Play();

        Assert.InRange(FramesUntilEnded(beep), 29, 31);
    }
}
