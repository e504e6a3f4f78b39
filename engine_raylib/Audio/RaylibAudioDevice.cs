using System.Runtime.InteropServices;
using Raylib_cs;
using Spherefront.Engine.Audio;

namespace Spherefront.Engine.RaylibBackend.Audio;

/// <summary>
/// Raylib's audio output. A sound is one loaded buffer plus aliases that share its samples, one per voice, so
/// copies of it can overlap. When no playback device opens (a machine without a sound card, as under Xvfb) every
/// call is accepted and does nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly List<Sound[]> m_sounds = new();
    readonly List<(Music Music, nint Data)> m_music = new();
    readonly HashSet<int> m_playingMusic = new();
    bool m_disposed;

    public RaylibAudioDevice()
    {
        // ALSA writes a page of complaints to stderr when there is no card; the one line the game logs says enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStandardError.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) UnavailableReason = "no audio playback device could be opened";
    }

    public bool IsAvailable { get; }
    public string? UnavailableReason { get; }

    public int LoadSound(ReadOnlySpan<float> samples, int sampleRate, int voices)
    {
        if (!IsAvailable || samples.IsEmpty)
        {
            m_sounds.Add([]);
            return m_sounds.Count - 1;
        }
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WaveFile.ToPcm16(samples[i]);
        Sound main;
        fixed (short* p = pcm)
        {
            // The sound copies the samples into its own buffer; the array may go after this.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            main = Raylib.LoadSoundFromWave(wave);
        }
        var copies = new Sound[Math.Max(1, voices)];
        copies[0] = main;
        for (int i = 1; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(main);
        m_sounds.Add(copies);
        return m_sounds.Count - 1;
    }

    public void PlaySound(int sound, int voice, float volume, float pitch)
    {
        var copies = m_sounds[sound];
        if (copies.Length == 0) return;
        var s = copies[voice % copies.Length];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public int LoadMusic(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (!IsAvailable || samples.IsEmpty)
        {
            m_music.Add((default, 0));
            return m_music.Count - 1;
        }
        // A stream reads its file while it plays, so the bytes live in native memory until the device goes.
        var bytes = WaveFile.Encode(samples, sampleRate);
        var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
        Music music;
        fixed (byte* kind = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)kind, (byte*)data, bytes.Length);
        music.Looping = true;
        m_music.Add((music, data));
        return m_music.Count - 1;
    }

    public void PlayMusic(int music, float volume)
    {
        var (m, data) = m_music[music];
        if (data == 0) return;
        Raylib.SetMusicVolume(m, volume);
        Raylib.PlayMusicStream(m);
        m_playingMusic.Add(music);
    }

    public void StopMusic(int music)
    {
        var (m, data) = m_music[music];
        if (data == 0 || !m_playingMusic.Remove(music)) return;
        Raylib.StopMusicStream(m);
    }

    public void Update()
    {
        foreach (int i in m_playingMusic) Raylib.UpdateMusicStream(m_music[i].Music);
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (!IsAvailable) return;
        foreach (var copies in m_sounds)
        {
            for (int i = copies.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(copies[i]);
            if (copies.Length > 0) Raylib.UnloadSound(copies[0]);
        }
        foreach (var (m, data) in m_music)
        {
            if (data == 0) continue;
            Raylib.UnloadMusicStream(m);
            NativeMemory.Free((void*)data);
        }
        Raylib.CloseAudioDevice();
    }
}
