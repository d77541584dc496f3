namespace Archipel.Audio;

/// <summary>The background of the islands: surf, gulls and wind, each a seamless loop.</summary>
internal static class Atmosphere
{
    private const float LENGTH = 40f;
    private const float CROSSFADE = 4f;

    public static SynthBuffer Surf(uint seed)
    {
        var b = SoundSynthesizer.Buffer(LENGTH + CROSSFADE, seed);
        AddSurf(b, 1f);
        return Finish(b, 0.5f);
    }

    public static SynthBuffer GullsAndSurf(uint seed)
    {
        var b = SoundSynthesizer.Buffer(LENGTH + CROSSFADE, seed);
        AddSurf(b, 0.8f);
        for (var cry = 0; cry < 5; cry++)
        {
            var at = 2f + (cry * (LENGTH - 6f) / 5f) + (b.NextUnit() * 3f);
            var calls = 2 + (int)(b.NextUnit() * 3f);
            var pitch = 1f + ((b.NextUnit() - 0.5f) * 0.25f);
            for (var call = 0; call < calls; call++)
            {
                var start = at + (call * 0.32f);
                b.Tone(start, 0.26f, 1550f * pitch, 0.07f, 0.03f, 0.1f, endFrequency: 1050f * pitch, harmonics: [1f, 0.35f, 0.12f], vibratoHz: 28f, vibratoDepth: 0.02f);
            }
        }

        return Finish(b, 0.5f);
    }

    public static SynthBuffer Breeze(uint seed)
    {
        var b = SoundSynthesizer.Buffer(LENGTH + CROSSFADE, seed);
        var gusts = Swells(b, 7.5f, 0.35f);
        b.ShapedNoise(t => 320f + (520f * gusts(t)), t => 0.35f + (0.65f * gusts(t)), 1.4f);
        AddSurf(b, 0.35f);
        return Finish(b, 0.45f);
    }

    private static SynthBuffer Finish(SynthBuffer b, float peak)
    {
        b.LowPass(3000f);
        b.MakeLoop(CROSSFADE);
        b.Normalize(peak);
        return b;
    }

    // Waves roll in every seven seconds or so: a rising hiss that breaks and draws back.
    private static void AddSurf(SynthBuffer b, float level)
    {
        var waves = Swells(b, 6.5f, 0.5f);
        b.ShapedNoise(t => 380f + (900f * waves(t)), t => level * (0.18f + (0.82f * waves(t))), 0.55f);
    }

    // A smooth curve in [0, 1] that rises and falls at roughly the given period, with random spacing.
    private static Func<float, float> Swells(SynthBuffer b, float period, float jitter)
    {
        var peaks = new List<float>();
        for (var t = b.NextUnit() * period; t < b.Seconds + period; t += period * (1f + ((b.NextUnit() - 0.5f) * jitter)))
        {
            peaks.Add(t);
        }

        var width = period * 0.38f;
        return t =>
        {
            var value = 0f;
            foreach (var peak in peaks)
            {
                var d = (t - peak) / width;
                if (d is > -3f and < 3f)
                {
                    // Quick to rise, slow to fall back, like water on sand.
                    value += d < 0f ? MathF.Exp(-d * d * 2.2f) : MathF.Exp(-d * d * 0.6f);
                }
            }

            return Math.Min(1f, value);
        };
    }
}
