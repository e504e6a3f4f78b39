namespace Spherefront.Engine.Audio;

/// <summary>
/// The runtime's sounds and music by name, over one <see cref="IAudioDevice"/>. Each sound keeps to its
/// <see cref="SoundLimits"/>; a play that would break them is dropped, never queued. The switches
/// (<see cref="Muted"/>, <see cref="SoundOn"/>, <see cref="MusicOn"/>) act at once, music included.
/// </summary>
public sealed class AudioPlayer
{
    sealed class SoundEntry(SoundClip clip, SoundLimits limits)
    {
        public readonly SoundClip Clip = clip;
        public readonly SoundLimits Limits = limits;
        public readonly double[] VoiceEnds = new double[Math.Max(1, limits.Voices)];
        public double LastStart = double.NegativeInfinity;
        public int Handle;
    }

    sealed class MusicEntry(SoundClip clip, float volume)
    {
        public readonly SoundClip Clip = clip;
        public readonly float Volume = volume;
        public int Handle;
    }

    const string LOG_TAG = "Audio";

    readonly EngineRuntime m_runtime;
    readonly Dictionary<string, SoundEntry> m_sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, MusicEntry> m_music = new(StringComparer.Ordinal);
    IAudioDevice m_device = new NullAudioDevice();
    string? m_requestedMusic;
    MusicEntry? m_playingMusic;
    bool m_muted;
    bool m_soundOn = true;
    bool m_musicOn = true;
    bool m_toldSilent;

    AudioPlayer(EngineRuntime runtime)
    {
        m_runtime = runtime;
        runtime.AddRenderStage(_ => Update());
    }

    /// <summary>The runtime's player, made on first use (silent until a device is attached).</summary>
    public static AudioPlayer Of(EngineRuntime runtime) => runtime.GetOrAddService(r => new AudioPlayer(r));

    public IAudioDevice Device => m_device;

    /// <summary>Everything silent, whatever the switches say (the command line's mute).</summary>
    public bool Muted
    {
        get => m_muted;
        set { m_muted = value; RefreshMusic(); }
    }

    public bool SoundOn
    {
        get => m_soundOn;
        set => m_soundOn = value;
    }

    public bool MusicOn
    {
        get => m_musicOn;
        set { m_musicOn = value; RefreshMusic(); }
    }

    /// <summary>The music asked for last (it plays while the switches allow), or null.</summary>
    public string? Music => m_requestedMusic;

    /// <summary>
    /// Sends everything to <paramref name="device"/>: sounds and music added before are loaded into it.
    /// A device without output is said once in the log; the game then runs silently.
    /// </summary>
    public void Attach(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (m_playingMusic != null) m_device.StopMusic(m_playingMusic.Handle);
        m_playingMusic = null;
        m_device = device;
        if (!device.IsAvailable && !m_toldSilent)
        {
            m_toldSilent = true;
            m_runtime.Logger.Info($"No sound: {device.UnavailableReason ?? "no audio device"}. The game runs silently.", LOG_TAG);
        }
        foreach (var s in m_sounds.Values) Load(s);
        foreach (var m in m_music.Values) m.Handle = device.LoadMusic(m.Clip.Samples, m.Clip.SampleRate);
        RefreshMusic();
    }

    /// <summary>Adds a named sound; a name given twice throws, so two sounds cannot share one by mistake.</summary>
    public void AddSound(string name, SoundClip clip, SoundLimits limits)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_sounds.ContainsKey(name)) throw new ArgumentException($"A sound named \"{name}\" is already added.", nameof(name));
        var entry = new SoundEntry(clip, limits);
        Load(entry);
        m_sounds.Add(name, entry);
    }

    public void AddMusic(string name, SoundClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (m_music.ContainsKey(name)) throw new ArgumentException($"A music named \"{name}\" is already added.", nameof(name));
        var entry = new MusicEntry(clip, volume) { Handle = m_device.LoadMusic(clip.Samples, clip.SampleRate) };
        m_music.Add(name, entry);
        if (m_requestedMusic == name) RefreshMusic();
    }

    public bool HasSound(string name) => m_sounds.ContainsKey(name);

    /// <summary>
    /// Plays a sound once. False when it was not played: switched off, too soon after its last play, or all its
    /// voices busy. An unknown name throws, so a typo cannot stay silent unnoticed.
    /// </summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!m_sounds.TryGetValue(name, out var s)) throw new KeyNotFoundException($"No sound named \"{name}\".");
        if (m_muted || !m_soundOn || !m_device.IsAvailable) return false;
        double now = m_runtime.Backend.RealTime;
        if (now - s.LastStart < s.Limits.MinInterval) return false;
        int voice = -1;
        for (int i = 0; i < s.VoiceEnds.Length; i++)
        {
            if (s.VoiceEnds[i] <= now) { voice = i; break; }
        }
        if (voice < 0) return false;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        s.LastStart = now;
        s.VoiceEnds[voice] = now + s.Clip.Duration / pitch;
        m_device.PlaySound(s.Handle, voice, Math.Clamp(volume * s.Limits.Volume, 0f, 1f), pitch);
        return true;
    }

    /// <summary>
    /// Asks for a music loop (null for none); asking for the one already playing leaves it running. A loop not
    /// added yet starts when it is added (music may be made while the first screen opens).
    /// </summary>
    public void PlayMusic(string? name)
    {
        m_requestedMusic = name;
        RefreshMusic();
    }

    void Load(SoundEntry s) => s.Handle = m_device.LoadSound(s.Clip.Samples, s.Clip.SampleRate, s.VoiceEnds.Length);

    void RefreshMusic()
    {
        MusicEntry? wanted = null;
        if (!m_muted && m_musicOn && m_requestedMusic != null) m_music.TryGetValue(m_requestedMusic, out wanted);
        if (ReferenceEquals(wanted, m_playingMusic)) return;
        if (m_playingMusic != null) m_device.StopMusic(m_playingMusic.Handle);
        m_playingMusic = wanted;
        if (wanted != null) m_device.PlayMusic(wanted.Handle, wanted.Volume);
    }

    void Update() => m_device.Update();
}
