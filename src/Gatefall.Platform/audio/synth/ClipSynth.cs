namespace Gatefall.Platform.Audio.Synth;

/// <summary>Renders a <see cref="SynthRecipe"/> to 16-bit mono PCM and to an <see cref="AudioClip"/>.</summary>
/// <remarks>Pure and deterministic: the same recipe gives the same samples (noise is seeded from the name). Thread-safe.</remarks>
public static class ClipSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Every sound is scaled so its loudest sample sits here, leaving headroom below full scale.</summary>
    public const float PeakLevel = 0.7f;

    /// <exception cref="ArgumentException">The recipe is not playable (see <see cref="SynthRecipe.Validate"/>).</exception>
    public static short[] Render(SynthRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        var problems = recipe.Validate();
        if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems), nameof(recipe));

        int frames = (int)Math.Round(recipe.Length * sampleRate);
        var mix = new float[frames];
        uint noise = Seed(recipe.Name);
        foreach (var tone in recipe.Tones) AddTone(mix, tone, sampleRate, ref noise);

        float peak = 0f;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        float k = peak > 1e-6f ? PeakLevel / peak : 0f;
        var pcm = new short[frames];
        for (int i = 0; i < frames; i++) pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * k * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    public static AudioClip Synthesize(SynthRecipe recipe, int sampleRate = DefaultSampleRate) =>
        AudioClip.FromWavBytes(recipe.Name, WavBytes(recipe, sampleRate));

    public static byte[] WavBytes(SynthRecipe recipe, int sampleRate = DefaultSampleRate) =>
        WavWriter.Pcm16Mono(Render(recipe, sampleRate), sampleRate);

    private static void AddTone(float[] mix, SynthTone t, int rate, ref uint noise)
    {
        int first = (int)Math.Round(t.Start * rate);
        int count = (int)Math.Round(t.Duration * rate);
        double phase = 0;
        float lowpassed = 0;
        for (int n = 0; n < count; n++)
        {
            int i = first + n;
            if (i >= mix.Length) break;
            float x = n / (float)count;
            float secs = n / (float)rate;
            float attack = t.Attack > 0 ? Math.Min(1f, secs / t.Attack) : 1f;
            float release = (1f - x) * (1f - x);
            double hz = t.FromHz + (t.ToHz - t.FromHz) * x;
            phase += hz / rate;
            phase -= Math.Floor(phase);
            float wave;
            if (t.Wave == Waveform.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                // A one-pole low-pass softens white noise into a whoosh; FromHz sets how bright it stays.
                float white = noise / (float)uint.MaxValue * 2f - 1f;
                float a = (float)Math.Clamp(hz / rate * 2 * Math.PI, 0.01, 1.0);
                lowpassed += a * (white - lowpassed);
                wave = lowpassed;
            }
            else wave = Shape(t.Wave, phase);
            mix[i] += wave * t.Gain * attack * release;
        }
    }

    private static float Shape(Waveform w, double phase) => w switch
    {
        Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        // Square and saw are rounded a little towards a sine so they chime instead of buzzing.
        Waveform.Square => (float)(0.6 * Math.Sign(Math.Sin(phase * 2 * Math.PI)) + 0.4 * Math.Sin(phase * 2 * Math.PI)),
        _ => (float)(0.6 * (2 * phase - 1) + 0.4 * Math.Sin(phase * 2 * Math.PI)),
    };

    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h == 0 ? 1u : h;
    }
}
