namespace Spherefront.Engine.Audio;

/// <summary>
/// A device without output for headless runs and tests: it remembers what was loaded and played.
/// <see cref="IsAvailable"/> can be set false to stand for a machine without a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<int> m_soundLengths = new();
    readonly List<int> m_musicLengths = new();

    public bool IsAvailable { get; set; } = true;
    public string? UnavailableReason => IsAvailable ? null : "no output device";
    public List<(int Sound, int Voice, float Volume, float Pitch)> Played { get; } = new();
    /// <summary>The music playing now, or −1.</summary>
    public int PlayingMusic { get; private set; } = -1;
    public int MusicStarts { get; private set; }
    public int Updates { get; private set; }
    public int SoundsLoaded => m_soundLengths.Count;

    public int LoadSound(ReadOnlySpan<float> samples, int sampleRate, int voices)
    {
        m_soundLengths.Add(samples.Length);
        return m_soundLengths.Count - 1;
    }

    public void PlaySound(int sound, int voice, float volume, float pitch)
    {
        if (IsAvailable) Played.Add((sound, voice, volume, pitch));
    }

    public int LoadMusic(ReadOnlySpan<float> samples, int sampleRate)
    {
        m_musicLengths.Add(samples.Length);
        return m_musicLengths.Count - 1;
    }

    public void PlayMusic(int music, float volume)
    {
        if (!IsAvailable) return;
        PlayingMusic = music;
        MusicStarts++;
    }

    public void StopMusic(int music)
    {
        if (PlayingMusic == music) PlayingMusic = -1;
    }

    public void Update() => Updates++;

    public void Dispose() { }
}
