namespace Spherefront.Engine.Audio;

/// <summary>The current runtime's <see cref="AudioPlayer"/> for game code.</summary>
public static class Audio
{
    public static AudioPlayer Player => AudioPlayer.Of(EngineRuntime.CurrentOrThrow);

    public static bool Play(string name, float volume = 1f, float pitch = 1f) => Player.Play(name, volume, pitch);
}
