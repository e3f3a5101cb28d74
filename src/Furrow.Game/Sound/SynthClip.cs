namespace Furrow.Game.Sound;

/// <summary>A sound made in code: mono 16-bit samples, and whether the game plays it as a seamless loop.</summary>
public sealed record SynthClip(string Name, short[] Samples, int SampleRate, bool MadeToLoop)
{
    public float Seconds => Samples.Length / (float)SampleRate;
}
