/*
 * Turns a clip name into finished samples by looking up a recipe and running it. Synthesize runs
 * the recipe and hands its buffer to ToClip under the same name. The effects below take a buffer
 * from Buffer, add overlapping voices and end in Finish, while the atmosphere and music recipes go
 * to Atmosphere and MusicComposer, which call back for Buffer and do their own finishing. Each run
 * fills a new buffer with a constant seed, so repeated calls give equal samples and share no
 * state.
 */
namespace Archipel.Audio;

/// <summary>
/// Makes every clip the game plays from code: interface blips, the effects of building, harvest,
/// trade and battle, the sea and wind of the atmosphere and the calm music. Clips are named as
/// content/audio/sounds.json names them; a name it does not know gives null.
/// </summary>
public static class SoundSynthesizer
{
    /// <summary>Enough for soft, warm sounds at a quarter of the memory of CD quality.</summary>
    public const int SAMPLE_RATE = 22050;

    /// <summary>
    /// Holds functions rather than clips, so no sound is computed until it is asked for. Names
    /// match by exact case, and a name entered twice keeps the later recipe without an error.
    /// </summary>
    private static readonly Dictionary<string, Func<SynthBuffer>> Recipes = new(StringComparer.Ordinal)
    {
        ["ui/Click"] = Click,
        ["ui/Open"] = () => TwoNotes(76, 81),
        ["ui/Close"] = () => TwoNotes(81, 76),
        ["ui/Sheet"] = Sheet,
        ["ui/QuestStart"] = QuestStart,
        ["ui/QuestDone"] = QuestDone,
        ["ui/Error"] = Error,
        ["sfx/Build"] = Build,
        ["sfx/Tap"] = Tap,
        ["sfx/Demolish"] = Demolish,
        ["sfx/Harvest"] = Harvest,
        ["sfx/Seed"] = Seed,
        ["sfx/Chop"] = Chop,
        ["sfx/Splash"] = Splash,
        ["sfx/Coins"] = Coins,
        ["sfx/Upgrade"] = Upgrade,
        ["sfx/MonumentUpgrade"] = MonumentUpgrade,
        ["sfx/MonumentDone"] = () => Fanfare(1.2f, [60, 64, 67, 72, 76]),
        ["sfx/Fanfare"] = () => Fanfare(1f, [60, 64, 67, 72]),
        ["sfx/Defeat"] = Defeat,
        ["sfx/Drums"] = Drums,
        ["sfx/ShipBell"] = ShipBell,
        ["sfx/Sail"] = Sail,
        ["atmo/Surf"] = () => Atmosphere.Surf(1),
        ["atmo/GullsAndSurf"] = () => Atmosphere.GullsAndSurf(2),
        ["atmo/EveningBreeze"] = () => Atmosphere.Breeze(3),
        ["music/HarbourMorning"] = () => MusicComposer.Compose(new MusicComposer.Piece(Seed: 11, RootNote: 62, Tempo: 76, Progression: [0, 5, 3, 4])),
        ["music/TradeWinds"] = () => MusicComposer.Compose(new MusicComposer.Piece(Seed: 23, RootNote: 65, Tempo: 82, Progression: [0, 3, 5, 4])),
        ["music/LanternsOnTheQuay"] = () => MusicComposer.Compose(new MusicComposer.Piece(Seed: 37, RootNote: 57, Tempo: 68, Progression: [5, 3, 0, 4])),
        ["music/FarShores"] = () => MusicComposer.Compose(new MusicComposer.Piece(Seed: 53, RootNote: 60, Tempo: 72, Progression: [0, 2, 3, 4])),
    };

    /// <summary>Every clip name this synthesizer can make.</summary>
    public static IEnumerable<string> KnownClips => Recipes.Keys;

    /// <summary>
    /// Answers from the table without running the recipe; a null name throws instead of giving
    /// false.
    /// </summary>
    public static bool Knows(string clip) => Recipes.ContainsKey(clip);

    /// <summary>The clip, made anew on every call (callers keep it), or null for an unknown name.</summary>
    public static SynthesizedClip? Synthesize(string clip) =>
        Recipes.TryGetValue(clip, out var recipe) ? recipe().ToClip(clip) : null;

    /// <summary>
    /// Atmosphere and MusicComposer also start here, which keeps all clips at one sample rate.
    /// </summary>
    internal static SynthBuffer Buffer(float seconds, uint seed) => new(SAMPLE_RATE, seconds, seed);

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double the frequency, so 81 gives 880 Hz.
    /// </summary>
    internal static float Note(int midi) => SynthBuffer.NoteFrequency(midi);

    /// <summary>
    /// Amplitudes inside an effect only balance its voices against each other; the loudness of the
    /// clip is set here by peak.
    /// </summary>
    private static SynthBuffer Finish(SynthBuffer buffer, float peak)
    {
        // The peak is measured before the fades, so a loudest sample inside a faded edge ends up
        // below it. A silent buffer stays silent.
        buffer.Normalize(peak);
        // At 22050 samples a second this fades 44 samples in and 220 out. Several effects ring
        // past the end of their buffer and rely on the fade-out to close the cut.
        buffer.FadeEdges(0.002f, 0.01f);
        return buffer;
    }

    private static SynthBuffer Click()
    {
        var b = Buffer(0.06f, 101);
        b.Tone(0f, 0.05f, 1500f, 0.8f, 0.001f, 0.008f, endFrequency: 950f);
        b.Noise(0f, 0.02f, 0.5f, 4000f, 2500f, 0.0005f, 0.004f);
        return Finish(b, 0.45f);
    }

    /// <summary>
    /// The order of the notes gives the direction: 76 then 81 rises five semitones for opening, and
    /// the reverse falls for closing.
    /// </summary>
    private static SynthBuffer TwoNotes(int first, int second)
    {
        var b = Buffer(0.42f, 102);
        b.Mallet(0f, Note(first), 0.8f, 0.12f);
        // Would ring for 0.96 s (six times its decay), so the buffer cuts it at about 12% of its
        // level.
        b.Mallet(0.075f, Note(second), 1f, 0.16f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer Sheet()
    {
        var b = Buffer(0.3f, 103);
        for (var i = 0; i < 5; i++)
        {
            // Bursts last 80 ms but start 45 ms apart, so they overlap into one rustle that grows
            // from 0.6 to 1.
            b.Noise(i * 0.045f, 0.08f, 0.6f + (0.1f * i), 3500f, 2200f, 0.005f, 0.02f, 0.5f);
        }

        return Finish(b, 0.4f);
    }

    private static SynthBuffer QuestStart()
    {
        var b = Buffer(1.2f, 104);
        b.Bell(0f, Note(79), 0.7f, 0.4f);
        b.Bell(0.14f, Note(86), 0.8f, 0.5f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer QuestDone()
    {
        var b = Buffer(1.6f, 105);
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Bell(i * 0.11f, Note(notes[i]), 0.6f + (0.1f * i), 0.45f);
        }

        return Finish(b, 0.5f);
    }

    private static SynthBuffer Error()
    {
        var b = Buffer(0.35f, 106);
        b.Tone(0f, 0.14f, Note(62), 0.7f, 0.004f, 0.06f, harmonics: [1f, 0.3f, 0.15f]);
        b.Tone(0.13f, 0.2f, Note(58), 0.7f, 0.004f, 0.08f, harmonics: [1f, 0.3f, 0.15f]);
        // Must come before Finish, because filtering changes the peak that Normalize sets.
        b.LowPass(2500f);
        return Finish(b, 0.4f);
    }

    // A hammer on timber: a bright knock over a short hollow body.
    private static void Knock(SynthBuffer b, float at, float pitch)
    {
        // Both voices scale with pitch, so a caller can vary the knock without changing its
        // character.
        b.Noise(at, 0.09f, 1f, 1100f * pitch, 700f * pitch, 0.0008f, 0.018f, 1.2f);
        b.Tone(at, 0.14f, 210f * pitch, 0.7f, 0.001f, 0.035f, endFrequency: 170f * pitch);
    }

    private static SynthBuffer Build()
    {
        var b = Buffer(0.75f, 107);
        Knock(b, 0f, 1f);
        // Slightly different pitches keep the three blows from sounding like one repeated sample.
        Knock(b, 0.16f, 1.06f);
        Knock(b, 0.32f, 0.97f);
        b.Mallet(0.48f, Note(79), 0.35f, 0.15f);
        return Finish(b, 0.6f);
    }

    private static SynthBuffer Tap()
    {
        var b = Buffer(0.2f, 108);
        Knock(b, 0f, 0.9f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer Demolish()
    {
        var b = Buffer(1.1f, 109);
        b.Tone(0f, 0.5f, 90f, 1f, 0.003f, 0.12f, endFrequency: 42f);
        b.Noise(0f, 1f, 0.9f, 900f, 250f, 0.01f, 0.3f, 0.5f);
        for (var i = 0; i < 14; i++)
        {
            // Positions come from the same generator as the noise, so adding, removing or
            // reordering calls changes the rest of the clip. The latest piece starts before 0.75 s
            // and ends within the buffer.
            var at = 0.05f + (b.NextUnit() * 0.7f);
            b.Noise(at, 0.05f, 0.4f, 1800f + (b.NextUnit() * 1200f), 900f, 0.001f, 0.012f, 1f);
        }

        b.LowPass(3500f);
        return Finish(b, 0.6f);
    }

    private static SynthBuffer Harvest()
    {
        var b = Buffer(0.4f, 110);
        b.Noise(0f, 0.3f, 1f, 2600f, 700f, 0.03f, 0.08f, 0.8f);
        b.Pluck(0.16f, Note(74), 0.35f, 0.22f);
        return Finish(b, 0.45f);
    }

    private static SynthBuffer Seed()
    {
        var b = Buffer(0.5f, 111);
        for (var i = 0; i < 6; i++)
        {
            // The band-pass filter holds centres above a sixth of the sample rate, 3675 Hz, at
            // that limit, so both ends of this glide land on the same band.
            b.Noise(i * 0.035f, 0.04f, 0.5f, 5200f, 4200f, 0.001f, 0.01f, 1f);
        }

        b.Mallet(0.2f, Note(86), 0.4f, 0.12f);
        return Finish(b, 0.4f);
    }

    private static SynthBuffer Chop()
    {
        var b = Buffer(0.3f, 112);
        b.Noise(0f, 0.05f, 1f, 3000f, 1500f, 0.0005f, 0.01f, 1f);
        b.Tone(0.003f, 0.22f, 360f, 0.8f, 0.001f, 0.05f, endFrequency: 320f, harmonics: [1f, 0.4f]);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer Splash()
    {
        var b = Buffer(0.6f, 113);
        b.Noise(0f, 0.5f, 1f, 1800f, 500f, 0.005f, 0.12f, 0.5f);
        for (var i = 0; i < 4; i++)
        {
            // The random shift stays under 30 ms against a spacing of 70 ms, so the drops keep
            // their order.
            var at = 0.12f + (i * 0.07f) + (b.NextUnit() * 0.03f);
            b.Tone(at, 0.05f, 420f + (b.NextUnit() * 200f), 0.25f, 0.002f, 0.015f, endFrequency: 900f);
        }

        return Finish(b, 0.45f);
    }

    private static SynthBuffer Coins()
    {
        var b = Buffer(0.6f, 114);
        // Uneven ratios make the ring metallic rather than a clear note. Strike reads a level for
        // each ratio, so levels must not be shorter.
        float[] ratios = [1f, 1.71f, 2.93f, 4.1f];
        float[] levels = [1f, 0.6f, 0.35f, 0.2f];
        float[] times = [0f, 0.07f, 0.15f, 0.21f];
        for (var i = 0; i < times.Length; i++)
        {
            b.Strike(times[i], 2400f + (b.NextUnit() * 500f), 0.7f, 0.09f, ratios, levels);
        }

        return Finish(b, 0.4f);
    }

    private static SynthBuffer Upgrade()
    {
        var b = Buffer(0.9f, 115);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Mallet(i * 0.08f, Note(notes[i]), 0.8f, 0.22f);
        }

        // Falls on the next 0.08 s step after the four notes, an octave above the last.
        b.Bell(0.32f, Note(96), 0.2f, 0.35f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer MonumentUpgrade()
    {
        var b = Buffer(1.6f, 116);
        int[] notes = [60, 67, 72, 76, 79];
        for (var i = 0; i < notes.Length; i++)
        {
            b.Bell(i * 0.1f, Note(notes[i]), 0.6f, 0.6f);
        }

        // A low tone an octave under the first bell, held beneath the whole run.
        b.Tone(0f, 1.5f, Note(48), 0.5f, 0.05f, 0.6f, harmonics: [1f, 0.5f, 0.25f]);
        return Finish(b, 0.55f);
    }

    // Brass-like: a bright harmonic stack, softened so it reads as a friendly horn.
    private static SynthBuffer Fanfare(float hold, int[] notes)
    {
        float[] brass = [1f, 0.7f, 0.5f, 0.35f, 0.22f, 0.12f];
        var step = 0.13f;
        // The last note starts one step before notes.Length * step, so 0.43 s remain after it:
        // four notes with hold 1 end at 1.39 s of 1.82 s.
        var b = Buffer((notes.Length * step) + hold + 0.3f, 117);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // Earlier notes run 30% past their step, which joins them without a gap.
            var length = last ? hold : step * 1.3f;
            b.Tone(i * step, length, Note(notes[i]), last ? 1f : 0.8f, 0.025f, last ? hold * 0.6f : 0.15f, harmonics: brass, vibratoHz: last ? 5f : 0f, vibratoDepth: last ? 0.004f : 0f);
        }

        b.LowPass(3200f);
        return Finish(b, 0.55f);
    }

    private static SynthBuffer Defeat()
    {
        var b = Buffer(1.7f, 118);
        int[] notes = [67, 65, 63, 60];
        float[] soft = [1f, 0.4f, 0.2f];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            // The last note starts at 0.84 s and would end at 1.74 s, so the 1.7 s buffer cuts it
            // and Finish fades the cut.
            b.Tone(i * 0.28f, last ? 0.9f : 0.32f, Note(notes[i]), 0.8f, 0.03f, last ? 0.45f : 0.2f, harmonics: soft);
        }

        b.LowPass(1800f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer Drums()
    {
        var b = Buffer(1.3f, 119);
        // Gaps halve from 0.3 s to 0.15 s after the third beat, so the roll speeds up.
        float[] times = [0f, 0.3f, 0.6f, 0.75f, 0.9f];
        foreach (var at in times)
        {
            b.Tone(at, 0.35f, 120f, 1f, 0.002f, 0.09f, endFrequency: 62f);
            b.Noise(at, 0.12f, 0.35f, 600f, 300f, 0.001f, 0.03f, 0.6f);
        }

        return Finish(b, 0.6f);
    }

    private static SynthBuffer ShipBell()
    {
        var b = Buffer(2.6f, 120);
        b.Bell(0f, 660f, 1f, 0.9f);
        // Sounds over the first strike, which is still ringing; Normalize brings the sum back to
        // the peak.
        b.Bell(0.42f, 660f, 0.9f, 1f);
        return Finish(b, 0.5f);
    }

    private static SynthBuffer Sail()
    {
        var b = Buffer(0.9f, 121);
        // Swells for 0.25 s while its band rises, then dies away under the low thump at 0.45 s.
        b.Noise(0f, 0.8f, 1f, 500f, 1300f, 0.25f, 0.25f, 0.5f);
        b.Tone(0.45f, 0.2f, 140f, 0.4f, 0.002f, 0.05f, endFrequency: 100f);
        return Finish(b, 0.4f);
    }
}
