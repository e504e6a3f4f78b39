/*
 * Synthesises the game's effects and music as sample buffers and plays them by name through the
 * engine's AudioPlayer. Make runs the makers listed by Effects and Music and wraps each buffer in
 * a clip; AddTo then registers the clips with a player, after which Play can find them. A maker
 * lays tones into a blank buffer, may filter it, and ends in Finish, which sets the peak. A filter
 * call changes only what is already in its buffer, so the order of lines inside a maker shapes the
 * sound.
 */
using Spherefront.Engine;
using Spherefront.Engine.Audio;
using static Game.Presentation.SoundSynth;

namespace Game.Presentation;

/// <summary>
/// The game's sounds by name and how each is made. They are synthesised at start (a few tens of milliseconds),
/// so no sound file ships; <see cref="AddTo"/> hands them to the engine's player with their voice limits.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// These strings are the keys AddTo registers clips under and Play looks them up by.
    /// </summary>
    public const string BUTTON = "button";
    public const string REFUSED = "refused";
    public const string FACTORY_PLACED = "factory-placed";
    public const string UNIT_APPEARS = "unit-appears";
    public const string SHOT_SOLDIER = "shot-soldier";
    public const string SHOT_TANK = "shot-tank";
    public const string SHOT_DRONE = "shot-drone";
    public const string SHOT_BASE = "shot-base";
    public const string HIT = "hit";
    public const string EXPLOSION = "explosion";
    public const string BASE_DAMAGED = "base-damaged";
    public const string VICTORY = "victory";
    public const string DEFEAT = "defeat";
    public const string MUSIC_BATTLE = "music-battle";
    public const string MUSIC_FRONT = "music-front";

    // Music sits well under the effects: it is there to fill the silence, not to be listened to.
    const float MUSIC_VOLUME = 0.45f;
    const int NOISE_SEED = 20_270;

    /// <summary>Every effect with its limits. Sounds that hundreds of units make get few voices and a gap.</summary>
    public static IEnumerable<(string Name, Func<Random, float[]> Make, SoundLimits Limits)> Effects()
    {
        yield return (BUTTON, Button, new SoundLimits(Voices: 2, MinInterval: 0.03f, Volume: 0.8f));
        yield return (REFUSED, Refused, new SoundLimits(Voices: 1, MinInterval: 0.15f, Volume: 0.8f));
        yield return (FACTORY_PLACED, FactoryPlaced, new SoundLimits(Voices: 2, MinInterval: 0.05f));
        yield return (UNIT_APPEARS, UnitAppears, new SoundLimits(Voices: 3, MinInterval: 0.08f, Volume: 0.5f));
        yield return (SHOT_SOLDIER, ShotSoldier, new SoundLimits(Voices: 4, MinInterval: 0.05f, Volume: 0.45f));
        yield return (SHOT_TANK, ShotTank, new SoundLimits(Voices: 3, MinInterval: 0.09f, Volume: 0.6f));
        yield return (SHOT_DRONE, ShotDrone, new SoundLimits(Voices: 4, MinInterval: 0.06f, Volume: 0.4f));
        yield return (SHOT_BASE, ShotBase, new SoundLimits(Voices: 2, MinInterval: 0.2f, Volume: 0.8f));
        yield return (HIT, Hit, new SoundLimits(Voices: 3, MinInterval: 0.05f, Volume: 0.4f));
        yield return (EXPLOSION, Explosion, new SoundLimits(Voices: 3, MinInterval: 0.12f, Volume: 0.7f));
        yield return (BASE_DAMAGED, BaseDamaged, new SoundLimits(Voices: 1, MinInterval: 0.3f, Volume: 0.8f));
        yield return (VICTORY, Victory, new SoundLimits(Voices: 1, MinInterval: 0f));
        yield return (DEFEAT, Defeat, new SoundLimits(Voices: 1, MinInterval: 0f));
    }

    /// <summary>
    /// Music carries no limits of its own; AddTo gives both loops MUSIC_VOLUME.
    /// </summary>
    public static IEnumerable<(string Name, Func<Random, float[]> Make)> Music()
    {
        yield return (MUSIC_BATTLE, BattleLoop);
        yield return (MUSIC_FRONT, FrontLoop);
    }

    // Pitch jitter has its own source: sounds must never draw from the battle's random numbers.
    [ThreadStatic] static Random? s_jitter;

    /// <summary>Every sound, made from code: effects with their limits, then the music loops (about 70 ms of work).</summary>
    public static Made Make()
    {
        // One seeded source runs through the makers in list order, so the noise comes out the same
        // at each start. Adding or moving a maker that draws noise changes the noise of those
        // after it.
        var noise = new Random(NOISE_SEED);
        // ToList runs the makers here, once, and before the music; a lazy query would synthesise
        // again each time it was enumerated.
        var effects = Effects().Select(e => (e.Name, new SoundClip(e.Make(noise), SAMPLE_RATE), e.Limits)).ToList();
        var music = Music().Select(m => (m.Name, new SoundClip(m.Make(noise), SAMPLE_RATE))).ToList();
        return new Made(effects, music);
    }

    public sealed record Made(List<(string Name, SoundClip Clip, SoundLimits Limits)> Effects, List<(string Name, SoundClip Clip)> Music);

    /// <summary>Adds what <see cref="Make"/> made to <paramref name="player"/>; a player that has them already is left alone.</summary>
    public static void AddTo(AudioPlayer player, Made made)
    {
        // BUTTON stands for the whole set, so it must stay among the effects: without it a second
        // call would add everything again.
        if (player.HasSound(BUTTON)) return;
        foreach (var (name, clip, limits) in made.Effects) player.AddSound(name, clip, limits);
        foreach (var (name, clip) in made.Music) player.AddMusic(name, clip, MUSIC_VOLUME);
    }

    /// <summary>
    /// Plays an effect of the current runtime, a little higher or lower each time so repeats do not sound
    /// mechanical; nothing while the sounds are still being made or there is no runtime.
    /// </summary>
    public static void Play(string name, float volume = 1f, float pitchJitter = 0.06f)
    {
        if (EngineRuntime.Current is not { } runtime) return;
        var player = AudioPlayer.Of(runtime);
        if (!player.HasSound(name)) return;
        // A thread-static field starts out null on each thread, so the source is made at first use
        // rather than in an initialiser.
        var jitter = s_jitter ??= new Random();
        // The random part lies between -1 and 1, so the default jitter of 0.06 gives a pitch
        // factor from 0.94 to just under 1.06; a jitter of 0 gives exactly 1.
        player.Play(name, volume, 1f + (float)(jitter.NextDouble() * 2 - 1) * pitchJitter);
    }

    /// <summary>Asks for a music loop; it starts when the sounds are made, if they are not yet.</summary>
    public static void PlayMusic(string name)
    {
        // Unlike Play, this does not check that the sound exists, so a request made early still
        // reaches the player.
        if (EngineRuntime.Current is { } runtime) AudioPlayer.Of(runtime).PlayMusic(name);
    }

    static float[] Button(Random n)
    {
        var b = Blank(0.07);
        AddTone(b, 0, 0.07, Wave.Sine, 1500, 1000, 1f, 0.001, 0.018, n);
        // Noise ignores pitch; 1 and 1 merely keep the glide ratio at 1.
        AddTone(b, 0, 0.01, Wave.Noise, 1, 1, 0.15f, 0, 0.003, n);
        // Finish rescales the loudest sample to 0.6, so the amplitudes above set only the balance
        // between the layers.
        return Finish(b, 0.6f);
    }

    static float[] Refused(Random n)
    {
        var b = Blank(0.24);
        // A decay of 0 holds the tone level until its short end fade. The first buzz ends at 0.1 s
        // and the second starts at 0.12 s, which leaves a 20 ms gap between them.
        AddTone(b, 0, 0.1, Wave.Square, 160, 150, 1f, 0.003, 0, n);
        AddTone(b, 0.12, 0.11, Wave.Square, 125, 118, 1f, 0.003, 0, n);
        LowPass(b, 900, 900);
        return Finish(b, 0.35f);
    }

    static float[] FactoryPlaced(Random n)
    {
        var b = Blank(0.32);
        AddTone(b, 0, 0.3, Wave.Sine, 190, 55, 1f, 0.002, 0.08, n);
        // The noise gets its own buffer so that the low-pass sweep does not dull the thump already
        // in b.
        var dust = Blank(0.32);
        AddTone(dust, 0, 0.12, Wave.Noise, 1, 1, 0.6f, 0.001, 0.03, n);
        LowPass(dust, 1200, 300);
        Mix(b, dust);
        AddTone(b, 0.04, 0.07, Wave.Triangle, 620, 930, 0.35f, 0.002, 0.03, n);
        return Finish(b, 0.85f);
    }

    static float[] UnitAppears(Random n)
    {
        var b = Blank(0.16);
        AddTone(b, 0, 0.16, Wave.Triangle, 480, 1050, 1f, 0.01, 0.05, n);
        return Finish(b, 0.5f);
    }

    static float[] ShotSoldier(Random n)
    {
        var b = Blank(0.08);
        AddTone(b, 0, 0.08, Wave.Square, 1150, 480, 0.7f, 0.001, 0.02, n);
        AddTone(b, 0, 0.03, Wave.Noise, 1, 1, 0.5f, 0, 0.008, n);
        LowPass(b, 3500, 1800);
        return Finish(b, 0.5f);
    }

    static float[] ShotTank(Random n)
    {
        var b = Blank(0.38);
        AddTone(b, 0, 0.38, Wave.Noise, 1, 1, 1f, 0.001, 0.08, n);
        // The sweep must come before the sine is added: it darkens the noise from 900 to 140 Hz
        // and leaves the low boom untouched.
        LowPass(b, 900, 140, 1.0);
        AddTone(b, 0, 0.3, Wave.Sine, 95, 48, 0.9f, 0.002, 0.09, n);
        return Finish(b, 0.75f);
    }

    static float[] ShotDrone(Random n)
    {
        var b = Blank(0.08);
        AddTone(b, 0, 0.08, Wave.Saw, 1900, 900, 1f, 0.001, 0.022, n);
        HighPass(b, 500);
        return Finish(b, 0.4f);
    }

    static float[] ShotBase(Random n)
    {
        var b = Blank(0.5);
        AddTone(b, 0, 0.5, Wave.Noise, 1, 1, 0.8f, 0.001, 0.1, n);
        // Only the noise is swept; the boom and the short square click come after it and keep
        // their full tone.
        LowPass(b, 700, 90, 1.2);
        AddTone(b, 0, 0.45, Wave.Sine, 75, 38, 1f, 0.003, 0.14, n);
        AddTone(b, 0, 0.06, Wave.Square, 300, 120, 0.2f, 0.001, 0.02, n);
        return Finish(b, 0.85f);
    }

    static float[] Hit(Random n)
    {
        var b = Blank(0.06);
        AddTone(b, 0, 0.06, Wave.Noise, 1, 1, 1f, 0, 0.012, n);
        // The two filters together leave a band of noise from 700 Hz up to a corner that falls
        // from 3200 to 2000 Hz.
        LowPass(b, 3200, 2000);
        HighPass(b, 700);
        return Finish(b, 0.4f);
    }

    static float[] Explosion(Random n)
    {
        var b = Blank(1.0);
        AddTone(b, 0, 1.0, Wave.Noise, 1, 1, 1f, 0.002, 0.22, n);
        LowPass(b, 2400, 70, 0.9);
        AddTone(b, 0, 0.7, Wave.Sine, 70, 30, 0.8f, 0.004, 0.2, n);
        return Finish(b, 0.85f);
    }

    static float[] BaseDamaged(Random n)
    {
        var b = Blank(0.3);
        AddTone(b, 0, 0.1, Wave.Square, 330, 320, 0.5f, 0.002, 0, n);
        AddTone(b, 0.12, 0.14, Wave.Square, 247, 240, 0.5f, 0.002, 0.08, n);
        // This softens the two square beeps only; the thump is added afterwards.
        LowPass(b, 1600, 1000);
        AddTone(b, 0, 0.2, Wave.Sine, 110, 60, 0.8f, 0.002, 0.06, n);
        return Finish(b, 0.7f);
    }

    static float[] Victory(Random n)
    {
        var b = Blank(1.7);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.13;
            bool last = i == notes.Length - 1;
            // The last note starts at 0.39 s and would run to 1.79 s, past the 1.7 s buffer:
            // AddTone stops at the end, and the fade in Finish closes it.
            AddTone(b, at, last ? 1.4 : 0.3, Wave.Triangle, notes[i], notes[i], 0.6f, 0.005, last ? 0.5 : 0.12, n);
            // Half the frequency puts the pluck an octave below the note.
            AddPluck(b, at, last ? 1.3 : 0.4, notes[i] / 2, 0.5f);
        }
        // 0.39 s is 3 × 0.13, the start of the last note, so these two chord tones must move with
        // it if the step changes.
        AddTone(b, 0.39, 1.3, Wave.Sine, 261.63, 261.63, 0.35f, 0.02, 0.5, n);
        AddTone(b, 0.39, 1.3, Wave.Sine, 329.63, 329.63, 0.3f, 0.02, 0.5, n);
        return Finish(b, 0.75f);
    }

    static float[] Defeat(Random n)
    {
        var b = Blank(2.0);
        double[] notes = [392.0, 311.13, 261.63];
        // Notes start 0.28 s apart but last 0.5 s, so they overlap, and each sags by one percent.
        // The low pair below enters at 3 × 0.28 = 0.84 s, where a fourth note would fall.
        for (int i = 0; i < notes.Length; i++)
            AddTone(b, i * 0.28, 0.5, Wave.Triangle, notes[i], notes[i] * 0.99, 0.6f, 0.01, 0.2, n);
        AddTone(b, 0.84, 1.15, Wave.Triangle, 130.81, 123.0, 0.7f, 0.02, 0.6, n);
        AddTone(b, 0.84, 1.15, Wave.Sine, 65.41, 61.7, 0.5f, 0.02, 0.6, n);
        LowPass(b, 2500, 900);
        return Finish(b, 0.65f);
    }

    // A minor, i–VI–III–VII, 96 beats a minute: four bars, ten seconds, then round again.
    static float[] BattleLoop(Random n)
    {
        // A beat is 0.625 s, so the 16 beats make exactly 10 s.
        const double BEAT = 60.0 / 96;
        var b = Blank(16 * BEAT);
        double[][] chords = [[220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [261.63, 329.63, 392.0], [196.0, 246.94, 293.66]];
        // One root per bar, an octave below the first note of the chord in the same position; keep
        // the two arrays in step.
        double[] bass = [110.0, 87.31, 130.81, 98.0];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * BEAT;
            // Each chord lasts 2.5 + 0.3 s and so overlaps the next. The last starts at 7.5 s and
            // its final 0.3 s wraps to the start of the buffer, which hides the seam.
            foreach (double f in chords[bar]) AddTone(b, at, 4 * BEAT + 0.3, Wave.Triangle, f, f, 0.16f, 0.35, 0, n, wrap: true);
            for (int e = 0; e < 8; e++)
                AddTone(b, at + e * BEAT / 2, BEAT / 2, Wave.Sine, bass[bar], bass[bar], e % 2 == 0 ? 0.5f : 0.32f, 0.004, 0.11, n, wrap: true);
        }
        // The hats are filtered apart, since a 6000 Hz high-pass on b would strip out the chords
        // and bass.
        var hats = Blank(16 * BEAT);
        // Hits fall half a beat after each beat. The last starts at 9.6875 s and ends within the
        // buffer, so it needs no wrap.
        for (int i = 0; i < 16; i++) AddTone(hats, i * BEAT + BEAT / 2, 0.05, Wave.Noise, 1, 1, 0.3f, 0, 0.012, n);
        HighPass(hats, 6000);
        Mix(b, hats);
        // With loop set, Finish leaves out the end fade, which would be heard as a dip on each
        // round.
        return Finish(b, 0.5f, loop: true);
    }

    // C major, Cmaj7–Am7–Fmaj7–G, 76 beats a minute, a plucked arpeggio over soft chords.
    static float[] FrontLoop(Random n)
    {
        const double BEAT = 60.0 / 76;
        var b = Blank(16 * BEAT);
        double[][] chords = [[261.63, 329.63, 392.0, 493.88], [220.0, 261.63, 329.63, 392.0], [174.61, 220.0, 261.63, 329.63], [196.0, 246.94, 293.66, 392.0]];
        for (int bar = 0; bar < 4; bar++)
        {
            double at = bar * 4 * BEAT;
            foreach (double f in chords[bar]) AddTone(b, at, 4 * BEAT + 0.5, Wave.Sine, f, f, 0.12f, 0.6, 0, n, wrap: true);
            // The bass is the chord's first note an octave down, dying away slowly over the bar.
            AddTone(b, at, 4 * BEAT, Wave.Sine, chords[bar][0] / 2, chords[bar][0] / 2, 0.25f, 0.05, 2.0, n, wrap: true);
            // Eight half-beat steps climb the four chord notes, then climb them again an octave
            // higher: in the first bar, step 1 is 329.63 Hz and step 5 is 659.26 Hz. Each pluck
            // rings for 1.2 s, about three steps, so the last ones wrap round.
            for (int e = 0; e < 8; e++)
                AddPluck(b, at + e * BEAT / 2, 1.2, chords[bar][e % 4] * (e >= 4 ? 2 : 1), 0.22f, wrap: true);
        }
        return Finish(b, 0.45f, loop: true);
    }

    /// <summary>
    /// Adds in place and stops at the shorter buffer, so a longer second one would lose its tail.
    /// </summary>
    static void Mix(float[] into, float[] add)
    {
        for (int i = 0; i < into.Length && i < add.Length; i++) into[i] += add[i];
    }
}
