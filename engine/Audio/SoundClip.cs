namespace Spherefront.Engine.Audio;

/// <summary>Mono samples in −1..1 at a sample rate: a made or loaded sound before it reaches a device.</summary>
public sealed record SoundClip(float[] Samples, int SampleRate)
{
    public double Duration => SampleRate > 0 ? Samples.Length / (double)SampleRate : 0;
}
