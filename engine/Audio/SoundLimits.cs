namespace Spherefront.Engine.Audio;

/// <summary>
/// How often one sound may sound: at most <see cref="Voices"/> copies at once, and a new copy no sooner than
/// <see cref="MinInterval"/> seconds after the last. With hundreds of sources a sound stays a sound instead of noise.
/// </summary>
/// <param name="Volume">The sound's own level, multiplied with the volume of each play.</param>
public readonly record struct SoundLimits(int Voices = 4, float MinInterval = 0.05f, float Volume = 1f);
