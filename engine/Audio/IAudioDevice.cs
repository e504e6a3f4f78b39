namespace Spherefront.Engine.Audio;

/// <summary>
/// Where sound comes out: a sound card behind a window backend, or a stand-in. Sounds are loaded once from mono
/// samples and played on one of a fixed number of voices each; one music loop streams at a time.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no output could be opened: every call below is then accepted and does nothing.</summary>
    bool IsAvailable { get; }
    /// <summary>Why the device is not available, for the log; null when it is.</summary>
    string? UnavailableReason { get; }
    /// <summary>Loads mono samples in −1..1 as a sound that can sound <paramref name="voices"/> times at once; returns its handle.</summary>
    int LoadSound(ReadOnlySpan<float> samples, int sampleRate, int voices);
    void PlaySound(int sound, int voice, float volume, float pitch);
    /// <summary>Loads mono samples as a seamless loop; returns its handle.</summary>
    int LoadMusic(ReadOnlySpan<float> samples, int sampleRate);
    void PlayMusic(int music, float volume);
    void StopMusic(int music);
    /// <summary>Once a frame: keeps the playing music fed.</summary>
    void Update();
}
