namespace Archipel.Audio;

/// <summary>
/// Writes the calm background music: sixteen bars over a four-chord progression, a warm pad,
/// a soft bass and a plucked pentatonic melody that wanders and comes home. Each piece is fixed
/// by its seed, so a track sounds the same every time.
/// </summary>
internal static class MusicComposer
{
    // Degrees of the major scale in semitones, and which of them the melody may use (pentatonic).
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];
    private const int BARS = 16;
    private const int BEATS_PER_BAR = 4;

    /// <summary>A track: its seed, the tonic as a MIDI note, beats per minute and the scale degrees (0-6) of its four chords.</summary>
    public sealed record Piece(uint Seed, int RootNote, int Tempo, int[] Progression);

    public static SynthBuffer Compose(Piece piece)
    {
        var beat = 60f / piece.Tempo;
        var bar = beat * BEATS_PER_BAR;
        var b = SoundSynthesizer.Buffer((BARS * bar) + 3f, piece.Seed);
        for (var i = 0; i < BARS; i++)
        {
            // The last bar always rests on the tonic.
            var degree = i == BARS - 1 ? 0 : piece.Progression[i % piece.Progression.Length];
            var start = i * bar;
            Pad(b, start, bar, piece.RootNote, degree);
            Bass(b, start, beat, piece.RootNote, degree);
        }

        Melody(b, piece, beat);
        b.LowPass(2600f);
        b.Normalize(0.42f);
        b.FadeEdges(0.5f, 2.5f);
        return b;
    }

    private static int ScaleNote(int root, int degree)
    {
        var octave = Math.DivRem(degree, Major.Length, out var step);
        if (step < 0)
        {
            step += Major.Length;
            octave--;
        }

        return root + (12 * octave) + Major[step];
    }

    // A triad on the chord's degree, swelling in and out across its bar.
    private static void Pad(SynthBuffer b, float start, float bar, int root, int degree)
    {
        float[] warm = [1f, 0.25f, 0.08f];
        foreach (var third in new[] { 0, 2, 4 })
        {
            var note = ScaleNote(root - 12, degree + third);
            b.Tone(start, bar * 1.15f, SoundSynthesizer.Note(note), 0.11f, bar * 0.35f, bar * 0.9f, harmonics: warm, vibratoHz: 0.3f + (0.1f * third), vibratoDepth: 0.0015f);
        }
    }

    private static void Bass(SynthBuffer b, float start, float beat, int root, int degree)
    {
        var note = ScaleNote(root - 24, degree);
        b.Tone(start, beat * 1.8f, SoundSynthesizer.Note(note), 0.22f, 0.02f, beat * 0.7f, harmonics: [1f, 0.3f]);
        b.Tone(start + (beat * 2f), beat * 1.6f, SoundSynthesizer.Note(note + 7), 0.14f, 0.02f, beat * 0.6f, harmonics: [1f, 0.3f]);
    }

    // Two-bar phrases on an eighth-note grid: a random walk over the pentatonic scale that rests
    // often and ends each phrase on a long note; the second half repeats the first with changes.
    private static void Melody(SynthBuffer b, Piece piece, float beat)
    {
        var eighth = beat / 2f;
        var slotsPerPhrase = BEATS_PER_BAR * 2 * 2;
        var phrases = BARS / 2;
        var firstHalf = new List<int?>[phrases / 2];
        var position = 5;
        for (var p = 0; p < phrases; p++)
        {
            List<int?> line;
            if (p >= phrases / 2 && p < phrases - 1)
            {
                // Echo the opening with a few notes changed, so the tune feels familiar.
                line = new List<int?>(firstHalf[p - (phrases / 2)]);
                for (var i = 0; i < line.Count; i++)
                {
                    if (line[i] is { } n && b.NextUnit() < 0.25f)
                    {
                        line[i] = n + (b.NextUnit() < 0.5f ? 1 : -1);
                    }
                }
            }
            else
            {
                line = [];
                for (var slot = 0; slot < slotsPerPhrase; slot++)
                {
                    var rest = slot >= slotsPerPhrase - 3 || b.NextUnit() < (slot % 2 == 0 ? 0.35f : 0.7f);
                    if (rest)
                    {
                        line.Add(null);
                        continue;
                    }

                    position = Math.Clamp(position + (int)MathF.Round((b.NextUnit() - 0.5f) * 4f), 2, 9);
                    line.Add(position);
                }

                // Phrases close on a chord tone: the tonic at the very end, the fifth elsewhere.
                line[slotsPerPhrase - 4] = p == phrases - 1 ? 5 : 3;
                if (p < phrases / 2)
                {
                    firstHalf[p] = line;
                }
            }

            for (var slot = 0; slot < line.Count; slot++)
            {
                if (line[slot] is not { } step)
                {
                    continue;
                }

                var at = ((p * slotsPerPhrase) + slot) * eighth;
                var octave = Math.DivRem(step, Pentatonic.Length, out var index);
                var note = piece.RootNote + 12 + (12 * (octave - 1)) + Pentatonic[index];
                var held = slot == slotsPerPhrase - 4 ? beat * 2.5f : beat * 1.2f;
                b.Pluck(at, SoundSynthesizer.Note(note), 0.22f, held, 0.9965f);
                b.Mallet(at, SoundSynthesizer.Note(note), 0.1f, 0.25f);
            }
        }
    }
}
