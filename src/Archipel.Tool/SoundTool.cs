/*
 * Synthesises each known clip in ordinal name order, times it, and writes it as a WAV file below
 * the given folder, with one report line per clip.
 */
using Archipel.Audio;

namespace Archipel.Tool;

/// <summary>Writes the game's synthesised clips as WAV files, to listen to them outside the game.</summary>
public static class SoundTool
{
    public static int Export(string folder, TextWriter output)
    {
        foreach (var name in SoundSynthesizer.KnownClips.Order(StringComparer.Ordinal))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var clip = SoundSynthesizer.Synthesize(name)!;
            var made = watch.Elapsed.TotalMilliseconds;
            // A slash in a clip name becomes a folder level, so that folder has to be created
            // before the file is written.
            var path = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar) + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, WaveFile.Encode(clip));
            output.WriteLine(FormattableString.Invariant($"{name,-24} {clip.Seconds,6:0.00} s  made in {made,6:0.0} ms  {path}"));
        }

        return Program.EXIT_OK;
    }
}
