namespace Archipel.Audio;

/// <summary>
/// A mono sample buffer with the few instruments the game's sounds are made of. Everything is
/// added into the buffer, so a sound is a sum of calls; times are in seconds. Noise comes from
/// the buffer's own generator, seeded by the caller, so a clip sounds the same on every run.
/// </summary>
internal sealed class SynthBuffer
{
    private uint noiseState;

    public SynthBuffer(int sampleRate, float seconds, uint seed)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int SampleRate { get; }

    public float[] Samples { get; private set; }

    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>White noise in [-1, 1] from the buffer's own xorshift generator.</summary>
    public float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>A uniform value in [0, 1) from the same generator.</summary>
    public float NextUnit() => (NextNoise() + 1f) * 0.5f * 0.99999f;

    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// A tone gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/>, with a
    /// linear attack and an exponential decay of time constant <paramref name="decay"/>.
    /// <paramref name="harmonics"/> gives the relative loudness of partials 1, 2, 3, ...
    /// </summary>
    public void Tone(float start, float duration, float frequency, float amplitude, float attack, float decay, float? endFrequency = null, float[]? harmonics = null, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        harmonics ??= [1f];
        var first = Index(start);
        var count = Math.Min(Index(start + duration), Samples.Length) - first;
        var phase = 0d;
        var to = endFrequency ?? frequency;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = duration > 0f ? t / duration : 1f;
            var f = frequency * MathF.Pow(to / frequency, progress);
            if (vibratoDepth > 0f)
            {
                f *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            }

            phase += f / SampleRate;
            var value = 0f;
            for (var h = 0; h < harmonics.Length; h++)
            {
                value += harmonics[h] * MathF.Sin((float)(2d * Math.PI * phase * (h + 1)));
            }

            Samples[first + i] += value * amplitude * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>A struck bar or bell: partials at the given frequency ratios, the higher ones dying sooner.</summary>
    public void Strike(float start, float frequency, float amplitude, float decay, float[] ratios, float[] levels)
    {
        for (var p = 0; p < ratios.Length; p++)
        {
            var partialDecay = decay / (1f + (p * 0.6f));
            Tone(start, partialDecay * 6f, frequency * ratios[p], amplitude * levels[p], 0.002f, partialDecay);
        }
    }

    /// <summary>A soft wooden mallet note.</summary>
    public void Mallet(float start, float frequency, float amplitude, float decay = 0.35f) =>
        Strike(start, frequency, amplitude, decay, [1f, 3.93f, 9.54f], [1f, 0.18f, 0.05f]);

    /// <summary>A small bell.</summary>
    public void Bell(float start, float frequency, float amplitude, float decay = 0.8f) =>
        Strike(start, frequency, amplitude, decay, [1f, 2f, 2.76f, 5.4f, 8.93f], [1f, 0.45f, 0.35f, 0.16f, 0.07f]);

    /// <summary>A plucked string (Karplus-Strong): a burst of noise fed through a damped delay line.</summary>
    public void Pluck(float start, float frequency, float amplitude, float duration, float damping = 0.996f)
    {
        var period = Math.Max(2, (int)MathF.Round(SampleRate / frequency));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = NextNoise();
        }

        var first = Index(start);
        var count = Math.Min(Index(start + duration), Samples.Length) - first;
        var previous = 0f;
        for (var i = 0; i < count; i++)
        {
            var at = i % period;
            var value = line[at];
            line[at] = damping * 0.5f * (value + previous);
            previous = value;
            var fade = i > count - 400 ? (count - i) / 400f : 1f;
            Samples[first + i] += value * amplitude * fade;
        }
    }

    /// <summary>
    /// Noise through a band-pass filter whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped like <see cref="Tone"/>.
    /// </summary>
    public void Noise(float start, float duration, float amplitude, float fromHz, float toHz, float attack, float decay, float resonance = 0.7f)
    {
        var filter = new StateVariableFilter(resonance);
        var first = Index(start);
        var count = Math.Min(Index(start + duration), Samples.Length) - first;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = duration > 0f ? t / duration : 1f;
            var centre = fromHz * MathF.Pow(toHz / fromHz, progress);
            var value = filter.BandPass(NextNoise(), centre, SampleRate);
            Samples[first + i] += value * amplitude * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>Noise whose band and loudness follow the given curves over the whole buffer (wind, surf).</summary>
    public void ShapedNoise(Func<float, float> centreHz, Func<float, float> loudness, float resonance = 0.6f)
    {
        var filter = new StateVariableFilter(resonance);
        for (var i = 0; i < Samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            Samples[i] += filter.BandPass(NextNoise(), centreHz(t), SampleRate) * loudness(t);
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer, taking the edge off bright sums.</summary>
    public void LowPass(float cutoffHz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var y = 0f;
        for (var i = 0; i < Samples.Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var sample in Samples)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }

        if (max <= 0f)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= scale;
        }
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public void FadeEdges(float fadeIn, float fadeOut)
    {
        var inCount = Math.Min(Samples.Length, (int)(fadeIn * SampleRate));
        for (var i = 0; i < inCount; i++)
        {
            Samples[i] *= (float)i / inCount;
        }

        var outCount = Math.Min(Samples.Length, (int)(fadeOut * SampleRate));
        for (var i = 0; i < outCount; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)i / outCount;
        }
    }

    /// <summary>
    /// Folds the last <paramref name="seconds"/> into the start with an equal-power crossfade and
    /// cuts them off, so the clip repeats without a seam.
    /// </summary>
    public void MakeLoop(float seconds)
    {
        var overlap = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        var length = Samples.Length - overlap;
        var looped = new float[length];
        Array.Copy(Samples, looped, length);
        for (var i = 0; i < overlap; i++)
        {
            var x = (float)i / overlap;
            looped[i] = (Samples[i] * MathF.Sin(x * MathF.PI / 2f)) + (Samples[length + i] * MathF.Cos(x * MathF.PI / 2f));
        }

        Samples = looped;
    }

    public SynthesizedClip ToClip(string name) => new(name, SampleRate, Samples);

    private int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Samples.Length);

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var level = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f)
        {
            level *= MathF.Exp(-Math.Max(0f, t - attack) / decay);
        }

        // Every voice closes over its last few milliseconds, so a cut never clicks.
        var tail = duration - t;
        return tail < 0.004f ? level * Math.Max(0f, tail / 0.004f) : level;
    }

    /// <summary>Chamberlin's state-variable filter: cheap, stable below a sixth of the sample rate.</summary>
    private struct StateVariableFilter(float resonance)
    {
        private float low;
        private float band;

        public float BandPass(float input, float centreHz, int sampleRate)
        {
            var f = 2f * MathF.Sin(MathF.PI * Math.Min(centreHz, sampleRate / 6f) / sampleRate);
            var q = 1f / Math.Max(0.5f, resonance * 2f);
            low += f * band;
            var high = input - low - (q * band);
            band += f * high;
            return band;
        }
    }
}
