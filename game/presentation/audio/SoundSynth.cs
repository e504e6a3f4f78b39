using NWaves.Filters.BiQuad;
using NWaves.Signals.Builders;

namespace Game.Presentation;

/// <summary>
/// The kit the game's sounds are made with: oscillators that keep their phase through pitch glides, seeded noise,
/// NWaves' biquad filters and plucked strings, and simple envelopes. Everything is mono floats at
/// <see cref="SAMPLE_RATE"/>; with <c>wrap</c> a note that runs past the end continues at the start, so a loop is seamless.
/// </summary>
internal static class SoundSynth
{
    public const int SAMPLE_RATE = 22050;
    // Filters are retuned this often while they sweep: often enough to be smooth, rarely enough to be cheap.
    const int SWEEP_BLOCK = 32;
    // The last few milliseconds fade to zero so a sound never ends on a click.
    const double END_FADE_SECONDS = 0.004;

    public enum Wave { Sine, Triangle, Square, Saw, Noise }

    public static float[] Blank(double seconds) => new float[(int)Math.Round(seconds * SAMPLE_RATE)];

    /// <summary>
    /// Adds a note: <paramref name="wave"/> gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially)
    /// over <paramref name="seconds"/>, rising in <paramref name="attack"/> seconds and falling with time constant
    /// <paramref name="decay"/> (0: held until the end).
    /// </summary>
    public static void AddTone(float[] buffer, double start, double seconds, Wave wave, double fromHz, double toHz,
        float amplitude, double attack, double decay, Random noise, bool wrap = false)
    {
        int first = (int)Math.Round(start * SAMPLE_RATE);
        int count = (int)Math.Round(seconds * SAMPLE_RATE);
        double phase = 0;
        // Glide and decay as running products: a power and an exponential per sample made start-up slow.
        double glide = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, count));
        double fall = decay > 0 ? Math.Exp(-1.0 / (decay * SAMPLE_RATE)) : 1;
        double f = fromHz, decayed = 1;
        for (int i = 0; i < count; i++, f *= glide, decayed *= fall)
        {
            int at = first + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            double t = i / (double)SAMPLE_RATE;
            phase += f / SAMPLE_RATE;
            phase -= Math.Floor(phase);
            double s = wave switch
            {
                Wave.Sine => Math.Sin(phase * 2 * Math.PI),
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                Wave.Square => phase < 0.5 ? 1 : -1,
                Wave.Saw => 2 * phase - 1,
                _ => noise.NextDouble() * 2 - 1,
            };
            double env = (attack > 0 ? Math.Min(1, t / attack) : 1) * decayed;
            double tail = (count - i) / (END_FADE_SECONDS * SAMPLE_RATE);
            if (tail < 1) env *= tail;
            buffer[at] += (float)(s * env * amplitude);
        }
    }

    /// <summary>Adds a plucked string (Karplus–Strong) that rings for <paramref name="seconds"/>.</summary>
    public static void AddPluck(float[] buffer, double start, double seconds, double hz, float amplitude, bool wrap = false)
    {
        var pluck = new KarplusStrongBuilder().SetParameter("frequency", hz).SetParameter("stretch", 1.5)
            .SampledAt(SAMPLE_RATE).OfDuration(seconds).Build().Samples;
        int first = (int)Math.Round(start * SAMPLE_RATE);
        for (int i = 0; i < pluck.Length; i++)
        {
            int at = first + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            double tail = (pluck.Length - i) / (END_FADE_SECONDS * SAMPLE_RATE);
            buffer[at] += pluck[i] * amplitude * (float)Math.Min(1, tail);
        }
    }

    /// <summary>A low-pass whose corner moves from <paramref name="fromHz"/> to <paramref name="toHz"/> over the buffer.</summary>
    public static void LowPass(float[] buffer, double fromHz, double toHz, double q = 0.707)
    {
        var filter = new LowPassFilter(fromHz / SAMPLE_RATE, q);
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % SWEEP_BLOCK == 0 && fromHz != toHz)
                filter.Change(fromHz * Math.Pow(toHz / fromHz, i / (double)buffer.Length) / SAMPLE_RATE, q);
            buffer[i] = filter.Process(buffer[i]);
        }
    }

    public static void HighPass(float[] buffer, double hz, double q = 0.707)
    {
        var filter = new HighPassFilter(hz / SAMPLE_RATE, q);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>, and fades its very end.</summary>
    public static float[] Finish(float[] buffer, float peak, bool loop = false)
    {
        float max = 0;
        foreach (float s in buffer) max = Math.Max(max, Math.Abs(s));
        float gain = max > 0 ? peak / max : 0;
        int fade = loop ? 0 : (int)(END_FADE_SECONDS * SAMPLE_RATE);
        for (int i = 0; i < buffer.Length; i++)
        {
            float g = gain;
            int left = buffer.Length - i;
            if (left < fade) g *= left / (float)fade;
            buffer[i] *= g;
        }
        return buffer;
    }
}
