/*
 * Drives an AudioPlayer against a NullAudioDevice, which records the calls it gets, so playback is
 * checked without sound hardware. Make builds a runtime, attaches the device and returns the
 * backend, whose clock the tests advance by hand to end voices and intervals. Tests about a
 * missing or late device skip Make and attach one themselves. Sounds and music are registered by
 * name; the device knows them by index in order of adding, with -1 meaning that no music plays.
 */
using Spherefront.Engine.Audio;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests.Audio;

public class AudioPlayerTests
{
    // One second of silence at a low rate: long enough that a voice stays busy across frames.
    static readonly SoundClip s_second = new(new float[100], 100);

    static (EngineRuntime Rt, NullBackend Backend, NullAudioDevice Device, AudioPlayer Player) Make()
    {
        var rt = TestRuntime.Create(out var backend);
        var device = new NullAudioDevice();
        var player = AudioPlayer.Of(rt);
        player.Attach(device);
        return (rt, backend, device, player);
    }

    /// <summary>
    /// Both voices start at 0 and end at 1.0, so they are busy at 0.5 and free at 1.01. The copy at
    /// double pitch then ends at 1.51 on voice 0, while voice 1 runs until 2.01. At 1.52 voice 0 is
    /// therefore the one to be used again.
    /// </summary>
    [Fact]
    public void A_sound_plays_on_its_voices_until_they_are_all_busy_and_a_finished_voice_is_used_again()
    {
        var (_, backend, device, player) = Make();
        player.AddSound("shot", s_second, new SoundLimits(Voices: 2, MinInterval: 0f));

        Assert.True(player.Play("shot"));
        Assert.True(player.Play("shot"));
        Assert.False(player.Play("shot"));
        backend.AdvanceClock(0.5);
        Assert.False(player.Play("shot"));
        // At twice the pitch a copy lasts half as long.
        backend.AdvanceClock(0.51);
        Assert.True(player.Play("shot", pitch: 2f));
        Assert.True(player.Play("shot"));
        backend.AdvanceClock(0.51);
        Assert.True(player.Play("shot"));

        Assert.Equal([0, 1, 0, 1, 0], device.Played.Select(p => p.Voice));
    }

    /// <summary>
    /// The interval runs from the last play that was accepted. At 0.11 the sound plays because 0.1
    /// has passed since the first one; had the refused request at 0.05 restarted the interval, it
    /// would be dropped. Eight voices rule out a lack of free ones as the cause.
    /// </summary>
    [Fact]
    public void A_sound_asked_for_again_within_its_interval_is_dropped()
    {
        var (_, backend, device, player) = Make();
        player.AddSound("hit", new SoundClip(new float[1], 100), new SoundLimits(Voices: 8, MinInterval: 0.1f));

        Assert.True(player.Play("hit"));
        backend.AdvanceClock(0.05);
        Assert.False(player.Play("hit"));
        backend.AdvanceClock(0.06);
        Assert.True(player.Play("hit"));
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void Volume_is_the_sound_level_times_the_play_level_within_zero_and_one()
    {
        var (_, backend, device, player) = Make();
        player.AddSound("a", new SoundClip(new float[1], 100), new SoundLimits(Voices: 1, MinInterval: 0f, Volume: 0.5f));
        player.Play("a", volume: 0.5f);
        // The sound has a single voice, so the first copy must end before the second can play. The
        // levels are 0.5 * 0.5 = 0.25 and 0.5 * 4 = 2, which is cut to 1.
        backend.AdvanceClock(1);
        player.Play("a", volume: 4f);
        Assert.Equal([0.25f, 1f], device.Played.Select(p => p.Volume));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void The_switches_decide_whether_a_sound_plays(bool muted, bool soundOn, bool plays)
    {
        var (_, _, device, player) = Make();
        player.AddSound("click", s_second, new SoundLimits());
        player.Muted = muted;
        player.SoundOn = soundOn;
        Assert.Equal(plays, player.Play("click"));
        Assert.Equal(plays ? 1 : 0, device.Played.Count);
    }

    [Fact]
    public void Music_follows_its_switches_and_asking_for_the_playing_loop_does_not_restart_it()
    {
        var (_, _, device, player) = Make();
        player.AddMusic("front", s_second);
        player.AddMusic("battle", s_second);

        player.PlayMusic("front");
        player.PlayMusic("front");
        Assert.Equal((0, 1), (device.PlayingMusic, device.MusicStarts));

        player.MusicOn = false;
        Assert.Equal(-1, device.PlayingMusic);
        // A loop chosen while music is off is remembered and starts when the switch comes back on.
        player.PlayMusic("battle");
        Assert.Equal(-1, device.PlayingMusic);
        player.MusicOn = true;
        Assert.Equal(1, device.PlayingMusic);

        player.Muted = true;
        Assert.Equal(-1, device.PlayingMusic);
        player.Muted = false;
        player.PlayMusic(null);
        Assert.Equal(-1, device.PlayingMusic);
        Assert.Null(player.Music);
        // The starts are "front", "battle" when music is switched on, and "battle" again after
        // unmuting. The repeated request for "front" adds none.
        Assert.Equal(3, device.MusicStarts);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silently_and_says_so_once()
    {
        var rt = TestRuntime.Create();
        var player = AudioPlayer.Of(rt);
        player.AddSound("boom", s_second, new SoundLimits());
        player.AddMusic("loop", s_second);
        player.PlayMusic("loop");

        var silent = new NullAudioDevice { IsAvailable = false };
        player.Attach(silent);
        // A second unavailable device must not produce a second message.
        player.Attach(new NullAudioDevice { IsAvailable = false });
        rt.RunFrames(3);

        Assert.False(player.Play("boom"));
        Assert.Empty(silent.Played);
        Assert.Equal(-1, silent.PlayingMusic);
        var told = rt.Captured().Entries.Where(e => e.Message.Contains("runs silently")).ToList();
        Assert.Single(told);
        Assert.Equal(LogLevel.Info, told[0].Level);
    }

    [Fact]
    public void Sounds_and_music_added_before_a_device_is_attached_reach_it_and_the_loop_keeps_playing()
    {
        var rt = TestRuntime.Create();
        var player = AudioPlayer.Of(rt);
        player.AddSound("boom", s_second, new SoundLimits());
        player.AddMusic("loop", s_second);
        player.PlayMusic("loop");

        var device = new NullAudioDevice();
        player.Attach(device);
        rt.RunFrames(2);

        Assert.Equal(1, device.SoundsLoaded);
        Assert.Equal(0, device.PlayingMusic);
        Assert.True(player.Play("boom"));
        // The device is updated once per frame run.
        Assert.Equal(2, device.Updates);
    }

    [Fact]
    public void Music_asked_for_before_it_is_added_starts_when_it_arrives()
    {
        var (_, _, device, player) = Make();
        player.PlayMusic("later");
        Assert.Equal(-1, device.PlayingMusic);
        player.AddMusic("other", s_second);
        player.AddMusic("later", s_second);
        // "later" was added second, so its index is 1. Adding "other" must not start anything.
        Assert.Equal(1, device.PlayingMusic);
    }

    [Fact]
    public void Unknown_and_repeated_names_are_refused()
    {
        var (_, _, _, player) = Make();
        player.AddSound("a", s_second, new SoundLimits());
        Assert.Throws<KeyNotFoundException>(() => player.Play("b"));
        Assert.Throws<ArgumentException>(() => player.AddSound("a", s_second, new SoundLimits()));
    }
}
